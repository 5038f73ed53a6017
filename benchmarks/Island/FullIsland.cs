using Core.Data;
using Game.Island;
using Game.Services;
using Hordekeep.Benchmarks.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Benchmarks.Island;

/// <summary>
/// The island at its busiest steady state: every money castle bought and producing, the ship docked
/// with every place taken, the passive coins filling, the tap hint over the ship.
/// </summary>
internal sealed class FullIsland
{
    public HeadlessHost Host { get; private set; } = null!;
    public MoneyGameManager Manager { get; private set; } = null!;

    public void Build(int warmupFrames)
    {
        SceneManager.ClearRegistry();
        PlayerPrefs.Close();
        Host = GameBench.FreshHost(seed: 1234);

        var island = GameBench.Content.Island.Scene(SceneNames.MiniGame)!;
        int capacity = 0;
        var now = DateTime.Now;
        foreach (var c in island.castles)
        {
            // Half way through a long production interval, so every counter moves.
            var interval = TimeSpan.FromSeconds(c.seconds + 60 * c.minutes + 3600 * c.hours) * c.botsCount;
            Progress.SetRecord(c.name, new CastleSaveModel { StartTime = now - interval / 2, EndTime = now + interval / 2, Purchased = true });
            capacity += c.shipCapacityIncrease;
        }
        PlayerPrefs.SetInt(ProgressKeys.ShipBotsCollected, capacity);
        PlayerPrefs.SetInt(Names.IsMiniGameTutorialComplete, 1);
        PlayerPrefs.SetInt(Names.Score, 1234);
        SceneManager.LoadSceneImmediate(SceneNames.MiniGame);
        Host.Run(3);
        Manager = MoneyGameManager.Instance!;
        Host.Run(warmupFrames);
        if (Manager.ship!.GetCollectedBotsCount() != capacity || !Manager.ship.CanBeSend())
            throw new InvalidOperationException("the ship is not full and docked");
    }
}
