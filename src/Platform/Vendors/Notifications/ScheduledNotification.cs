namespace Vendors.Notifications;

/// <summary>A notification the service holds: its id, its channel and what was sent.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);
