using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App;

/// <summary>Connects the game's scenes and services to this run.</summary>
internal static class AppWiring
{
    public const string BootScene = "Boot";
    public const string MenuScene = "Menu";

    /// <summary>Registers the scenes and opens the stores; returns the scene to start in.</summary>
    public static string Start(AppOptions options)
    {
        try
        {
            Core.Data.GameContent.LoadCurrent();
        }
        catch (Core.Data.ContentException e)
        {
            throw new StartupException($"the game's content is damaged: {e.Message}", e);
        }
        Game.Services.GameScenes.Register();
        string? start;
        try { start = Game.Level.LevelRun.ResolveStartScene(options.LevelIndex, options.Scene); }
        catch (ArgumentException e) { throw new StartupException(e.Message, e); }

        // A scripted run (autopilot, a chosen level) samples the leaders for the report and knows when to stop.
        if (options.Autopilot || options.LevelIndex.HasValue || options.Scene is not null || options.Report is not null)
        {
            _run = new Game.Level.LevelRun(options.Autopilot, pressStart: false) { tapToStart = options.Autopilot };
            _run.Attach();
        }
        return start ?? BootScene;
    }

    private static Game.Level.LevelRun? _run;

    public static void AttachHeadless(HeadlessHost host, AppOptions options) { }

    /// <summary>Starts the publisher SDK and the remote settings in the background, on the main thread.</summary>
    public static void StartServices(AppOptions options)
    {
        if (!options.Sdk.Enabled) return;
        var sdkOptions = new VarnisSdk.Core.VarnisOptions
        {
            Store = new PrefsKeyValueStore(),
            Log = new EngineSdkLog(),
            DeviceInfo = new DesktopDeviceInfo(Application.persistentDataPath),
            CollectorBaseUrl = options.Sdk.CollectorUrl,
            ConfigBaseUrl = options.Sdk.ConfigUrl,
            GeoUrl = options.Sdk.GeoUrl,
            Random = options.Seed is { } seed ? new VarnisSdk.Core.SystemSdkRandom(seed) : null,
        };
        // The desktop build is the phone build: it uses the Android key.
        var key = options.Sdk.AndroidKey;
        MainThreadContext.Instance.Post(_ => _ = Game.Services.ServicesStartup.Run(key, sdkOptions), null);
        _servicesStarted = true;
        _exitUploadTimeoutMs = options.Sdk.ExitUploadTimeoutMs;
    }

    private static bool _servicesStarted;
    private static int _exitUploadTimeoutMs;

    public static bool ShouldStop(AppOptions options) =>
        _run is not null && (options.Autopilot || options.LevelIndex.HasValue) && _run.ShouldStop();

    public static void FillReport(AppReport report)
    {
        _run?.Contribute(report.Set);
        _run = null;
    }

    public static void Stop()
    {
        if (_servicesStarted)
        {
            Game.Services.ServicesStartup.Flush();
            SdkExitUpload.Run(_exitUploadTimeoutMs);
        }
        _servicesStarted = false;
    }
}
