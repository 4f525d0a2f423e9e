/*
 * Carries three thresholds and a switch, each bound to a key spelled like its field. A new object
 * starts with thresholds of 0 and the switch off, until parsing or other code sets them.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>When the force-connection pop-up may ask for a connection before a play.</summary>
public partial class ForceConnectionSettings : ServerObjectBase
{
    public int showAfterXBoots;
    public int showAfterXSessions;
    public int showAfterXGames;
    public bool enabled;

    protected override void AddMappings()
    {
        AddMapping("showAfterXBoots", nameof(showAfterXBoots), false);
        AddMapping("showAfterXSessions", nameof(showAfterXSessions), false);
        AddMapping("showAfterXGames", nameof(showAfterXGames), false);
        AddMapping("enabled", nameof(enabled), false);
    }
}
