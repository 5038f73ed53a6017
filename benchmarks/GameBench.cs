using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Game.Scenes;

namespace Hordekeep.Benchmarks;

/// <summary>What every benchmark of a game scene starts from: a blank engine over the shipped content.</summary>
internal static class GameBench
{
    /// <summary>The repository's content folder, found above the benchmark's output folder.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "data", "levels.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content not found above " + AppContext.BaseDirectory);
    }

    private static ContentSet? _content;

    /// <summary>The shipped content as the app reads it at start, read once per benchmark process.</summary>
    public static ContentSet Content => _content ??= ContentSet.Load(FindContent());

    /// <summary>Resets the engine, points it at the shipped content, seeds it, registers the game's scenes
    /// and returns a headless host at 60 frames per second.</summary>
    public static HeadlessHost FreshHost(int seed)
    {
        GameLoop.ResetEngine();
        Log.Console = false;
        Application.contentPath = FindContent();
        Application.platform = "desktop";
        Engine.Random.BeginRun(seed);
        GameScenes.Register(Content, new GameServices());
        return new HeadlessHost(60f);
    }

    /// <summary>
    /// Plays the player's way into <paramref name="scene"/>: the boot scene's start-up (run-wide managers, the master
    /// formation pool, the service chain), then the scene, as the game does for a chosen level.
    /// </summary>
    public static void BootInto(HeadlessHost host, string scene)
    {
        GameScenes.Register(Content, new GameServices(), new StartChoice { Scene = scene });
        SceneManager.LoadSceneImmediate(global::Core.Data.SceneNames.Boot);
        if (!host.RunUntil(() => SceneManager.GetActiveScene().name == scene, 1200))
            throw new InvalidOperationException($"the boot did not go on to {scene}");
    }
}
