using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"game_loaded": the loading gate opened, with whether settings arrived in time.</summary>
public sealed class GameLoadedSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_loaded";

    public GameLoadedSchema(int gameBootCount, bool gameSettingsReceived)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameBootCount>(gameBootCount);
        SetDictValue<GameSettingsReceived>(gameSettingsReceived);
    }
}
