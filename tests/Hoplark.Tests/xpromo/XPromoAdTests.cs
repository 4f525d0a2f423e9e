/*
 * Checks how an ad chooses its current campaign, what a display changes, and how a lanes group
 * files items by ad type and lane. The ad tests start a host before building an ad, because the
 * rotation index lives in the save data that the host sets up. The lanes test works on plain
 * strings and needs no host.
 */
using Hoplark.Tests.Ads;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;
using TLServer.Requests;
using TLXPromo.XPromoAds;
using static Hoplark.Tests.XPromo.XPromoHost;
using static TLServer.Requests.XPromoCampaignExtensions;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace Hoplark.Tests.XPromo;

public class XPromoAdTests
{
    /// <summary>
    /// Ids come from the impression index, so TestingAd(2, 1) passes c2 before c1, and a test can
    /// tell index order from list order.
    /// </summary>
    static XPromoAd TestingAd(params int[] impressionIndexes) => new(Creative("k", "int", Stage("u")),
        impressionIndexes.Select((i, n) => Campaign("c" + i, "k", "testing", probability: 0.5f, impressionIndex: i)).ToList());

    [Fact]
    public void A_testing_ad_rotates_through_its_campaigns_in_index_order_and_each_rests_after_a_display()
    {
        using var host = Start();
        XPromoAd.s_campaignIndexResetTime = 60;
        var ad = TestingAd(2, 1);
        Assert.Equal("c1", ad.CampaignID);
        Assert.Equal(0.5f, ad.GetProbability());

        ad.CampaignDisplayed();
        Assert.Equal("c2", ad.Campaign.campaignID);
        // This display is of the last campaign, so the rotation wraps round to c1.
        ad.CampaignDisplayed();
        Assert.Equal("c1", ad.Campaign.campaignID);
        Assert.Equal(0f, ad.GetProbability()); // shown moments ago

        long now = TimeUtils.GetEpochTimeMills();
        // The reset time of 60 is in seconds: holding the clock 60,000 ms ahead is just enough to
        // end the rest.
        host.Ads.Clock.HoldUtc(now + 60_000);
        Assert.Equal(0.5f, ad.GetProbability());

        // The rotation is stored: a new ad of the same campaigns starts where this one is.
        ad.CampaignDisplayed();
        Assert.Equal("c2", TestingAd(2, 1).Campaign.campaignID);
    }

    [Fact]
    public void A_stored_index_beyond_the_campaigns_leaves_no_current_campaign()
    {
        using var host = Start();
        // The index is stored under the first campaign's id. With one campaign only index 0 is in
        // range, so 5 selects nothing.
        Zozidovi.Core.SetInt(BucketXPromo.CAMPAIGN_INDEX_PREFIX, 5, "c1");
        var ad = TestingAd(1);
        Assert.Null(ad.Campaign);
        Assert.Equal(0f, ad.GetProbability());
        ad.CampaignDisplayed();
        // The default of 0 would show here if the display had removed or reset the stored index.
        Assert.Equal(5, Zozidovi.Core.GetInt(BucketXPromo.CAMPAIGN_INDEX_PREFIX, 0, "c1"));
    }

    [Fact]
    public void A_displayed_machine_learning_ad_loses_its_bid_and_predictions()
    {
        using var host = Start();
        var ad = new XPromoAd(Creative("k", "rv", Stage("u")), new List<XPromoCampaign> { Campaign("m", "k", "ml", maxBid: 3f) });
        ad.SetMlPredictValues(1f, 2f);
        ad.CampaignDisplayed();
        Assert.Equal(0f, ad.Campaign.maxBid);
        Assert.Null(ad.MlPredictValues.modelBid);
        Assert.Null(ad.MlPredictValues.pLTV);
    }

    [Fact]
    public void Lanes_groups_drop_a_type_with_its_last_lane_and_always_list_three_lanes()
    {
        var group = new XPromoLanesGroup<string>();
        group.Add(AdType.REWARD, CampaignType.BOOST, "t");
        Assert.True(group.ContainsLaneType(AdType.REWARD, XPromoLaneType.TESTING));
        // A disabled campaign type maps to no lane, so the lookup gives null although the ad type
        // is present.
        Assert.Null(group.Get(AdType.REWARD, CampaignType.DISABLED));
        var all = group.GetAllItemsOfAdType(AdType.REWARD);
        Assert.Equal(3, all.Count);
        Assert.Null(all[XPromoLaneType.UNKNOWN]);
        group.Remove(AdType.REWARD, XPromoLaneType.TESTING);
        Assert.False(group.ContainsAdType(AdType.REWARD));
    }
}
