/*
 * Builds the rewarded video event from mediator and location; the outcome, such as rewarded or
 * skipped, is added through AdSchema's setters.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"ad_reward": one interaction with a rewarded video.</summary>
public sealed class AdRewardSchema : AdSchema
{
    public const string EVENT_NAME = "ad_reward";

    public AdRewardSchema(string mediator, string location)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppAdContext>(mediator);
        SetDictValue<AppAdLocation>(location);
    }
}
