using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "game_loaded": the boot count and whether the settings arrived before the loading wait ran out.</summary>
public sealed class GameLoadedSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_loaded";

    public sealed class GameBootCount() : Key<int>("game_boot_count");
    public sealed class GameSettingsReceived() : Key<bool>("game_settings_received");

    public GameLoadedSchema(int gameBootCount, bool gameSettingsReceived)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameBootCount>(gameBootCount);
        SetDictValue<GameSettingsReceived>(gameSettingsReceived);
    }

    public int BootCount => GetDictValue<GameBootCount, int>();
    public bool SettingsReceived => GetDictValue<GameSettingsReceived, bool>();
}
