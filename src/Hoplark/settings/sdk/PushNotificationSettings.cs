/*
 * Groups a registration switch with three required counts, for boots, sessions and plays, and
 * pairs them with their keys in AddMappings.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Notification registration rules; parsed, not read.</summary>
public partial class PushNotificationSettings : ServerObjectBase
{
    public bool registerForNotifications;
    /// <summary>
    /// The three counts start at 0 and the switch at false, so an unassigned object asks for no
    /// minimum.
    /// </summary>
    public int bootsRequired;
    public int sessionsRequired;
    public int playsRequired;

    protected override void AddMappings()
    {
        AddMapping("registerForNotifications", nameof(registerForNotifications), false);
        AddMapping("bootsRequired", nameof(bootsRequired), false);
        AddMapping("sessionsRequired", nameof(sessionsRequired), false);
        AddMapping("playsRequired", nameof(playsRequired), false);
    }
}
