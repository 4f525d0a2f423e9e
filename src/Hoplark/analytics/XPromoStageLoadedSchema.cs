/*
 * Reports the loading of one stage of a cross-promotion ad. It stores the ad, creative and
 * campaign ids under the same parameter types as XPromoAdSchema, so the two events can be matched
 * on them, and adds the stage's type, address and load time.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"xpromo_stage_loaded": a cross-promotion stage finished loading, with how long it took.</summary>
public sealed class XPromoStageLoadedSchema : ClosedSchema
{
    public const string EVENT_NAME = "xpromo_stage_loaded";

    public XPromoStageLoadedSchema(string adType, string adUniqueId, string creativeID, string creativeTargetGameID, string campaignID,
        string campaignType, string stageType, string stageUrl, long loadDuration)
    {
        m_eventName = EVENT_NAME;
        SetTextIfNotEmpty<AppAdType>(adType);
        SetTextIfNotEmpty<AppAdUniqueId>(adUniqueId);
        SetTextIfNotEmpty<AppCreativeID>(creativeID);
        SetTextIfNotEmpty<AppCreativeTargetGameID>(creativeTargetGameID);
        SetTextIfNotEmpty<AppCampaignID>(campaignID);
        SetTextIfNotEmpty<AppCampaignType>(campaignType);
        SetTextIfNotEmpty<AppCreativeStageType>(stageType);
        SetTextIfNotEmpty<AppCreativeStageUrl>(stageUrl);
        // Stored as given, without conversion, so the unit is whatever the caller measured in.
        SetDictValue<AppAdLoadTime>(loadDuration);
    }
}
