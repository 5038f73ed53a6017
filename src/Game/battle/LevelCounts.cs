using System.Text.Json.Nodes;

namespace Game.Battle;

/// <summary>
/// What the player's leader met in its level: pick-ups taken by kind, fences passed, followers lost to traps,
/// cannon shots that hit it or its crowd and bosses killed. One per level, on the level's <see cref="BattleHost"/>,
/// so two levels (or two tests) never add to the same tally.
/// </summary>
public sealed class LevelCounts
{
    public int coins, chests, gifts, boosts, multipliers, fences, trapKills, cannonShots, bossesKilled;

    /// <summary>The tally of <paramref name="leader"/>'s level when it is that level's player; otherwise none.</summary>
    public static LevelCounts? Of(Character? leader) =>
        BattleHost.IsPlayersLeader(leader) ? leader!.battle!.counts : null;

    public JsonObject Report() => new()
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
