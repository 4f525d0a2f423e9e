/*
 * Names the item at construction and leaves description and value to optional setters, which the
 * caller must use before handing the event over if they are to count.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"progression": an item of progress (an upgrade bought, say).</summary>
public sealed class ProgressionSchema : ClosedSchema
{
    public const string EVENT_NAME = "progression";

    public ProgressionSchema(string itemName)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppActionType>(itemName);
    }

    public void SetDescription(string description) => SetDictValue<AppActionContext>(description);
    public void SetValue(int value) => SetDictValue<AppActionValue>(value);
}
