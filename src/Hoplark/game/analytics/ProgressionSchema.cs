using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "progression": an item name and the value it reached.</summary>
public sealed class ProgressionSchema : ClosedSchema
{
    public const string EVENT_NAME = "progression";

    public ProgressionSchema() => m_eventName = EVENT_NAME;

    public ProgressionSchema(string itemName) : this() => SetDictValue<AppActionType>(itemName);

    public void SetValue(int value) => SetDictValue<AppActionValue>(value);
}
