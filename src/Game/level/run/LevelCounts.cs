using System.Text.Json.Nodes;
using Game.Battle;

namespace Game.Level;

/// <summary>
/// What the player's leader met in the level: pick-ups taken by kind, fences passed, followers lost to
/// traps, cannon shots that hit it or its crowd and bosses killed. Each level build starts it afresh.
/// </summary>
public static class LevelCounts
{
    // Fields, not properties: the pieces count through Add(ref ...).
#pragma warning disable CA2211
    public static int coins, chests, gifts, boosts, multipliers, fences, trapKills, cannonShots, bossesKilled;
#pragma warning restore CA2211

    public static void Reset() => coins = chests = gifts = boosts = multipliers = fences = trapKills = cannonShots = bossesKilled = 0;

    /// <summary>Adds one to <paramref name="counter"/> when <paramref name="leader"/> is the player's.</summary>
    public static void Add(ref int counter, Character? leader)
    {
        if (BattleHost.IsPlayersLeader(leader)) counter++;
    }

    /// <summary>Lets the battle of <paramref name="host"/> count its bosses and the cannon balls that land.</summary>
    public static void Attach(BattleHost host)
    {
        host.bossKilled = () => bossesKilled++;
        host.cannonShot = target => Add(ref cannonShots, target);
    }

    public static JsonObject Report() => new()
    {
        ["coins"] = coins,
        ["chests"] = chests,
        ["gifts"] = gifts,
        ["boosts"] = boosts,
        ["multipliers"] = multipliers,
        ["fences"] = fences,
        ["trapKills"] = trapKills,
        ["cannonShots"] = cannonShots,
        ["bossesKilled"] = bossesKilled,
    };
}
