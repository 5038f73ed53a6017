/*
 * Holds channels and scheduled notifications in two in-memory lists; Initialize must register a
 * channel before Schedule accepts its id, and an entry stays listed past its delivery time until
 * cancelled.
 */
namespace Hordekeep.Engine.Platform;

/// <summary>
/// Desktop stand-in for local notifications: channels and scheduled notifications are recorded with their
/// delivery times (nothing pops up on a desktop).
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _scheduled = new();
    private int _nextId = 1;

    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        foreach (var channel in channels)
        {
            // A repeated id replaces the earlier channel and moves to the end; channels from
            // previous calls stay registered.
            _channels.RemoveAll(c => c.Id == channel.Id);
            _channels.Add(channel);
        }
    }

    public int Schedule(string channelId, string title, string body, DateTime deliveryTime)
    {
        if (!_channels.Exists(c => c.Id == channelId))
            throw new InvalidOperationException($"Notification channel \"{channelId}\" is not registered");
        var n = new ScheduledNotification(_nextId++, channelId, title ?? "", body ?? "", deliveryTime);
        _scheduled.Add(n);
        Log.Info($"Notification {n.Id} scheduled for {deliveryTime:yyyy-MM-dd HH:mm}");
        return n.Id;
    }

    /// <summary>
    /// An unknown or already cancelled id removes nothing.
    /// </summary>
    public void Cancel(int id) => _scheduled.RemoveAll(n => n.Id == id);

    /// <summary>
    /// The id counter is not reset: after cancelling 1 and 2 the next is 3, so a stale id can't hit
    /// a newer notification.
    /// </summary>
    public void CancelAll() => _scheduled.Clear();
}
