/*
 * Holds the switches of a consent pop-up, nearly all on by default, so an object that received no
 * values still describes an enabled pop-up.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The advertising-id consent pop-up.</summary>
public partial class TLIDFASettings : ServerObjectBase
{
    /// <summary>
    /// The one switch that starts off; the explicit false matches what C# would give the field
    /// anyway.
    /// </summary>
    public bool delayGDPRshow = false;
    /// <summary>
    /// Removing this initialiser would turn the pop-up off wherever no value is assigned.
    /// </summary>
    public bool enabled = true;
    public bool showOnBoot = true;
    public bool softForceAccept = true;
    public bool showSoftMessage = true;
    public bool useTovrelStyleOnSoft = true;
    public bool showOnOldOS = true;

    protected override void AddMappings()
    {
        AddMapping("delayGDPRshow", nameof(delayGDPRshow), false);
        AddMapping("enabled", nameof(enabled), false);
        AddMapping("showOnBoot", nameof(showOnBoot), false);
        AddMapping("softForceAccept", nameof(softForceAccept), false);
        AddMapping("showSoftMessage", nameof(showSoftMessage), false);
        AddMapping("useTovrelStyleOnSoft", nameof(useTovrelStyleOnSoft), false);
        AddMapping("showOnOldOS", nameof(showOnOldOS), false);
    }
}
