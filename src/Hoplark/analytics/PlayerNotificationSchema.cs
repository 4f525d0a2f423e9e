/*
 * Reports the permission answer as a single context text derived from an enum member's name.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"game_push_notifications": the player's answer to the notification permission.</summary>
public sealed class PlayerNotificationSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_push_notifications";

    public enum PushNotificationAcceptance
    {
        ACCEPTED = 0,
        REJECTED = 1,
    }

    public PlayerNotificationSchema(PushNotificationAcceptance acceptance)
    {
        m_eventName = EVENT_NAME;
        // ACCEPTED becomes "accepted"; the invariant lowering gives the same text under every
        // device culture, and renaming a member changes it.
        SetDictValue<AppActionContext>(acceptance.ToString().ToLowerInvariant());
    }
}
