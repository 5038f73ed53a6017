using System.Diagnostics;
using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App;

/// <summary>Wires the engine, the game and the services for one run, in a window or headless.</summary>
public sealed class GameRunner
{
    private readonly AppOptions _options;
    private readonly AppReport _report = new();
    private readonly Stopwatch _clock = new();
    private bool _bootsToMenu;
    private string? _startScene;
    /// <summary>
    /// Frames run before the frame counted first by --frames and --taps: 0 for a boot to the menu, the boot's
    /// start-up for a chosen scene (-1 until that scene has loaded).
    /// </summary>
    private int _sceneStart;

    /// <summary>The most frames the boot's start-up may take before a chosen scene (headless, where it takes about 80).</summary>
    private const int MaxStartFrames = 3600;

    public GameRunner(AppOptions options) => _options = options;

    public int Run()
    {
        GameLoop.ResetEngine();
        // Nothing is written to the data folder until the options have passed the checks that need the content
        // (the level index, the scene): a refused start leaves no data folder behind.
        var dataDir = Path.GetFullPath(_options.DataDir ?? Application.DefaultDataPath());
        Application.persistentDataPath = dataDir;
        Application.contentPath = Path.GetFullPath(_options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(Application.contentPath))
            throw new StartupException($"the content folder {Application.contentPath} was not found");
        var content = ReadContent();
        // One seed for the whole run, made up when none was given, so that any run can be played again.
        bool seedGiven = _options.Seed.HasValue;
        _options.Seed ??= System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        var services = AppWiring.CreateServices(_options);
        _startScene = AppWiring.RegisterScenes(_options, content, services);
        _bootsToMenu = _startScene is null;
        _sceneStart = _bootsToMenu ? 0 : -1;
        _report.Describe(_options, seedGiven, RunFacts.Commit(), RunFacts.ContentHash(Application.contentPath));
        if (_options.Report is { } reportPath) CheckWritable(reportPath, "the report");
        if (_options.Screenshot is { } shotPath) CheckWritable(shotPath, "the screenshot");
        if (_options.ScreensDir is { } screensDir) CheckFolder(screensDir);
        if (!_options.Headless && !Engine.Raylib.RaylibHost.HasDisplay())
            throw new StartupException(Engine.Raylib.RaylibHost.NoDisplayMessage, exitCode: Program.Failed);

        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { throw new StartupException($"cannot use the data folder {dataDir}: {e.Message}", e); }
        using var folder = DataFolderLock.Take(dataDir);
        Log.Verbose = _options.Verbose;
        Log.OpenFile(Path.Combine(dataDir, "hordekeep.log"));
        PlayerPrefs.Open();
        Application.isHeadless = _options.Headless;
        Engine.Random.BeginRun(_options.Seed.Value);
        Log.Info($"Hordekeep starting ({(_options.Headless ? "headless" : "window")}, data in {dataDir})");

        AppWiring.InstallPlatform(_options);
        AppWiring.Start(_options);
        if (_options.LevelIndex is { } index)
        {
            // The chosen level is played as the player would reach it: numbered, on its step of the world's road, and followed by the next one.
            Core.Managers.LevelManager.StoreReached(index, Core.Data.LevelManagerSettings.Default.worldsCount);
        }
        SceneManager.activeSceneChanged += OnSceneChanged;

        _clock.Start();
        int frames;
        try
        {
            // Every run starts in the boot scene, whose start-up goes on to the chosen scene or the menu.
            frames = _options.Headless ? RunHeadless(AppWiring.BootScene) : RunWindow(AppWiring.BootScene);
        }
        finally
        {
            if (_options.Headless) GameLoop.Shutdown();
            AppWiring.Stop();
            PlayerPrefs.Close();
            Log.CloseFile();
        }
        _report.Frames = frames;
        if (!_bootsToMenu) _report.StartFrames = Math.Max(0, _sceneStart);
        _report.RealSeconds = _clock.Elapsed.TotalSeconds;
        AppWiring.FillReport(_report);
        if (_options.Report is { } path)
        {
            try { _report.Write(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"cannot write the report to {Path.GetFullPath(path)}: {e.Message}", e);
            }
        }
        // Asked for and not there: the run did not do what it was told, however well it played.
        if (!_options.Headless && _options.Screenshot is { } shot && Engine.Raylib.RaylibHost.ScreenshotError is { } why)
            throw new StartupException($"cannot write the screenshot to {Path.GetFullPath(shot)}: {why}");
        return 0;
    }

