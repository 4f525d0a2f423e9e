/*
 * Records one permission answer, complete once constructed: the yes or no as a boolean, and the
 * caller's context text beside it.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"idfa_answered": the answer to the advertising-id permission.</summary>
public sealed class IDFAAnsweredSchema : ClosedSchema
{
    public const string EVENT_NAME = "idfa_answered";

    public IDFAAnsweredSchema(bool accepted, string context)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppActionAccepted>(accepted);
        SetDictValue<AppActionContext>(context);
    }
}
