/*
 * Checks what AdsProviderBase answers when a subclass overrides nothing, and how the AdsProviderIS
 * adapter claims ad formats and maps banner positions. Each test opens its own bare AdsHost and
 * disposes it on leaving. The adapter tests depend on call order: claim a format with a Deal
 * method, call Init, then step the host so the SDK starts.
 */
using TLAds.Ads;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

public class ProviderBaseTests
{
    /// <summary>
    /// Supplies just a name and an empty ClearInterstitial, so the other answers come from the base
    /// class.
    /// </summary>
    sealed class PlainProvider : AdsProviderBase
    {
        public override string GetProviderName() => "Plain";
        public override void ClearInterstitial() { }
    }

    [Fact]
    public void A_provider_that_overrides_nothing_answers_the_base_defaults()
    {
        using var host = AdsHost.Bare();
        var provider = new PlainProvider();

        Assert.False(provider.IsInterstitialPlacementCapped("before_money_earned"));
        Assert.True(provider.IsInterstitialReady());
        Assert.True(provider.IsRewardedVideoAvailable("double_game_over"));
        Assert.Equal(-1, provider.GetWaterfallIndex());
        Assert.Empty(provider.GetWaterfallStatusData());
        // Two calls must give separate instances, so a caller that changes its result cannot alter
        // the next caller's.
        Assert.NotSame(provider.GetWaterfallStatusData(), provider.GetWaterfallStatusData());
        Assert.False(provider.ProvidingInterstitial() || provider.ProvidingRewardVideo() || provider.ProvidingBanner());
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_raising_without_handlers_does_nothing()
    {
        using var host = AdsHost.Bare();
        var provider = new PlainProvider();
        provider.OnRewardedVideoAdSkipped(); // nobody listens
        int calls = 0;
        Action handler = () => calls++;
        AdsProviderBase.OnRewardedVideoAdSkippedEvent += handler;
        AdsProviderBase.OnRewardedVideoAdSkippedEvent += handler;

        provider.OnRewardedVideoAdSkipped();
        // Removal takes out one matching entry, not both: 2 calls from the raise before it plus 1
        // from the raise after it make the 3 expected below.
        AdsProviderBase.OnRewardedVideoAdSkippedEvent -= handler;
        provider.OnRewardedVideoAdSkipped();

        Assert.Equal(3, calls);
    }

    [Fact]
    public void Formats_claimed_after_the_sdk_has_started_get_no_provider()
    {
        using var host = AdsHost.Bare();
        var adapter = new AdsProviderIS(host.Sdk);
        adapter.DealRewards();
        adapter.Init(null);
        host.Step(3);
        adapter.DealInterstial(); // too late

        Assert.True(adapter.IsInitialised);
        Assert.NotNull(adapter.PendingRVImpressionData);
        Assert.Null(adapter.PendingIntImpressionData);
        Assert.False(adapter.IsInterstitialReady());
        // Leaves time for load requests to go out, so the zero for interstitials means none was
        // made rather than none yet.
        host.StepSeconds(2);
        Assert.Equal(0, host.Sdk.InterstitialLoadRequests);
        Assert.Equal(1, host.Sdk.RewardedLoadRequests);
    }

    [Theory]
    [InlineData(AdSystemBanners.BannerPosition.BOTTOM, MediationBannerPosition.BOTTOM)]
    [InlineData(AdSystemBanners.BannerPosition.TOP, MediationBannerPosition.TOP)]
    [InlineData((AdSystemBanners.BannerPosition)7, MediationBannerPosition.TOP)] // anything but bottom is top
    public void Banner_positions_map_onto_the_sdk(AdSystemBanners.BannerPosition position, MediationBannerPosition expected)
    {
        using var host = AdsHost.Bare();
        var adapter = new AdsProviderIS(host.Sdk);
        // Claimed before the SDK starts, since a later claim would leave no banner provider to
        // hold the position.
        adapter.DealBanners();
        adapter.Init(null);
        host.Step(3);

        adapter.SetBannerPosition(position);

        Assert.Equal(expected, adapter.BannersProvider.BannerPosition);
    }
}