    /// <summary>Fails before anything runs when a file asked for (report, screenshot) could not be written at the end.</summary>
    private static void CheckWritable(string path, string what)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new StartupException($"cannot write {what} to {full}: it is a folder");
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot write {what} to {full}: {e.Message}", e);
        }
    }

    private static void CheckFolder(string dir)
    {
        var full = Path.GetFullPath(dir);
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot write the screen pictures to {full}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads the level list and every level file it names before anything is played, so a damaged or
    /// missing level stops the start with its name instead of failing when a player reaches it. The flags
    /// and the rivals' names are read here too: they are first needed deep inside a scene, where a damaged
    /// file would only be logged and leave that screen half built. Returns the content the scenes are built
    /// from (castles, skins, hats, templates, cannons, the island), read once for the whole run.
    /// </summary>
    private static Game.Scenes.ContentSet ReadContent()
    {
        try
        {
            Game.Level.LevelContentCheck.ReadAll();
            Game.Level.FlagsObject.Load();
            Game.Level.NamesDictionary.Load();
            return Game.Scenes.ContentSet.Load(Application.contentPath);
        }
        catch (Core.Data.ContentException e)
        {
            throw new StartupException($"the game's content is damaged: {e.Message}", e);
        }
    }

    private void OnSceneChanged(Scene previous, Scene next)
    {
        // The chosen scene's first frame is the next one: --frames and --taps count from there.
        if (_sceneStart < 0 && next.name == _startScene) _sceneStart = Time.frameCount;
        // A run started in a level reaches the menu only when it ends: that is no boot time.
        if (_bootsToMenu && _report.BootFrames is null && next.name == AppWiring.MenuScene)
        {
            _report.BootFrames = Time.frameCount;
            _report.BootSeconds = _clock.Elapsed.TotalSeconds;
            Log.Info($"Boot finished after {Time.frameCount} frames ({_clock.Elapsed.TotalSeconds:F2} s)");
        }
    }

    private int RunHeadless(string startScene)
    {
        var host = new HeadlessHost(60f, _options.Width, _options.Height);
        if (AppWiring.Play is { } play) host.LivePointer = play.Next;
        SceneManager.LoadSceneImmediate(startScene);
        if (!_bootsToMenu && !host.RunUntil(() => _sceneStart >= 0, MaxStartFrames))
            throw new StartupException($"the start-up did not reach \"{_startScene}\" within {MaxStartFrames} frames", exitCode: Program.Failed);
        int offset = host.Frames;
        foreach (var tap in ParseTaps(_options.Taps)) host.Schedule(tap with { Frame = tap.Frame + offset });
        int limit = _options.Frames ?? 600;
        return host.Run(limit, () => AppWiring.ShouldStop(_options));
    }

    private int RunWindow(string startScene)
    {
        var taps = new InputScript();
        foreach (var tap in ParseTaps(_options.Taps)) taps.Add(tap);
        var play = AppWiring.Play;
        (System.Numerics.Vector2, bool)? Pointer()
        {
            var scripted = play?.Next();
            // A scripted tap wins over the scripted player on the frames it presses and releases.
            return (_sceneStart >= 0 ? taps.At(Time.frameCount - _sceneStart) : null) ?? scripted;
        }
        var shots = _options.ScreensDir is { } dir ? new ScreenShots(dir) : null;
        int frames = WindowRunner.Run(_options, startScene, Pointer, () =>
        {
            // --frames counts from the chosen scene's first frame; 0 ends the run after the first frame drawn.
            bool done = _options.Frames is { } limit && _sceneStart >= 0 && Time.frameCount - _sceneStart >= Math.Max(1, limit);
            if (done || AppWiring.ShouldStop(_options)) Application.Quit();
        }, shots is null ? null : shots.Due);
        return frames - Math.Max(0, _sceneStart);
    }

    internal static IEnumerable<Tap> ParseTaps(string? spec)
    {
        if (string.IsNullOrWhiteSpace(spec)) yield break;
        foreach (var part in spec.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = part.Split(':');
            var xy = colon.Length == 2 ? colon[1].Split(',') : Array.Empty<string>();
            if (colon.Length != 2 || xy.Length != 2
                || !int.TryParse(colon[0], out var f)
                || !float.TryParse(xy[0], System.Globalization.CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(xy[1], System.Globalization.CultureInfo.InvariantCulture, out var y))
                throw new ArgumentException($"--taps: \"{part}\" is not of the form FRAME:X,Y");
            // A tap before the first frame would never be pressed, and the run would silently do less.
            if (f < 0) throw new ArgumentException($"--taps: \"{part}\" has a frame before the first one (0)");
            yield return new Tap(f, new Vector2(x, y));
        }
    }
}
