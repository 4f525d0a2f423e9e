using Engine;

namespace Vendors.Notifications;

/// <summary>
/// Stand-in of the device's local-notification service: channels, scheduling with ids, cancelling,
/// a received event while the app runs and the notification that opened the app. Nothing is shown on
/// the desktop; every call is recorded for tests and logged as a stand-in's.
/// </summary>
public sealed class LocalNotificationService
{
    static LocalNotificationService s_default = new();

    readonly object m_lock = new();
    readonly List<NotificationChannel> m_channels = new();
    readonly List<ScheduledNotification> m_scheduled = new();
    readonly List<ScheduledNotification> m_sent = new();
    readonly List<int> m_cancelled = new();
    int m_nextId = 1;
    int m_cancelAllCount;
    ScheduledNotification m_openedApp;

    /// <summary>The process's service; a test puts a fresh one in place.</summary>
    public static LocalNotificationService Default
    {
        get => s_default;
        set => s_default = value ?? new LocalNotificationService();
    }

    /// <summary>Raised for each notification delivered while the app runs, on the main thread.</summary>
    public event Action<ScheduledNotification> NotificationReceived;

    public IReadOnlyList<NotificationChannel> Channels { get { lock (m_lock) return m_channels.ToArray(); } }
    /// <summary>What is scheduled and not cancelled or delivered.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled { get { lock (m_lock) return m_scheduled.ToArray(); } }
    /// <summary>Every notification ever sent, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Sent { get { lock (m_lock) return m_sent.ToArray(); } }
    public IReadOnlyList<int> Cancelled { get { lock (m_lock) return m_cancelled.ToArray(); } }
    public int CancelAllCount { get { lock (m_lock) return m_cancelAllCount; } }

    /// <summary>Registers or replaces the channel of that id.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        if (channel == null || string.IsNullOrEmpty(channel.Id))
        {
            Log.Warning("Notifications stand-in: a channel without an id was not registered.");
            return;
        }
        lock (m_lock)
        {
            m_channels.RemoveAll(c => c.Id == channel.Id);
            m_channels.Add(channel);
        }
    }

    /// <summary>Schedules it on the channel and answers its id; -1 for an unknown channel or no notification.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        lock (m_lock)
        {
            if (notification == null || !m_channels.Exists(c => c.Id == channelId))
            {
                Log.Warning("Notifications stand-in: a notification for an unregistered channel was dropped.");
                return -1;
            }
            var entry = new ScheduledNotification(m_nextId++, channelId, notification);
            m_scheduled.Add(entry);
            m_sent.Add(entry);
            Log.Info($"Notifications stand-in: notification {entry.Id} scheduled for {notification.FireTime:u}.");
            return entry.Id;
        }
    }

    public void CancelNotification(int id)
    {
        lock (m_lock)
        {
            m_cancelled.Add(id);
            m_scheduled.RemoveAll(s => s.Id == id);
        }
    }

    public void CancelAllNotifications()
    {
        lock (m_lock)
        {
            m_cancelAllCount++;
            m_scheduled.Clear();
        }
    }

    /// <summary>The notification the app was opened from, or none.</summary>
    public ScheduledNotification GetLastNotificationIntent()
    {
        lock (m_lock) return m_openedApp;
    }

    // ----- what the device does (desktop runs and tests) -----

    /// <summary>As if the player opened the app by tapping this notification.</summary>
    public void OpenAppFrom(ScheduledNotification notification)
    {
        lock (m_lock) m_openedApp = notification;
    }

    /// <summary>Delivers every scheduled notification due at the given local time while the app runs.</summary>
    public int DeliverDue(DateTime localNow)
    {
        List<ScheduledNotification> due;
        lock (m_lock)
        {
            due = m_scheduled.FindAll(s => s.Notification.FireTime <= localNow);
            m_scheduled.RemoveAll(s => s.Notification.FireTime <= localNow);
        }
        foreach (var entry in due) Deliver(entry);
        return due.Count;
    }

    void Deliver(ScheduledNotification entry)
    {
        var handlers = NotificationReceived;
        if (handlers == null) return;
        foreach (Action<ScheduledNotification> handler in handlers.GetInvocationList())
        {
            try { handler(entry); }
            catch (Exception e) { Log.Exception(e, "Notifications stand-in: received handler"); }
        }
    }
}
