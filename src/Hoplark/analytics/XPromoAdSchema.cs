/*
 * Flattens one cross-promotion impression into event parameters, all at construction. Identifying
 * texts go through the setter for optional text, while figures and flags are stored
 * unconditionally. The constructor takes long runs of same-typed arguments, so the compiler will
 * not notice two swapped strings or floats.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"xpromo_impression": one cross-promotion ad shown (or not filled), with its campaign's figures.</summary>
public sealed class XPromoAdSchema : ClosedSchema
{
    public const string EVENT_NAME = "xpromo_impression";

    public XPromoAdSchema(string adType, string adUniqueId, string creativeID, string creativeTargetGameID, string campaignID,
        string campaignType, string campaignTenjinCampaignName, int campaignImpressionIndex, int impressionsCount,
        float campaignProbability, float campaignLtv, float campaignBid, float campaignMinBid, float userLtv, bool adNoFill, bool simulated)
    {
        m_eventName = EVENT_NAME;
        SetTextIfNotEmpty<AppAdType>(adType);
        SetTextIfNotEmpty<AppAdUniqueId>(adUniqueId);
        SetTextIfNotEmpty<AppCreativeID>(creativeID);
        SetTextIfNotEmpty<AppCreativeTargetGameID>(creativeTargetGameID);
        SetTextIfNotEmpty<AppCampaignID>(campaignID);
        SetTextIfNotEmpty<AppCampaignType>(campaignType);
        SetTextIfNotEmpty<AppCampaignTenjinCampaignName>(campaignTenjinCampaignName);
        // From here on values are stored even when zero or false, so a bid of 0 is reported as 0
        // and not left out.
        SetDictValue<AppCampaignImpressionIndex>(campaignImpressionIndex);
        SetDictValue<AppAdImpressionsCount>(impressionsCount);
        SetDictValue<AppCampaignProbability>(campaignProbability);
        SetDictValue<AppCampaignLtv>(campaignLtv);
        SetDictValue<AppCampaignBid>(campaignBid);
        SetDictValue<AppCampaignMinBid>(campaignMinBid);
        SetDictValue<AppUserLtv>(userLtv);
        // False is stored as well, so filled and unfilled impressions both carry the flag
        // explicitly.
        SetDictValue<AppAdNoFill>(adNoFill);
        SetDictValue<AppAdSimulation>(simulated);
    }
}
