using Core.Managers;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Game.Services;

/// <summary>
/// The boot scene's start-up manager: frame pacing, the log switch, the notification channel, then the service
/// chain SDK core → remote settings → event tracker → analytics, each step awaited, each failure logged
/// without stopping the chain. Nothing in the game waits for it.
/// </summary>
public class GameInitializeManager : MonoBehaviour
{
    public const string ChannelId = "notification";

    public ILocalNotifications? notificationsManager;
    /// <summary>The SDK keys per platform (settings; sent only as the bearer token, never logged).</summary>
    public string varnisSDKKeyAndroid = "";
    public string varnisSDKKeyIOS = "";
    public AnalyticsManager? analyticsManager;
    /// <summary>The boot routine beside this manager in the boot scene; this manager does not use it.</summary>
    public MonoBehaviour? preInitManager;
    public TunerManager? tunerManager;
    public AppLovinHelper? appLovinHelper;
    public bool enableLogging = true;

    /// <summary>The SDK's platform (store, log, device, URLs); null starts it on its defaults.</summary>
    public VarnisOptions? sdkOptions;

    /// <summary>False leaves the publisher SDK off; analytics still starts.</summary>
    public bool sdkEnabled = true;

    /// <summary>The running start-up chain (tests await it).</summary>
    public Task? Startup { get; private set; }

    protected override void Awake()
    {
        // Kept across loads: the chain goes on after the boot scene has handed over to the menu or a chosen level.
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        Application.vSyncCount = 0;
        Log.Enabled = enableLogging;
        // With the publisher SDK off no configuration can arrive: the remote settings count as off instead of
        // failing, so each lookup answers its fallback without an error line.
        if (!sdkEnabled && (tunerManager != null ? tunerManager : TunerManager.Instance) is { } tuner) tuner.isEnabled = false;
        SDKInitialize();
    }

    public void SDKInitialize()
    {
        var notifications = notificationsManager ?? PlatformServices.Notifications;
        notifications.Initialize([new NotificationChannel(ChannelId, "notification", "game notification")]);
        Startup = VarnisInitialize();
    }

    public async Task VarnisInitialize()
    {
        if (sdkEnabled)
        {
            // The desktop build is the phone build as far as the publisher is concerned.
            var key = Application.platform == "ios" ? varnisSDKKeyIOS : varnisSDKKeyAndroid;
            try
            {
                var varnis = sdkOptions is not null ? Varnis.Initialize(key, sdkOptions) : Varnis.Initialize(key);
                // The user properties load before the first network request: the event queue opens now, so the
                // events of a start held up by a slow geo or config answer are kept, not dropped.
                try { Loglark.Open(); }
                catch (Exception e) { Log.Service(LogLevel.Error, "Loglark Initialize Error " + e); }
                await varnis;
            }
            catch (Exception e) { Log.Service(LogLevel.Error, "Varnis Initialize Error " + e); }

            try
            {
                var tuner = tunerManager != null ? tunerManager : TunerManager.Instance;
                if (tuner is not null) await tuner.Initialize();
            }
            catch (Exception e) { Log.Service(LogLevel.Error, "Tuner Initialize Error " + e); }

            try { Loglark.Initialize(); }
            catch (Exception e) { Log.Service(LogLevel.Error, "Loglark Initialize Error " + e); }
        }

        var analytics = analyticsManager != null ? analyticsManager : AnalyticsManager.Inctance;
        if (analytics is null) return;
        try { await analytics.Initialize(); }
        catch (Exception e) { Log.Error("Analytics Initialize Error " + e); }
    }
}
