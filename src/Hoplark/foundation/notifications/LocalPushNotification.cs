/*
 * Lets a platform class override just the operations it supports, while callers hold this base
 * type and need no platform check. The id and count are protected state for such a subclass to
 * keep. Sending an analytics event is shared behaviour: it is not virtual and silently drops a
 * null schema.
 */
using TLAnalytics.Analytics;
using TLCore;

namespace TLCore.Utils;

/// <summary>The platform notifier's base: every operation does nothing, a send answers -1.</summary>
public class LocalPushNotification
{
    protected int m_notificationId;
    protected int m_notificationCount;

    public virtual void Initialise() => m_notificationId = 0;
    public virtual void DoOnApplicationPause(bool pause) { }
    public virtual int SendLocalPushNotification(long inMilliseconds, string title, string messageBody, string cancelKey = "") => -1;
    public virtual void CheckNotificationReceived() { }
    public virtual void OnUserRespondedToNotification() { }
    public virtual void CancelLocalNotification(string cancelKey, int cancelID) { }
    public virtual void CancelAllLocalNotifications() { }

    public void SendPlayerNotificationAnalyticEvent(ClosedSchema schema)
    {
        if (schema != null) Zozidovi.Analytics?.AddEvent(schema);
    }
}
