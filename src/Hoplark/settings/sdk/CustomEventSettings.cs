using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>One attribution event and whether it is sent.</summary>
public partial class CustomEventSettings : ServerObjectBase
{
    public string eventName;
    public bool enabled;

    protected override void AddMappings()
    {
        AddMapping("eventName", nameof(eventName), false);
        AddMapping("enabled", nameof(enabled), false);
    }
}
