/*
 * Follows one reward ad from the manager's own events into the counters and out to the service.
 * Info builds the ad, the static events report its start and clicks, and the test reads the
 * counters' structures before losing focus triggers the write. The class is in the global state
 * collection because these events and the host's facade are static.
 */
using TLServer.Requests;
using TLXPromo.Events;
using TLXPromo.LowLatency;
using TLXPromo.XPromoAds;

namespace Hoplark.Tests.Counters;

/// <summary>The counters as the cross-promotion manager makes them, counting its own ad events.</summary>
[Collection("Global state")]
public class CountersOwnerTests
{
    /// <summary>
    /// The creative's objectID and the campaign's creativeID differ on purpose: the impression
    /// record carries the first, while the click and player counts are kept under the second.
    /// </summary>
    static XPromoAdInfo Info(string adType, string creativeID = "cr-1")
    {
        var creative = new XPromoCreative { objectID = "creative-object", adType = adType, targetGameID = "g2" };
        var campaign = new XPromoCampaign { creativeID = creativeID, campaignID = "camp-7" };
        var ad = new XPromoAd(creative, new List<XPromoCampaign> { campaign });
        return new XPromoAdInfo(ad, "double_game_over", "unique-1", false, 0.2f, 1.1f, null, 0.75f, 4);
    }

    [Fact]
    public void The_managers_counters_count_its_ad_events_and_write_the_ad_unit_into_the_shared_ad_info()
    {
        using var host = new CountersHost();
        var manager = new XPromoManager(host.Backend.Server);
        var counters = Assert.IsType<XPromoLowLatencyCountersManager>(manager.CountersManager);
        Assert.True(host.PumpUntil(() => counters.HasReceivedReadRequest));

        var reward = Info("rv");
        XPromoEvents.SendOnRewardAdStartedEvent(reward);
        XPromoEvents.SendOnRewardAdClickedEvent(reward);
        XPromoEvents.SendOnRewardAdClickedEvent(reward);

        Assert.Equal("reward", reward.adUnitType);
        var record = Assert.Single(counters.WriteStructure.SessionImpressions);
        Assert.True(record.clicked);
        Assert.Equal("creative-object", record.app_creative_id);
        Assert.Equal("camp-7", record.app_campaign_id);
        Assert.Equal("0.75", record.pLTV);
        // Two clicks on the same shown ad count as one.
        Assert.Equal(1, counters.WriteStructure.GetCreativeClicksCounter("cr-1", true));
        Assert.Equal(1, counters.ReadStructure.GetPlayerCreatives()["cr-1"].reward.impressions);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("creative-read").Count == 1));

        // Losing focus is what sends the collected session data, so no write is expected before
        // this.
        manager.DoOnApplicationFocus(false);
        Assert.True(host.PumpUntil(() => host.Service.RequestsTo("write").Count == 1));
    }
}
