using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"no_fill": a request that found no ad at all.</summary>
public sealed class AdNoFillSchema : ClosedSchema
{
    public const string EVENT_NAME = "no_fill";

    public AdNoFillSchema(string adUnitFormat)
    {
        m_eventName = EVENT_NAME;
        if (!string.IsNullOrEmpty(adUnitFormat)) SetDictValue<AppAdUnitFormat>(adUnitFormat);
    }
}
