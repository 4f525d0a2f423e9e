/*
 * Checks when AdSystemBanners asks for a banner, how long it waits after a failure and when it
 * destroys one. Start joins it to a recorder that notes the real time of each load request and
 * counts destroys, but answers a load only when the test calls Loaded or Failed, so the test
 * decides how each load ends. The tests then switch banners on, step the clock and compare the
 * recorded times. The last two run the whole ads manager instead and look at the simulated SDK.
 */
using TLAds.Ads;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

public class BannerTests
{
    /// <summary>A banner provider that notes when it is asked to load and destroy, and reports what the test says.</summary>
    sealed class BannerRecorder : AdsProviderBase
    {
        readonly AdsHost m_host;
        public readonly List<double> Loads = new();
        public int Destroys;

        public BannerRecorder(AdsHost host) => m_host = host;

        public override string GetProviderName() => "Recorder";
        public override void ClearInterstitial() { }
        /// <summary>
        /// The request stays open until the test answers it, and its time comes from the same clock
        /// the tests read at a failure, so the two can be subtracted.
        /// </summary>
        public override void LoadBanner() => Loads.Add(m_host.Loop.Time.RealSinceStartup);
        public override void DestroyBanner() => Destroys++;
        public void Loaded() => OnBannerAdLoaded();
        public void Failed() => OnBannerAdLoadFailed("509 : No fill");
    }

    static (AdsHost, BannerRecorder, AdSystemBanners) Start()
    {
        var host = AdsHost.Bare();
        var provider = new BannerRecorder(host);
        var banners = new AdSystemBanners();
        banners.Initialise(provider, null);
        return (host, provider, banners);
    }

    [Fact]
    public void The_first_load_waits_5_s_and_a_loaded_banner_brings_the_wait_back_to_5_s()
    {
        var (host, provider, banners) = Start();
        // Start returns a tuple, which cannot be declared with using, so a second variable makes
        // sure the host is disposed.
        using var _ = host;
        host.Loop.Time.Scale = 0f; // the waits count real time

        banners.EnableBannerAds(true);
        // 4.9 s falls just short of the wait and the next 0.2 s makes 5.1 s, so the load must come
        // between the two checks.
        host.StepSeconds(4.9);
        Assert.Empty(provider.Loads);
        host.StepSeconds(0.2);
        Assert.Single(provider.Loads);
        Assert.Equal(10f, banners.AdReloadTime); // doubled until a banner loads

        provider.Loaded();
        Assert.Equal(5f, banners.AdReloadTime);
        Assert.True(banners.BannerLoaded);

        provider.Failed();
        double failedAt = host.Loop.Time.RealSinceStartup;
        Assert.True(host.Loop.StepUntil(() => provider.Loads.Count == 2, 2000));
        Assert.Equal(5, (int)Math.Round(provider.Loads[1] - failedAt));
    }

    [Fact]
    public void Consecutive_failures_are_reloaded_after_10_20_and_40_s()
    {
        var (host, provider, banners) = Start();
        using var _ = host;
        banners.EnableBannerAds(true);
        // Passes the first 5 s wait, so one load is already recorded and the wait stands at 10 s
        // before the first failure.
        host.StepSeconds(5.1);
        var failedAt = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            int before = provider.Loads.Count;
            provider.Failed();
            failedAt.Add(host.Loop.Time.RealSinceStartup);
            Assert.True(host.Loop.StepUntil(() => provider.Loads.Count > before, 5000));
        }

        // Loads[0] came from the switch-on, before any failure, so the reload that answers failure
        // i is Loads[i + 1].
        var waits = failedAt.Select((t, i) => (int)Math.Round(provider.Loads[i + 1] - t)).ToArray();
        Assert.Equal(new[] { 10, 20, 40 }, waits);
    }

    [Fact]
    public void A_failure_while_a_reload_waits_leaves_one_wait()
    {
        var (host, provider, banners) = Start();
        using var _ = host;
        banners.EnableBannerAds(true);
        host.StepSeconds(5.1);
        provider.Failed();
        provider.Failed();
        host.StepSeconds(60);

        // One load from the switch-on and one reload. A separate wait for each failure would make
        // three within the 60 s.
        Assert.Equal(2, provider.Loads.Count);
    }

    [Fact]
    public void Switching_banners_off_while_loading_destroys_the_banner_and_a_late_load_is_not_kept()
    {
        var (host, provider, banners) = Start();
        using var _ = host;
        banners.EnableBannerAds(true);
        host.StepSeconds(5.1);
        banners.EnableBannerAds(true); // a second switch-on does nothing
        Assert.Single(provider.Loads);

        banners.EnableBannerAds(false);
        Assert.Equal(1, provider.Destroys);
        // The answer comes after the switch-off, so the banner that arrives must be destroyed too:
        // the count goes from 1 to 2.
        provider.Loaded();

        Assert.Equal(2, provider.Destroys);
        Assert.False(banners.BannerLoaded);
        banners.EnableBannerAds(true); // after the first wait, a switch-on loads at once
        Assert.Equal(2, provider.Loads.Count);
    }

    [Fact]
    public void A_dismissed_full_screen_view_sends_closed_and_reloads_at_once()
    {
        var (host, provider, banners) = Start();
        using var _ = host;
        banners.EnableBannerAds(true);
        host.StepSeconds(5.1);
        provider.Loaded();

        provider.OnBannerAdScreenPresented();
        provider.OnBannerAdScreenDismissed();

        Assert.Equal(new[] { "shown", "closed" }, host.Interactions("ad_banner"));
        // No time is stepped after the dismissal, so the reload has to be asked for inside that
        // notice, without the usual wait.
        Assert.Equal(2, provider.Loads.Count);
    }

    [Fact]
    public void A_switch_while_a_full_screen_ad_shows_is_dropped()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        host.Ads.EnableBannerAds(true);
        host.StepSeconds(5.5);
        Assert.True(host.Sdk.IsBannerShown);
        host.Sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
        host.Ads.ShowRewardAdAd("double_game_over", _ => { });
        host.Step(2);

        host.Ads.EnableBannerAds(false);

        Assert.True(host.Ads.Banners.BannerAdsEnabled);
        Assert.True(host.Sdk.IsBannerShown);
    }

    [Fact]
    public void Disabling_ads_destroys_the_banner_of_the_simulated_sdk()
    {
        using var host = AdsHost.Start();
        host.StepUntilLoaded();
        host.Ads.EnableBannerAds(true);
        // Covers the 5 s first wait and leaves half a second for the simulated load to be
        // answered.
        host.StepSeconds(5.5);
        Assert.True(host.Sdk.IsBannerShown);

        host.Ads.SetAdsEnabled(false);

        Assert.False(host.Sdk.IsBannerShown);
        Assert.False(host.Ads.Banners.BannerLoadingOrShowing);
    }
}
