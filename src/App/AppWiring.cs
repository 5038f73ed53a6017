using Hordekeep.Engine;

namespace Hordekeep.App;

/// <summary>Connects the game's scenes and services to this run.</summary>
internal static class AppWiring
{
    public const string BootScene = "Boot";
    public const string MenuScene = "Menu";

    /// <summary>
    /// Registers the scenes with the run's content and services; returns the scene the run was asked to start in,
    /// or null for the menu. Every run loads the boot scene first and passes through its start-up; the boot then
    /// goes on to the chosen scene instead of the menu. Touches no file: a level index past the level list or an
    /// unknown scene is a bad option (an <see cref="ArgumentException"/>), refused before the data folder is made.
    /// </summary>
    public static string? RegisterScenes(AppOptions options, Game.Scenes.ContentSet content, Game.Services.GameServices services, Action<string>? beforeScene = null)
    {
        // The scene must be known before it is asked for; the levels' resolver is registered with the rest.
        Game.Services.GameScenes.Register(content, services);
        if (options.Edit is { } level)
        {
            Game.Editor.EditorSession.Level = level;
            Game.Editor.EditorBalance.Launch = EditorGames.Launch;
            Game.Editor.EditorBalance.Replay = EditorGames.Replay;
        }
        var chosen = options.Edit is not null ? Game.Editor.EditorSession.SceneName : Game.Level.LevelRun.ResolveStartScene(options.LevelIndex, options.Scene);
        if (chosen == BootScene) chosen = null;
        Game.Services.GameScenes.Register(content, services, new Game.Scenes.StartChoice { Scene = chosen, BeforeScene = beforeScene });
        return chosen;
    }

    /// <summary>
    /// Hooks the run's scripted parts (level run, scripted player, screens seen) once the preferences are open; a
    /// replay's level run plays the recorded script instead, and only the replay's end stops the run.
    /// </summary>
    public static void Start(AppOptions options, ReplayPlayer? replay = null)
    {
        _replaying = replay is not null;
        // Every run has its level run: it samples the leaders for the report, steers when asked and knows when a
        // scripted run is over. Made in every run, a player's and a replay's, so both hold the same objects.
        _run = new Game.Level.LevelRun(options.Autopilot, pressStart: false) { tapToStart = options.Autopilot };
        if (replay is not null) _run.playback = replay.Script;
        _run.Attach();
        Screens.Clear();
        Game.UI.UIScreens.Shown -= OnScreenShown;
        Game.UI.UIScreens.Shown += OnScreenShown;
        // Coins of a win the last run closed on before they were claimed.
        Core.Data.PendingClaim.Settle();
        Play = replay is null && (options.PressStart || options.Autopilot)
            ? new ScriptedPlay(steer: !options.Autopilot, pressStart: options.PressStart)
            {
                takeAds = options.AutopilotAds,
                tapLevel = !options.Autopilot,
                // Each screen stays until its picture is taken.
                readSeconds = options.ScreensDir is null ? 0.5f : (float)ScreenShots.SettleSeconds + 0.3f,
            }
            : null;
    }

    private static Game.Level.LevelRun? _run;
    private static bool _replaying;

    /// <summary>Tells <paramref name="start"/> and <paramref name="stick"/> what the level run's script did each frame (recordings).</summary>
    public static void OnScript(Action start, Action<float, float> stick)
    {
        if (_run is null) return;
        _run.scriptedStart = start;
        _run.scriptedStick = stick;
    }
    private static readonly List<string> Screens = new();
    private static int _backInMenuFrame = -1;

    /// <summary>The scripted player of this run, if it has one.</summary>
    public static ScriptedPlay? Play { get; private set; }

    private static void OnScreenShown(string name) => Screens.Add(name);

