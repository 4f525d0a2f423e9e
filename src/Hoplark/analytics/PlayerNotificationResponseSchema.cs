namespace TLAnalytics.Analytics;

/// <summary>"game_push_session": the game was opened from a notification.</summary>
public sealed class PlayerNotificationResponseSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_push_session";

    public PlayerNotificationResponseSchema() => m_eventName = EVENT_NAME;
}
