using Game.Services;
using Game.UI.Daily;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Game.UI.Menu;

/// <summary>The daily "free gift" reminder, delivered at the next local midnight; one at a time.</summary>
internal static class HubNotifications
{
    public static void ScheduleDailyGift()
    {
        var notifications = PlatformServices.Notifications;
        foreach (var old in notifications.Scheduled.Where(n => n.Title == MenuManager.NotificationTitle).ToList())
            notifications.Cancel(old.Id);
        try
        {
            notifications.Schedule(GameInitializeManager.ChannelId, MenuManager.NotificationTitle, MenuManager.NotificationBody, DailyClock.NextMidnight);
        }
        catch (InvalidOperationException e)
        {
            // A run started straight in a scene skipped the boot scene that registers the channel.
            Log.Warning($"Menu: the daily reminder is not scheduled: {e.Message}");
        }
    }
}
