/*
 * Holds one conversion step under the attribution parameters, not the general action ones that
 * ProgressionSchema uses. The item name is required at construction; description, value and
 * running total are optional and set afterwards.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"tenjin_conversion": a conversion step of the older attribution.</summary>
public sealed class TenjinConversionSchema : ClosedSchema
{
    public const string EVENT_NAME = "tenjin_conversion";

    public TenjinConversionSchema(string itemName)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppAttributionType>(itemName);
    }

    public void SetDescription(string description) => SetDictValue<AppAttributionContext>(description);
    public void SetValue(int value) => SetDictValue<AppAttributionValue>(value);
    public void SetCummulativeValue(float value) => SetDictValue<AppAttributionCummulative>(value);
}
