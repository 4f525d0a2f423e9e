/*
 * Builds the whole event in its constructor: the name, then the caller's two figures, stored
 * unconverted under their own parameter types, so the caller has nothing left to set.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"game_settings_received": how long the settings document took to arrive.</summary>
public sealed class GameSettingsReceivedSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_settings_received";

    public GameSettingsReceivedSchema(float gameSettingsDuration, int gameBootCount)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameSettingsDuration>(gameSettingsDuration);
        SetDictValue<GameBootCount>(gameBootCount);
    }
}
