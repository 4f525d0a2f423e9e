namespace TLCore.Utils;

/// <summary>Holds the platform notifier for the process.</summary>
public class LocalPushNotificationManager
{
    readonly LocalPushNotification m_pushSettings;

    public LocalPushNotificationManager() => m_pushSettings = new AndroidPushNotification();

    public LocalPushNotification Settings => m_pushSettings;
}
