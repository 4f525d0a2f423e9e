using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>One local notification: its delay (ms) after the pause and its localisation keys.</summary>
public partial class PushNotificationInfo : ServerObjectBase
{
    public long timeInMilliSeconds;
    public string title;
    public string message;

    protected override void AddMappings()
    {
        AddMapping("timeInMilliSeconds", nameof(timeInMilliSeconds), false);
        AddMapping("title", nameof(title), false);
        AddMapping("message", nameof(message), false);
    }
}
