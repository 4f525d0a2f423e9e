namespace Vendors.Notifications;

/// <summary>One notification as the app fills it in; fields it leaves alone keep their zero values.</summary>
public sealed class LocalNotification
{
    public string Title;
    public string Text;
    public string SmallIcon;
    public string LargeIcon;
    /// <summary>The device's local clock time at which it shows.</summary>
    public DateTime FireTime;
    public TimeSpan? RepeatInterval;
    public string Group;
    public bool ShouldAutoCancel;
    public int Number;
    public string IntentData;
    public int? Color;
}
