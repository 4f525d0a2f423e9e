/*
 * Describes one interaction as three values: the system touched, the action as text and a number.
 * Both constructors end in the string one, which also admits actions the enum does not list.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"player_interaction": a switch toggled, a reward collected, an answer given.</summary>
public sealed class PlayerInteractionSchema : ClosedSchema
{
    public const string EVENT_NAME = "player_interaction";

    public enum InteractionAction
    {
        TOGGLED = 0,
        COLLECT = 1,
        DOUBLE = 2,
        TRIPLE = 3,
        ACCEPT = 4,
        DECLINE = 5,
        CORRECT = 6,
        WRONG = 7,
        CLICK = 8,
        EXIT = 9,
        NONE = 10,
    }

    /// <summary>
    /// Sends the member's name, not its number: TOGGLED goes out as "TOGGLED". Renaming a member
    /// therefore changes the reported data, while renumbering does not.
    /// </summary>
    public PlayerInteractionSchema(string systemInteractWith, InteractionAction interactionAction, int value)
        : this(systemInteractWith, interactionAction.ToString(), value) { }

    public PlayerInteractionSchema(string systemInteractWith, string interactionAction, int value)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<AppActionContext>(systemInteractWith);
        SetDictValue<AppActionType>(interactionAction);
        SetDictValue<AppActionValue>(value);
    }
}
