/*
 * Builds an event whose item name is given at construction; the setters add the rest and must run
 * before logging, because the table is copied when the event is recorded.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"appsflyer_conversion": a conversion step reported with the attribution.</summary>
public sealed class AppsFlyerConversionSchema : ClosedSchema
{
    public const string EVENT_NAME = "appsflyer_conversion";

    public AppsFlyerConversionSchema(string itemName)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppAttributionType>(itemName);
    }

    public void SetDescription(string description) => SetDictValue<AppAttributionContext>(description);
    public void SetValue(int value) => SetDictValue<AppAttributionValue>(value);

    public void SetCummulativeValue(float? value)
    {
        // On null the key stays absent, so a missing total is not reported as 0.
        if (value.HasValue) SetDictValue<AppAttributionCummulative>(value.Value);
    }
}
