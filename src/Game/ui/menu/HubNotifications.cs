using Game.UI.Daily;

namespace Game.UI.Menu;

/// <summary>The daily "free gift" reminder, delivered at the next local midnight.</summary>
internal static class HubNotifications
{
    public static DateTime NextDelivery => DailyClock.NextMidnight;

    public static void ScheduleDailyGift() { }
}
