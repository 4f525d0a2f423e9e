namespace TLXPromo.LowLatency;

/// <summary>The counters' view of a cross-promotion ad being shown (the owner's ad info record).</summary>
public interface IXPromoCountedAd
{
    /// <summary>"interstitial" or "reward", set by the counters when the ad starts.</summary>
    string AdUnitType { get; set; }

    /// <summary>The creative id of the ad's current campaign.</summary>
    string CampaignCreativeID { get; }

    /// <summary>The ad's type is the rewarded one.</summary>
    bool IsRewardAd { get; }

    string AppCreativeID { get; }
    string CampaignID { get; }
    string Location { get; }
    string CreativeTargetGameID { get; }
    string AdUnitId { get; }
    bool ProviderNoFill { get; }
    float Cost { get; }
    float AppliedBid { get; }
    float? ModelBid { get; }
    float? PLTV { get; }
    int AppAddImpressionCount { get; }
}
