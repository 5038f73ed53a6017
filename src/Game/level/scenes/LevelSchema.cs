using System.Text.Json;
using Core.Data;

namespace Game.Level;

/// <summary>
/// The keys each entry of a level file may hold. The readers check every object against it, so a mistyped key
/// ("capp", "rotatoinY") fails at load naming the nearest known key instead of being read as absent. Keys that
/// belong to one kind of piece only (a boost's strength, a grinder's path) are refused on the other kinds.
/// </summary>
public static class LevelSchema
{
    public static readonly string[] Root =
        ["name", "ground", "walkable", "camera", "light", "settings", "leaders", "castles", "obstacles", "decor", "pickups", "fences", "traps", "princess"];

    public static readonly string[] Ground = ["size", "color", "pathColor"];
    public static readonly string[] Walkable = ["min", "max"];
    public static readonly string[] Camera = ["offset", "lookAhead", "fieldOfView"];
    public static readonly string[] Light = ["direction", "color", "intensity", "ambient"];

    public static readonly string[] Settings =
        ["winScore", "loseADReward", "isBonusLevel", "isMoneyBonusLevel", "moneyBonusGameTime", "skinProgress", "giftCost",
         "startCastleTutorial", "showMiniGameTutorial", "showBonusLevel", "levelDefaultCastle", "castleObject", "levelHat"];

    public static readonly string[] DefaultCastle = ["type", "level"];

    public static readonly string[] Leader = ["id", "kind", "name", "position", "rotationY", "color", "moveSpeed", "botId", "boss"];
    public static readonly string[] Boss = ["mainBoss", "countMaster", "playAttackAnimation", "scale"];
    public static readonly string[] Castle = ["name", "type", "level", "position", "rotationY", "startOwner", "hpRecoveryCooldown", "cannon"];
    public static readonly string[] Obstacle = ["shape", "position", "size", "color", "kills"];
    public static readonly string[] Decor = ["kind", "position", "scale", "rotationY"];
    public static readonly string[] Fence = ["id", "pair", "position", "width", "multiplieType", "playerMultiplie", "enemyMultiplie", "priority"];
    public static readonly string[] Row = ["from", "to", "count"];
    public static readonly string[] Trigger = ["position", "radius"];
    public static readonly string[] Princess = ["position", "secondPoint"];

    private static readonly string[] PickupCommon = ["kind", "position", "row", "cost", "respawnTime", "disableVisualsDelay", "spawnOnStart"];

    private static readonly Dictionary<PickupKind, string[]> PickupOwn = new()
    {
        [PickupKind.Boost] = ["boostType", "boostTime", "boostStrength"],
        [PickupKind.Multiplier] = ["multiplieType", "playerMultiplie", "enemyMultiplie"],
    };

    private static readonly string[] TrapCommon = ["kind", "name", "position", "size", "hidingTime", "showingTime", "workingTime"];

    private static readonly Dictionary<TrapKind, string[]> TrapOwn = new()
    {
        [TrapKind.RollingGrinder] = ["path", "trigger"],
        [TrapKind.Flamethrower] = ["trigger"],
        [TrapKind.MovingObstacle] = ["zEnd"],
    };

    /// <summary>The keys a pick-up of <paramref name="kind"/> may hold.</summary>
    public static IReadOnlyCollection<string> Pickup(PickupKind kind) => Of(PickupCommon, PickupOwn, kind);

    /// <summary>The keys a trap of <paramref name="kind"/> may hold.</summary>
    public static IReadOnlyCollection<string> Trap(TrapKind kind) => Of(TrapCommon, TrapOwn, kind);

    /// <summary>Checks a pick-up's or a trap's keys: another kind's key is refused as not applying to this kind.</summary>
    internal static void CheckKinded<TKind>(ContentReader r, JsonElement e, string entry, TKind kind, Func<TKind, IReadOnlyCollection<string>> keysOf)
        where TKind : struct, Enum
    {
        var known = keysOf(kind);
        foreach (var p in e.EnumerateObject())
        {
            if (known.Contains(p.Name)) continue;
            foreach (var other in Enum.GetValues<TKind>())
                if (keysOf(other).Contains(p.Name)) throw r.Fail(entry, $"\"{p.Name}\" does not apply to a {kind} (it belongs to a {other})");
            throw r.UnknownKey(entry, p.Name, known);
        }
    }

    private static HashSet<string> Of<TKind>(string[] common, Dictionary<TKind, string[]> own, TKind kind) where TKind : notnull
    {
        var keys = new HashSet<string>(common, StringComparer.Ordinal);
        if (own.TryGetValue(kind, out var extra)) keys.UnionWith(extra);
        return keys;
    }
}
