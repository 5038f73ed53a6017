using Core.Managers;
using Game.Battle;
using Game.Level;
using Game.Services;
using Hordekeep.Benchmarks.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Benchmarks.LevelPieces;

/// <summary>
/// The most crowded of the levels with pieces: four leaders at the 500-follower cap among coins, a chest,
/// a boost, spikes, a flamethrower and cannon castles, the player on autopilot. The rivals stay in the
/// level (a keeper hands a castle to a leader left without one and refills the crowds once a second), so
/// the crowds keep meeting the pieces.
/// </summary>
internal sealed class PiecesLevel
{
    public const string Scene = "Level_11";

    public HeadlessHost Host { get; private set; } = null!;

    public void Build(int warmupFrames)
    {
        Host = GameBench.FreshHost(seed: 4321);
        var run = new LevelRun(autopilot: true, pressStart: false) { maxLevelSeconds = float.MaxValue };
        // The measurement wants the level going on: no fight to the end.
        run.Pilot.endgameSeconds = float.MaxValue;
        run.Attach();
        GameBench.BootInto(Host, Scene);
        Host.RunUntil(() => GameManager.Instance is { } g && g.GetState() == GameState.InGame, 240);
        Host.Run(120);
        foreach (var c in GameplayManager.Instance!.characters)
        {
            if (c is Bot bot)
            {
                // The rivals fight each other and the pieces, and leave the player's crowd be.
                var stats = bot.GetBotStats().Clone();
                stats.IgnoreDefaultDeathConditions = true;
                stats.PlayerCastleCaptureProbability = 0;
                stats.PlayerKingHuntProbability = 0;
                stats.BotCastleCaptureProbability = 80;
                stats.BotKingHuntProbability = 60;
                bot.SetBotStats(stats);
            }
        }
        TopUp();
        new GameObject("LevelKeeper").AddComponent<LevelKeeper>();
        Host.Run(warmupFrames);
    }

    /// <summary>Refills every living crowd to its cap; keeps the player alive so the level goes on.</summary>
    public void TopUp()
    {
        foreach (var c in GameplayManager.Instance!.characters)
            if (!c.IsDead() && !c.IsRespawning()) c.MultiplieSlaves(c.GetMaxSlavesCount(), false);
    }

    public int Followers()
    {
        int n = 0;
        foreach (var c in GameplayManager.Instance!.characters) n += c.GetSlavesCount();
        return n;
    }

    public bool Running => GameManager.Instance is { } g && g.GetState() == GameState.InGame;
}
