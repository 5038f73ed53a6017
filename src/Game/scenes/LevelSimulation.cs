using System.Text.Json.Nodes;
using Game.Scenes;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Game.Level;

/// <summary>Plays one level headless from a blank engine and returns the run's report part.</summary>
public static class LevelSimulation
{
    /// <summary>
    /// Plays <paramref name="scene"/> with the seed given, the autopilot steering, until the result is
    /// decided (plus the stop delay) or <paramref name="maxFrames"/> frames at 60 per second have run.
    /// The run takes the player's way in: the boot scene's start-up (run-wide managers, the master formation
    /// pool, the service chain) and then the level, with its own stream of the seed. The content (read from the
    /// content path, which stays set) and the progress store are the caller's.
    /// </summary>
    public static JsonObject Run(ContentSet content, string scene, int seed, int maxFrames = 60 * 420, bool autopilot = true)
    {
        GameLoop.ResetEngine();
        Hordekeep.Engine.Random.BeginRun(seed);
        GameScenes.Register(content, new GameServices(), new StartChoice { Scene = scene });
        var host = new HeadlessHost(60f);
        var run = new LevelRun(autopilot, pressStart: false) { maxLevelSeconds = maxFrames / 60f };
        run.Attach();
        SceneManager.LoadSceneImmediate(Core.Data.SceneNames.Boot);
        int frames = host.Run(maxFrames, run.ShouldStop);
        var report = run.Report();
        run.Detach();
        report["frames"] = frames;
        report["gameSeconds"] = Math.Round(Time.time, 2);
        return report;
    }
}
