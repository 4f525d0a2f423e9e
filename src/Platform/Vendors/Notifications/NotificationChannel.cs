namespace Vendors.Notifications;

/// <summary>A channel the app registers once; every notification is sent on one.</summary>
public sealed class NotificationChannel
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
    /// <summary>3 is the platform's default importance.</summary>
    public int Importance;
    public bool CanBypassDnd;
    public bool CanShowBadge;
    public bool EnableLights;
    public bool EnableVibration;
    public long[] VibrationPattern;
    /// <summary>0 private, 1 public, -1 secret.</summary>
    public int LockScreenVisibility;
}