    /// <summary>
    /// The run's services with their settings (ad units, analytics, the start-up chain's); the boot scene's builder
    /// creates the managers with them and its start-up manager runs the chain, whatever scene the run goes on to.
    /// Touches no file; <see cref="InstallPlatform"/> installs the platform stand-ins once the data folder is there.
    /// </summary>
    public static Game.Services.GameServices CreateServices(AppOptions options)
    {
        var device = _device = new DesktopDeviceInfo(Application.persistentDataPath);
        var sdkOptions = !options.Sdk.Enabled ? null : new VarnisSdk.Core.VarnisOptions
        {
            Store = new PrefsKeyValueStore(),
            Log = new EngineSdkLog(),
            DeviceInfo = device,
            CollectorBaseUrl = options.Sdk.CollectorUrl,
            ConfigBaseUrl = options.Sdk.ConfigUrl,
            GeoUrl = options.Sdk.GeoUrl,
            Random = options.Seed is { } seed ? new VarnisSdk.Core.SystemSdkRandom(seed) : null,
            QueueMaxRecords = options.Sdk.QueueMaxRecords,
            UploadBatchMaxCount = options.Sdk.UploadBatchMaxCount,
            UploadBatchMaxBytes = options.Sdk.UploadBatchMaxBytes,
            QueueMaxBytes = options.Sdk.QueueMaxBytes,
            GeoTimeoutMs = options.Sdk.GeoTimeoutMs,
            ConfigTimeoutMs = options.Sdk.ConfigTimeoutMs,
            CollectorTimeoutMs = options.Sdk.CollectorTimeoutMs,
            ConfigMaxBytes = options.Sdk.ConfigMaxBytes,
        };
        var ads = options.Ads;
        return new Game.Services.GameServices
        {
            AdUnits = new Game.Services.AdUnitSettings
            {
                SdkKey = ads.SdkKey,
                AndroidRewardedId = ads.AndroidRewardedId,
                AndroidInterstitialId = ads.AndroidInterstitialId,
                AndroidBannerId = ads.AndroidBannerId,
                IosRewardedId = ads.IosRewardedId,
                IosInterstitialId = ads.IosInterstitialId,
                IosBannerId = ads.IosBannerId,
            },
            Analytics = new Game.Services.AnalyticsSettings
            {
                ApiKey = options.Analytics.ProductApiKey,
                ServerUrl = options.Analytics.ProductServerUrl,
            },
            Startup = new Game.Services.StartupSettings
            {
                AndroidKey = options.Sdk.AndroidKey,
                IosKey = options.Sdk.IosKey,
                SdkOptions = sdkOptions,
                SdkEnabled = options.Sdk.Enabled,
            },
        };
    }

    private static DesktopDeviceInfo? _device;

    /// <summary>Installs the platform stand-ins (ads, analytics files in the data folder) for the services made by <see cref="CreateServices"/>.</summary>
    public static void InstallPlatform(AppOptions options)
    {
        var device = _device ?? new DesktopDeviceInfo(Application.persistentDataPath);
        PlatformWiring.Install(options, Application.persistentDataPath, device.DeviceUniqueIdentifier);
        _servicesStarted = options.Sdk.Enabled;
        _exitUploadTimeoutMs = options.Sdk.ExitUploadTimeoutMs;
    }

    private static bool _servicesStarted;
    private static int _exitUploadTimeoutMs;

    /// <summary>
    /// A run with the autopilot ends back in the menu once the result's panels are answered (or when the
    /// level ran too long); a chosen level without it ends a few seconds after its result, unless --frames says
    /// how long the run is (to tap the result's panels, say).
    /// </summary>
    public static bool ShouldStop(AppOptions options)
    {
        if (_run is null || _replaying) return false;
        if (options.Autopilot && Play is { } play)
        {
            if (!play.BackInMenu) return _run.ShouldStopWithoutResult();
            if (_backInMenuFrame < 0) _backInMenuFrame = Time.frameCount;
            // A few frames so the menu has drawn itself.
            return Time.frameCount - _backInMenuFrame >= 30;
        }
        return options.LevelIndex.HasValue && options.Frames is null && _run.ShouldStop();
    }

    public static void FillReport(AppReport report)
    {
        _run?.Contribute(report.Set);
        _run?.Detach();
        _run = null;
        report.Set("screens", new System.Text.Json.Nodes.JsonArray(Screens.Select(s => (System.Text.Json.Nodes.JsonNode?)s).ToArray()));
        report.Set("coins", _coinsAtExit);
        Game.UI.UIScreens.Shown -= OnScreenShown;
        Play?.Detach();
        _backInMenuFrame = -1;
    }

    private static int _coinsAtExit;

    public static void Stop()
    {
        _coinsAtExit = PlayerPrefs.GetInt(Core.Data.Names.Score);
        if (_servicesStarted)
        {
            Game.Services.ServicesStartup.Flush();
            SdkExitUpload.Run(_exitUploadTimeoutMs);
        }
        _servicesStarted = false;
        PlatformWiring.Close();
    }
}
