/*
 * Schedules the reminders from the settings through the device's notification service. Initialise
 * must run first: it restores the saved count, registers the channel that later sends refer to by
 * id, clears pending notifications and subscribes to receipts. After that DoOnApplicationPause
 * drives the cycle, sending one notification per settings entry on pause and cancelling them on
 * resume. Each receipt raises the count and saves it at once.
 */
using System.Globalization;
using Engine;
using TLAnalytics.Analytics;
using TLCore.SaveData;
using Vendors.Notifications;

namespace TLCore.Utils;

/// <summary>
/// Local notifications on the device's notification service: one channel, the settings' reminders
/// scheduled on every pause and all cancelled on every resume and start.
/// </summary>
public class AndroidPushNotification : LocalPushNotification
{
    public const string GAME_ICON_SMALL = "game_icon_small";
    public const string GAME_ICON_LARGE = "game_icon_large";
    public const string CHANNEL_ID_PREFIX = "Hoplark_Notification_";
    public const string CHANNEL_NAME = "Hoplark_Notification_Channel";
    public const string CHANNEL_DESCRIPTION = "Hoplark Android Push Notification";
    public const int IMPORTANCE_DEFAULT = 3;
    public const int LOCK_SCREEN_PRIVATE = 0;

    NotificationChannel m_androidNotificationChannel;
    LocalNotification m_notification;
    bool m_listening;

    static LocalNotificationService Service => LocalNotificationService.Default;

    public int NotificationCount => m_notificationCount;
    public string ChannelId => m_androidNotificationChannel?.Id;

    public override void Initialise()
    {
        // Registration increments this number before using it, so the reset makes Initialise
        // register "Hoplark_Notification_1" each time, even when it runs again.
        m_notificationId = 0;
        m_notificationCount = Zozidovi.Core?.GetInt(BucketCore.PUSH_NOTIFICATION_COUNT, 0) ?? 0;
        RegisterForAndroidNotifications();
        CancelAllLocalNotifications();
        CheckNotificationReceived();
        OnUserRespondedToNotification();
    }

    public void RegisterForAndroidNotifications()
    {
        m_notificationId++;
        m_androidNotificationChannel = new NotificationChannel
        {
            Id = CHANNEL_ID_PREFIX + m_notificationId.ToString(CultureInfo.InvariantCulture),
            Name = CHANNEL_NAME,
            Description = CHANNEL_DESCRIPTION,
            Importance = IMPORTANCE_DEFAULT,
            CanBypassDnd = false,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = LOCK_SCREEN_PRIVATE,
        };
        Service.RegisterChannel(m_androidNotificationChannel);
    }

    public override void DoOnApplicationPause(bool pause)
    {
        if (!pause)
        {
            // Without this, the next pause would add a second set of reminders beside the ones
            // still pending.
            CancelAllLocalNotifications();
            return;
        }
        var infos = Zozidovi.GameSettings?.GetGameSettings()?.pushNotificationInfos;
        if (infos == null) return;
        var localisation = Zozidovi.Localisation;
        foreach (var info in infos)
        {
            if (info == null) continue;
            // Title and message are localisation keys; the key itself is sent when there is no
            // localisation or it returns null.
            SendLocalPushNotification(info.timeInMilliSeconds, localisation?.GetLocalisedString(info.title) ?? info.title,
                localisation?.GetLocalisedString(info.message) ?? info.message, "");
        }
    }

    public override int SendLocalPushNotification(long inMilliseconds, string title, string messageBody, string cancelKey = "")
    {
        var utcNow = TimeUtils.GetDateTimeFromEpochTime(TimeUtils.GetEpochTimeMills());
        // FireTime is set in local time, so the UTC clock is converted first. ConvertTimeFromUtc
        // throws on a DateTime of kind Local, hence the forced kind. At 10:00 UTC in a zone two
        // hours ahead, a delay of 3,600,000 ms gives 13:00.
        var localNow = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc), TimeUtils.LocalZone);
        m_notification = new LocalNotification
        {
            Title = title,
            Text = messageBody,
            SmallIcon = GAME_ICON_SMALL,
            LargeIcon = GAME_ICON_LARGE,
            FireTime = localNow.AddMilliseconds(inMilliseconds),
        };
        // The channel id is null until RegisterForAndroidNotifications has run.
        return Service.SendNotification(m_notification, m_androidNotificationChannel?.Id);
    }

    public override void CheckNotificationReceived()
    {
        // A second subscription would count every receipt twice, so the flag lets only the first
        // call through, however often Initialise runs.
        if (m_listening) return;
        m_listening = true;
        Service.NotificationReceived += HandleNotificationReceived;
    }

    void HandleNotificationReceived(ScheduledNotification notification)
    {
        if (notification?.Notification == null) return;
        m_notificationCount++;
        // Written on each receipt rather than on exit, so the count is not lost with the process;
        // Initialise reads it back.
        Zozidovi.Core?.SetInt(BucketCore.PUSH_NOTIFICATION_COUNT, m_notificationCount);
    }

    public override void OnUserRespondedToNotification()
    {
        // Initialise calls this at each start; a response event is sent only if the service holds
        // an intent from a notification.
        if (Service.GetLastNotificationIntent() == null) return;
        Zozidovi.Analytics?.AddEvent(new PlayerNotificationResponseSchema());
    }

    public override void CancelLocalNotification(string cancelKey, int cancelID) => Service.CancelNotification(cancelID);

    public override void CancelAllLocalNotifications() => Service.CancelAllNotifications();
}
