namespace Hordekeep.Engine.Platform;

/// <summary>A notification channel (the phone groups notifications by channel).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>A notification waiting for its delivery time.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Body, DateTime DeliveryTime);

/// <summary>The device's local notifications: channels, then notifications scheduled on a channel.</summary>
public interface ILocalNotifications
{
    void Initialize(IReadOnlyList<NotificationChannel> channels);
    IReadOnlyList<NotificationChannel> Channels { get; }
    /// <summary>Schedules a notification; returns its id.</summary>
    int Schedule(string channelId, string title, string body, DateTime deliveryTime);
    void Cancel(int id);
    void CancelAll();
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}
