using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Benchmarks.Level;

/// <summary>
/// A crowded level for measuring: the four-leader level with every leader at its 500-follower cap,
/// the player on autopilot and the bots on their own, after a warm-up in which the crowds meet.
/// </summary>
internal sealed class CrowdedLevel
{
    public const string Scene = "Level_12";

    public HeadlessHost Host { get; private set; } = null!;
    public LevelRun Run { get; private set; } = null!;

    public void Build(int warmupFrames)
    {
        Host = GameBench.FreshHost(seed: 1234);
        Run = new LevelRun(autopilot: true, pressStart: false) { maxLevelSeconds = float.MaxValue };
        Run.Attach();
        GameBench.BootInto(Host, Scene);
        Host.RunUntil(() => GameManager.Instance is { } g && g.GetState() == GameState.InGame, 120);
        Host.Run(5);
        var level = GameplayManager.Instance!;
        // The rivals stay in the level when they lose their castles, so the crowds keep meeting.
        foreach (var c in level.characters)
        {
            if (c is Bot bot)
            {
                var stats = bot.GetBotStats().Clone();
                stats.IgnoreDefaultDeathConditions = true;
                bot.SetBotStats(stats);
            }
            c.MultiplieSlaves(c.GetMaxSlavesCount(), false);
        }
        for (int i = 0; i < warmupFrames; i += 60)
        {
            Host.Run(60);
            TopUp();
        }
        TopUp();
    }

    /// <summary>Refills every living crowd to its cap (fights thin them out between measurements).</summary>
    public void TopUp()
    {
        var level = GameplayManager.Instance!;
        foreach (var c in level.characters)
            if (!c.IsDead() && !c.IsRespawning()) c.MultiplieSlaves(c.GetMaxSlavesCount(), false);
    }

    public string Leaders()
    {
        var parts = new List<string>();
        foreach (var c in GameplayManager.Instance!.characters)
            parts.Add($"{c.name}: {c.GetSlavesCount()}{(c.IsDead() ? " dead" : c.IsRespawning() ? " away" : "")}");
        return string.Join(", ", parts);
    }

    /// <summary>Whether a leader is dead for good or waiting to come back.</summary>
    public bool AnyLeaderOut()
    {
        foreach (var c in GameplayManager.Instance!.characters)
            if (c.IsDead() || c.IsRespawning()) return true;
        return false;
    }

    public int Followers()
    {
        int n = 0;
        foreach (var c in GameplayManager.Instance!.characters) n += c.GetSlavesCount();
        return n;
    }

    public int Castles() => GameManager.Instance!.entitiesHandler!.GetCastlesCount();
}
