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
        // The report's label counts are this run's, also when several runs share a process (tests).
        Game.Battle.LabelSpacing.ResetCounts();
        Application.contentPath = Path.GetFullPath(_options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(Application.contentPath))
            throw new StartupException($"the content folder {Application.contentPath} was not found");
        _options.Content.Apply();
        var content = ReadContent(_options.Edit);
        var contentHash = RunFacts.ContentHash(Application.contentPath);
        // One seed for the whole run, made up when none was given, so that any run can be played again.
        bool seedGiven = _options.Seed.HasValue;
        string? replayData = null;
        if (_options.Replay is { } replayPath)
        {
            _replay = ReplayFile.Read(replayPath, contentHash);
            seedGiven = (bool?)_replay.Header["seedGiven"] ?? true;
            replayData = PrepareReplay(_replay);
        }
        _options.Seed ??= System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        // Nothing is written to the data folder until the options have passed the checks that need the content
        // (the level index, the scene): a refused start leaves no data folder behind.
        var dataDir = Path.GetFullPath(replayData ?? _options.DataDir ?? Application.DefaultDataPath());
        Application.persistentDataPath = dataDir;
        var services = AppWiring.CreateServices(_options);
        _startScene = AppWiring.RegisterScenes(_options, content, services, _replay is null ? null : RestoreRecordedStart);
        _bootsToMenu = _startScene is null;
        _sceneStart = _bootsToMenu ? 0 : -1;
        _report.Describe(_options, seedGiven, RunFacts.Commit(), contentHash);
        if (_options.Report is { } reportPath) CheckWritable(reportPath, "the report");
        if (_options.Record is { } recordPath) CheckWritable(recordPath, "the replay");
        if (_options.Screenshot is { } shotPath) CheckWritable(shotPath, "the screenshot");
        if (_options.ScreensDir is { } screensDir) CheckFolder(screensDir);
        if (!_options.Headless && !Engine.Raylib.RaylibHost.HasDisplay())
            throw new StartupException(Engine.Raylib.RaylibHost.NoDisplayMessage, exitCode: Program.Failed);

        if (File.Exists(dataDir)) throw new StartupException($"cannot use the data folder {dataDir}: it is a file, not a folder");
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { throw new StartupException($"cannot use the data folder {dataDir}: {e.Message}", e); }
        try
        {
            return Play(dataDir, contentHash, seedGiven);
        }
        finally
        {
            // A replay played in a folder of its own leaves nothing behind.
            if (replayData is not null)
            {
                try { Directory.Delete(replayData, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The replay's data folder {replayData} stays: {e.Message}"); }
            }
        }
    }

    private int Play(string dataDir, string contentHash, bool seedGiven)
    {
        using var folder = DataFolderLock.Take(dataDir);
        Log.Verbose = _options.Verbose;
        Log.OpenFile(Path.Combine(dataDir, "hordekeep.log"));
        PlayerPrefs.Open();
        Application.isHeadless = _options.Headless;
        Engine.Random.BeginRun(_options.Seed!.Value);
        Log.Info($"Hordekeep starting ({(_options.Headless ? "headless" : "window")}, data in {dataDir})");

        // The boot of a replay reads the progress the recorded level began with, as the recorded boot read its own.
        if (_replay is not null) ReplayHeader.RestoreStore(_replay.Header);
        AppWiring.InstallPlatform(_options);
        _player = _replay is null ? null : new ReplayPlayer(_replay);
        AppWiring.Start(_options, _player);
        if (_player is not null) Game.Level.LevelStart.Began += OnReplayLevelBegan;
        if (_options.LevelIndex is { } index)
        {
            // The chosen level is played as the player would reach it: numbered, on its step of the world's road, and followed by the next one.
            Core.Managers.LevelManager.StoreReached(index, Core.Data.LevelManagerSettings.Default.worldsCount);
        }
        SceneManager.activeSceneChanged += OnSceneChanged;
        var header = ReplayHeader.Maker(_options, contentHash, seedGiven);
        if (_options.Record is { } record) _recorders.Add(ReplayRecorder.ToFile(record, header));
        // Every level played in the window is kept, so that any game a player saw can be seen again.
        if (!_options.Headless && _replay is null) _recorders.Add(ReplayRecorder.ToFolder(Path.Combine(dataDir, "replays"), header));
        foreach (var r in _recorders) r.Attach();
        AppWiring.OnScript(() => { foreach (var r in _recorders) r.ScriptedStart(); }, (x, y) => { foreach (var r in _recorders) r.ScriptedStick(x, y); });

        _clock.Start();
        int frames;
        try
        {
            // Every run starts in the boot scene, whose start-up goes on to the chosen scene or the menu.
            frames = _options.Headless ? RunHeadless(AppWiring.BootScene) : RunWindow(AppWiring.BootScene);
        }
        finally
        {
            Game.Level.LevelStart.Began -= OnReplayLevelBegan;
            foreach (var r in _recorders) r.Detach();
            if (_options.Headless) GameLoop.Shutdown();
            AppWiring.Stop();
            PlayerPrefs.Close();
            Log.CloseFile();
        }
        _report.Frames = frames;
        if (!_bootsToMenu) _report.StartFrames = Math.Max(0, _sceneStart);
        // A replay reports the recorded run's start-up, which it did not play.
        if (_replay?.Header["startFrames"] is { } recordedStart) _report.StartFrames = (int)recordedStart;
        _report.RealSeconds = _clock.Elapsed.TotalSeconds;
        AppWiring.FillReport(_report);
        bool recorded = true;
        foreach (var r in _recorders)
        {
            bool any = r.Finish();
            if (r.IsFile) recorded = any;
        }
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
        if (!recorded) throw new StartupException($"no level was played, so there is no replay to write to {Path.GetFullPath(_options.Record!)}", exitCode: Program.Failed);
        if (_player is { Started: false }) throw new StartupException($"the run ended before the recorded level \"{_replay!.Level}\" began", exitCode: Program.Failed);
        return 0;
    }

    private ReplayFile? _replay;
    private ReplayPlayer? _player;
    private readonly List<ReplayRecorder> _recorders = new();

    /// <summary>
    /// Sets the run up as the recorded one: its seed and level, its ads' stand-in, no publisher SDK and no analytics
    /// files (a replay fetches nothing and sends nothing) and, unless --data-dir says otherwise, a data folder of its own, returned.
    /// </summary>
    private string? PrepareReplay(ReplayFile replay)
    {
        _options.Seed = replay.RunSeed;
        _options.Scene = replay.Level;
        _options.Sdk.Enabled = false;
        _options.Analytics.WriteFiles = false;
        ReplayHeader.ApplyAds(replay.Header, _options);
        if (!_options.Headless && replay.Header["view"] is System.Text.Json.Nodes.JsonObject view)
        {
            _options.Width = Math.Clamp((int)view["width"]!, AppOptions.MinWindow, AppOptions.MaxWindow);
            _options.Height = Math.Clamp((int)view["height"]!, AppOptions.MinWindow, AppOptions.MaxWindow);
        }
        return _options.DataDir is null ? Directory.CreateTempSubdirectory("hordekeep-replay-").FullName : null;
    }

    /// <summary>Just before the recorded level loads: its progress, how often it had been played, the remote settings it had.</summary>
    private void RestoreRecordedStart(string level)
    {
        var start = Game.Level.LevelStart.FromJson(_replay!.Start, _replay.RunSeed);
        Engine.Random.SetPlayed(level, start.play - 1);
        ReplayHeader.RestoreStore(_replay.Header);
        start.Restore();
        // The worn skin, hat and castle (and the castle's stats) were taken from the store at boot.
        Core.Managers.Database.Instance?.RestoreWorn();
        ReplayHeader.AdoptTuner(_replay.Header);
    }

    private void OnReplayLevelBegan(Game.Level.LevelStart start)
    {
        if (_player is null || _player.Started) return;
        _player.Started = true;
        var clock = _replay!.Header["clock"]!;
        Time.Resume(BitConverter.Int32BitsToSingle((int)clock["realtime"]!), BitConverter.Int32BitsToSingle((int)clock["unscaled"]!));
        if (start.seed != (int)_replay.Start["seed"]!)
            Log.Warning($"The replay's level stream was seeded {(int)_replay.Start["seed"]!}, this run's {start.seed}: it will not play the same");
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
    private static Game.Scenes.ContentSet ReadContent(string? editing)
    {
        // A level the editor is asked to open must be there; its faults are the editor's to show.
        if (editing is not null && !Game.Level.LevelSceneReader.Exists(editing))
            throw new ArgumentException($"--edit: there is no level file {Path.Combine(Application.contentPath, "scenes", editing + ".json")} (the editor's New makes a level)");
        try
        {
            Game.Level.LevelContentCheck.ReadAll(editing);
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
        if (_recorders.Count > 0) host.BeforeTick = BeforeTick;
        SceneManager.LoadSceneImmediate(startScene);
        if (!_bootsToMenu && !host.RunUntil(() => _sceneStart >= 0, MaxStartFrames))
            throw new StartupException($"the start-up did not reach \"{_startScene}\" within {MaxStartFrames} frames", exitCode: Program.Failed);
        if (_player is not null)
        {
            // The recorded frames, and nothing else, play the level: the run ends with them.
            host.Feed = _player.Next;
            return host.Run(int.MaxValue);
        }
        int offset = host.Frames;
        foreach (var tap in ParseTaps(_options.Taps)) host.Schedule(tap with { Frame = tap.Frame + offset });
        int limit = _options.Frames ?? 600;
        return host.Run(limit, () => AppWiring.ShouldStop(_options));
    }

    private void BeforeTick(float delta)
    {
        foreach (var r in _recorders) r.BeforeTick(delta);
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
        var bar = _player is null ? null : new Engine.Raylib.ReplayBar();
        void Tick(float delta)
        {
            if (_player is { Started: true } player && bar is not null)
            {
                player.PlayInWindow(bar.Poll(player.Ended));
                return;
            }
            // Steps of whole tenths of a millisecond: a replay stores each in two bytes and plays it exactly.
            delta = Hordekeep.Engine.Headless.FrameCodec.Quantise(delta);
            BeforeTick(delta);
            GameLoop.Tick(delta);
        }
        Func<Action<Engine.UI.IUIDrawList>, Action<Engine.UI.IUIDrawList>>? overlay = bar is null || _player is null ? null
            : ui => bar.Over(ui, () => (_player.PlayedSeconds, _player.TotalSeconds, _player.Ended));
        int frames = WindowRunner.Run(_options, startScene, Pointer, () =>
        {
            // --frames counts from the chosen scene's first frame; 0 ends the run after the first frame drawn.
            bool done = _options.Frames is { } limit && _sceneStart >= 0 && Time.frameCount - _sceneStart >= Math.Max(1, limit);
            if (done || AppWiring.ShouldStop(_options)) Application.Quit();
        }, shots is null ? null : shots.Due, Tick, overlay);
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
