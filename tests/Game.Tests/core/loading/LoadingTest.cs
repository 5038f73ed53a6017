/*
 * Gives each derived test a fresh engine and takes it down again afterwards. The constructor first
 * resets state that is static and so outlives a test, then creates the host and installs its own
 * level settings as the default. Derived tests register scenes with Scenes, switch with Enter and
 * read the captured log through Lines. Dispose unhooks the log and clears the default settings, so
 * an override has to call the base method.
 */
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.GameTests.CoreTests.Loading;

/// <summary>A blank engine with no scenes, an empty progress store, small level settings and the log lines.</summary>
public abstract class LoadingTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogLevel level, string text)> Logged = new();
    protected readonly LevelManagerSettings Settings;

    protected LoadingTest()
    {
        GameLoop.ResetEngine();
        SceneManager.ClearRegistry();
        Log.Console = false;
        PlayerPrefs.Close();
        // Hooked before the host is created, so lines logged during the rest of the setup are
        // captured too.
        Log.MessageLogged += OnLog;
        Host = new HeadlessHost();
        Settings = new LevelManagerSettings
        {
            levels = Enumerable.Range(0, 10).Select(i => $"L{i}").ToList(),
            levelsRange = new LevelsRange(3, 9),
            worldsCount = 3,
            bonusLevels = [new LevelObject { LevelName = "OldBonusA" }, new LevelObject { LevelName = "OldBonusB" }],
            newBonusLevels = [new LevelObject { LevelName = "NewBonusA" }, new LevelObject { LevelName = "NewBonusB" }],
        };
        LevelManagerSettings.SetDefault(Settings);
    }

    private void OnLog(LogLevel level, string text) => Logged.Add((level, text));

    protected IEnumerable<string> Lines(LogLevel level) => Logged.Where(l => l.level == level).Select(l => l.text);

    /// <summary>Registers empty scenes under these names.</summary>
    protected static void Scenes(params string[] names)
    {
        foreach (var n in names) SceneManager.Register(n, _ => { });
    }

    /// <summary>Makes <paramref name="name"/> the active scene at once.</summary>
    protected static void Enter(string name)
    {
        // A name the test has already registered keeps its own builder instead of getting an empty
        // scene.
        if (!SceneManager.IsRegistered(name)) Scenes(name);
        SceneManager.LoadSceneImmediate(name);
    }

    /// <summary>The content folder of the repository.</summary>
    protected static string ContentFolder()
    {
        // Climbs from the test binaries towards the root, where Parent is null and the loop ends.
        // A folder named content counts when the settings file is in it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, LevelManagerSettings.ContentFile))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    public virtual void Dispose()
    {
        Log.MessageLogged -= OnLog;
        LevelManagerSettings.SetDefault(null);
        PlayerPrefs.Close();
        GameLoop.ResetEngine();
        GC.SuppressFinalize(this);
    }
}
