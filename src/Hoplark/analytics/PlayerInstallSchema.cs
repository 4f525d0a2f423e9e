/*
 * Builds an event from constants alone, its name and the platform text, so the constructor takes
 * no arguments.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"player_install": sent once per install.</summary>
public sealed class PlayerInstallSchema : ClosedSchema
{
    public const string EVENT_NAME = "player_install";

    public PlayerInstallSchema()
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameDevicePlatform>("android");
    }
}
