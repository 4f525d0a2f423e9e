/*
 * Builds the event that XPromoStateMachineManager sends on a skip, an exit or an opened link.
 * Empty texts are left out.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"ad_touches": the touches recorded on a cross-promotion stage.</summary>
public sealed class AdTouchesSchema : ClosedSchema
{
    public const string EVENT_NAME = "ad_touches";

    public AdTouchesSchema(string appAdId, string adUniqueId, string appAdData, int appAdStageIndex, int appAdPartitionIndex)
    {
        m_eventName = EVENT_NAME;
        if (!string.IsNullOrEmpty(appAdId)) SetDictValue<AppAdID>(appAdId);
        if (!string.IsNullOrEmpty(adUniqueId)) SetDictValue<AppAdUniqueId>(adUniqueId);
        if (!string.IsNullOrEmpty(appAdData)) SetDictValue<AppAdData>(appAdData);
        // Both indexes are written even when 0, as partition 0 is the normal value before a
        // stage's first click.
        SetDictValue<AppAdStageIndex>(appAdStageIndex);
        SetDictValue<AppAdPartitionIndex>(appAdPartitionIndex);
    }
}
