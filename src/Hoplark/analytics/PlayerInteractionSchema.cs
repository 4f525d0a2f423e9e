using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "player_interaction": which system, what the player did, and a value.</summary>
public sealed class PlayerInteractionSchema : ClosedSchema
{
    public const string EVENT_NAME = "player_interaction";

    public enum InteractionAction { TOGGLED = 0, COLLECT = 1, DOUBLE = 2, TRIPLE = 3, ACCEPT = 4, DECLINE = 5, CORRECT = 6, WRONG = 7, CLICK = 8, EXIT = 9, NONE = 10 }

    public PlayerInteractionSchema(string system, InteractionAction action, int value)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppActionContext>(system);
        SetDictValue<AppActionType>(action.ToString());
        SetDictValue<AppActionValue>(value);
    }

    public string System => GetDictValue<AppActionContext, string>();
    public string Action => GetDictValue<AppActionType, string>();
    public int Value => GetDictValue<AppActionValue, int>();
}
