/*
 * Examines how the waterfall settings decide which provider serves interstitials, rewarded videos
 * and banners, and how the ads manager behaves when there is none. The waterfall tests edit the
 * settings in the callback given to AdsHost.Start, then read the Provider of each system and the
 * shared Providers list. The last two tests set the waterfall group to null and register hand-made
 * providers instead, so the built-in adapter cannot take part.
 */
using TLAds.Ads;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Ads;

public class ProviderChoiceTests
{
    /// <summary>
    /// Fails in SetConsent, so a test can register it ahead of another provider and see whether the
    /// consent still gets past the exception.
    /// </summary>
    sealed class ThrowingProvider : AdsProviderBase
    {
        public override string GetProviderName() => "Throwing";
        public override void ClearInterstitial() { }
        public override void SetConsent(bool consented) => throw new InvalidOperationException("consent");
    }

    sealed class ConsentProvider : AdsProviderBase
    {
        public readonly List<bool> Consents = new();
        /// <summary>
        /// Stays null until SetBannerSize is called, so a call that never arrives cannot be
        /// mistaken for a size.
        /// </summary>
        public AdSystemBanners.BannerSize? Size;
        public override string GetProviderName() => "Recorder";
        public override void ClearInterstitial() { }
        public override void SetConsent(bool consented) => Consents.Add(consented);
        public override void SetBannerSize(AdSystemBanners.BannerSize size) => Size = size;
    }

    [Fact]
    public void One_waterfall_naming_the_provider_for_all_three_systems_shares_one_adapter_started_once()
    {
        using var host = AdsHost.Start(); // the built-in waterfalls: ["IronSource"] for each format

        // Assert.Single fails unless the list holds exactly one provider and hands that one on, so
        // the checks below compare each system with it.
        var adapter = Assert.IsType<AdsProviderIS>(Assert.Single(host.Ads.Providers));
        Assert.All(host.Ads.AdSystems, s => Assert.Same(adapter, s.Provider));
        Assert.Equal(1, host.Sdk.Calls.Count(c => c == "Initialize"));
        Assert.True(adapter.ProvidingInterstitial() && adapter.ProvidingRewardVideo() && adapter.ProvidingBanner());
        Assert.Equal(new[] { "Interstitials", "Reward Videos", "Banners" }, host.Ads.AdSystems.Select(s => s.SystemName));
    }

    [Theory]
    [InlineData(new[] { "Other", "IronSource" }, true)] // the first usable name is taken
    [InlineData(new[] { "IronSource", "IronSource" }, true)]
    [InlineData(new[] { "ironsource" }, false)]         // names match exactly
    [InlineData(new[] { "Other" }, false)]
    [InlineData(new string[0], false)]
    public void The_rewarded_waterfall_gives_the_adapter_only_for_its_exact_name(string[] reward, bool hasProvider)
    {
        // Only the reward list is filled in. The interstitial and banner lists keep the defaults
        // of a new group, which is why those two systems are expected to have no provider even
        // when rewarded videos get one.
        using var host = AdsHost.Start(s => s.adPlacementProviderWaterfall = new AdPlacementProviderWaterfall
        {
            reward = reward,
        });

        Assert.Equal(hasProvider, host.Ads.RewardVideos.Provider is AdsProviderIS);
        Assert.Null(host.Ads.Interstitials.Provider);
        Assert.Null(host.Ads.Banners.Provider);
        // Naming the adapter twice still counts 1, because the second entry must not create
        // another provider.
        Assert.Equal(hasProvider ? 1 : 0, host.Ads.Providers.Count);
    }

    [Fact]
    public void Without_a_waterfall_group_no_system_has_a_provider_and_every_call_is_safe()
    {
        using var host = AdsHost.Start(s => s.adPlacementProviderWaterfall = null);

        Assert.Empty(host.Ads.Providers);
        Assert.Null(host.Ads.GetFirstProvider());
        host.Ads.SetBannerSizeToRegular();
        host.Ads.EnableBannerAds(true);
        host.Ads.DoOnApplicationPause(true);
        // Runs on for a while so that work started by a timer would also show up in the SDK's call
        // list.
        host.StepSeconds(6);
        Assert.False(host.Ads.CanShowRewardAd("double_game_over"));
        Assert.Empty(host.Sdk.Calls);
    }

    [Fact]
    public void A_provider_whose_consent_throws_does_not_stop_the_next()
    {
        using var host = AdsHost.Start(s => s.adPlacementProviderWaterfall = null);
        var recorder = new ConsentProvider();
        // The order matters: the throwing provider goes first, so the recorder hears the consent
        // only if the exception is contained. The single entry expected below also means that
        // registering a provider does not itself record a consent.
        host.Ads.InitializeProvider(new ThrowingProvider());
        host.Ads.InitializeProvider(recorder);

        host.Ads.SetConsent(true);

        Assert.Equal(new[] { true }, recorder.Consents);
    }

    [Fact]
    public void Regular_banner_size_passes_regular_to_the_banner_provider()
    {
        using var host = AdsHost.Start(s => s.adPlacementProviderWaterfall = null);
        var recorder = new ConsentProvider();
        host.Ads.Banners.Initialise(recorder, null);

        host.Ads.SetBannerSizeToRegular();

        Assert.Equal(AdSystemBanners.BannerSize.REGULAR, recorder.Size);
        // Pins the number behind REGULAR, so renumbering the enum fails here although the name
        // still matches.
        Assert.Equal(1, (int)recorder.Size!.Value);
    }
}
