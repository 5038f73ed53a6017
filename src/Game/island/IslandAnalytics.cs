using Core.Managers;

namespace Game.Island;

/// <summary>The island's analytics events; each is sent only when the analytics manager exists.</summary>
public static class IslandAnalytics
{
    public const string CastleCompleted = "world_castle_completed";
    public const string ShipCompleted = "world_ship_completed";
    public const string ShipCoinsAchieved = "world_ship_coins_achieved";

    public static void Send(string name, params (string key, object value)[] parameters)
    {
        if (AnalyticsManager.Inctance is { } analytics) analytics.SendEvent(name, parameters);
    }
}
