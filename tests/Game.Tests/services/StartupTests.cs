/*
 * Runs the game's start-up chain and checks what is sent, logged and initialised when it goes
 * well, when the network is off, when the SDK core fails and when the SDK or logging is switched
 * off. Most tests go through RunChain, which places the tuner, creates the managers and steps
 * frames until the chain has completed. Analytics calls are caught by the recorder from
 * ServicesTest, and log lines are read back from the engine. The common rule is that the session
 * events go out whatever else fails.
 */
using Core.Data;
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.GameTests.Services;

public class StartupTests : ServicesTest
{
    private readonly OfflineSdk _sdk = new();

    public override void Dispose()
    {
        base.Dispose();
        _sdk.Dispose();
        // The flag is static and the chain turns it off when logging is disabled, so it is
        // restored for later tests.
        Log.Enabled = true;
    }

    /// <summary>The persistent managers, a tuner and the start-up manager on the offline SDK; runs the chain to its end.</summary>
    private GameInitializeManager RunChain(bool enableLogging = true, bool sdk = true, Action<TunerManager>? arrange = null)
    {
        // The tuner is made before the chain exists, so arrange can subscribe to its events before
        // any of them is raised.
        var tuner = new GameObject("TunerManager").AddComponent<TunerManager>();
        arrange?.Invoke(tuner);
        var services = new GameServices { Startup = new StartupSettings { AndroidKey = OfflineSdk.Key, SdkOptions = _sdk.Options, SdkEnabled = sdk, EnableLogging = enableLogging } };
        services.EnsureCreated();
        var startup = services.CreateStartupManager();
        // SDK work finishes on other threads, so this waits for completion instead of a fixed
        // number of frames. Startup may still be null at first, which the pattern counts as not
        // finished.
        Assert.True(Host.Settle(() => startup.Startup is { IsCompleted: true }), "the start-up chain did not finish");
        return startup;
    }

    [Fact]
    public void The_boot_scene_sets_the_pacing_registers_the_channel_and_sends_the_session_events()
    {
        Game.Level.BootScene.Register(new GameServices
        {
            AdUnits = new AdUnitSettings { SdkKey = "ads-key", AndroidRewardedId = "rewarded-7" },
            Analytics = new AnalyticsSettings { ApiKey = "product-key", ServerUrl = "http://product.test/" },
        });
        // An empty menu scene, registered so that a change to it from the boot scene has somewhere
        // to go.
        SceneManager.Register(SceneNames.Menu, _ => { });
        SceneManager.LoadSceneImmediate(SceneNames.Boot);
        Host.Run(5);

        // The scene's context was filled while the scene was built, before the scene woke.
        var context = global::Game.Scenes.SceneContext.Find()!;
        Assert.NotNull(context.analytics);
        Assert.Same(AnalyticsManager.Inctance, context.analytics);
        Assert.NotNull(context.ads);
        // The context must hold the very manager that the singleton gives, not a second copy.
        Assert.Same(ADManager.Instance, context.ads);
        // The managers were made with the settings the boot scene was handed.
        Assert.Equal(("ads-key", "rewarded-7"), (AppLovinHelper.Instance!.sdkKey, AppLovinHelper.Instance.androidRewardedId));
        Assert.Equal(("product-key", "http://product.test/"), (context.analytics!.apiKey, context.analytics.serverUrl));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, Application.vSyncCount);
        Assert.Equal(["session_first", "session_start"], Analytics.Names(RecordingAnalytics.Product));
        var channel = Assert.Single(PlatformServices.Notifications.Channels);
        Assert.Equal(new NotificationChannel("notification", "notification", "game notification"), channel);
    }

    [Fact]
    public void Offline_first_start_logs_the_tuner_failure_after_its_end_event_and_still_starts_tracker_and_analytics()
    {
        // Two sources append to this one list, the log handler and the tuner's end event, so its
        // contents show which came first.
        var order = new List<string>();
        Log.MessageLogged += (level, text) => { if (text.StartsWith("Tuner Initialize Error ", StringComparison.Ordinal)) order.Add("error"); };
        bool trackerUpWhenSessionSent = false;
        // Samples the tracker's state at the moment the event arrives. A check after the chain
        // could not tell whether the tracker was up before or after the event.
        Analytics.OnEvent = name => { if (name == "session_first") trackerUpWhenSessionSent = Loglark.IsInitialized; };

        RunChain(arrange: t => t.OnInitializationEnd += () => order.Add("end"));

        Assert.True(Varnis.IsInitialized);
        Assert.Equal(["end", "error"], order);
        var error = Assert.Single(Lines(LogLevel.Error), l => l.StartsWith("Tuner Initialize Error ", StringComparison.Ordinal));
        // The store starts empty and no ConfigDocument is set, so there is neither a cached nor a
        // fetched configuration to use.
        Assert.Contains("Config cache is empty", error);
        Assert.Contains("TunerException", error); // the full text: type, message and trace
        Assert.Contains(" at ", error);
        Assert.Null(TunerManager.Instance!.Config);
        Assert.True(Loglark.IsInitialized);
        Assert.True(trackerUpWhenSessionSent);
        // The same two events reach the tracker's queue, in the order in which analytics sends
        // them.
        Assert.Equal(["session_first", "session_start"], LoglarkStorage.Events.Values.Select(e => e.Name));
        Assert.Contains(LoglarkStorage.UserProps.Values, p => p.Name == "__last_session__");
        // The SDK key must not show up in any logged line, error traces included.
        Assert.DoesNotContain(Logged, l => l.text.Contains(OfflineSdk.Key));
    }

    [Fact]
    public void A_failed_sdk_core_is_logged_and_the_chain_goes_on()
    {
        // Only the store is replaced by a broken one; the log, device info and refusing network
        // handler are shared with the offline SDK. RunChain is not used because it passes
        // _sdk.Options.
        var failing = new VarnisOptions
        {
            Store = new ThrowingStore(),
            Log = _sdk.Options.Log,
            DeviceInfo = _sdk.Options.DeviceInfo,
            HttpHandler = _sdk.Options.HttpHandler,
        };
        var tuner = new GameObject("TunerManager").AddComponent<TunerManager>();
        var services = new GameServices { Startup = new StartupSettings { AndroidKey = OfflineSdk.Key, SdkOptions = failing } };
        services.EnsureCreated();
        var startup = services.CreateStartupManager();
        Assert.True(Host.Settle(() => startup.Startup is { IsCompleted: true }));

        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("Varnis Initialize Error ", StringComparison.Ordinal) && l.Contains("store is broken"));
        // The tracker depends on the core, so the core's failure shows up a second time as this
        // message, and the tracker stays off.
        Assert.Contains(Lines(LogLevel.Error), l => l == "Loglark require VarnisSdk initialization");
        Assert.False(Loglark.IsInitialized);
        // Without the core there is no configuration either, yet the chain completes and analytics
        // starts.
        Assert.Null(tuner.Config);
        Assert.Contains("session_start", Analytics.Names(RecordingAnalytics.Product));
    }

    [Fact]
    public void With_logging_off_none_of_the_start_up_messages_reach_the_log()
    {
        RunChain(enableLogging: false);

        Assert.False(Log.Enabled);
        // The SDK is still offline here, so the tuner failure that is logged in the offline test
        // happens without leaving a line.
        Assert.Empty(Logged);
        // Proves that the silence is not due to a chain that never ran.
        Assert.Contains("session_start", Analytics.Names(RecordingAnalytics.Product));
    }

    [Fact]
    public void With_the_sdk_off_analytics_still_starts_and_nothing_is_requested()
    {
        RunChain(sdk: false);

        Assert.False(Varnis.IsInitialized);
        // The handler counts a request before refusing it, so zero means that none was even
        // attempted.
        Assert.Equal(0, _sdk.Requests);
        Assert.Equal(["session_first", "session_start"], Analytics.Names(RecordingAnalytics.Product));
        // No configuration can come: lookups give their fallbacks as for settings switched off, without errors.
        Assert.False(TunerManager.Instance!.GetLongValue(TunerKeys.FirstInterLevel, out var level));
        // A failed lookup returns false and sets its out value to long.MinValue, so callers must
        // check the result before using the number.
        Assert.Equal(long.MinValue, level);
        // Unlike a refused network, a switched-off SDK is no error and logs none.
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Fails on every read, write and save, so the SDK core cannot get past its first use of the
    /// store.
    /// </summary>
    private sealed class ThrowingStore : IKeyValueStore
    {
        /// <summary>
        /// The message is what the failed-core test looks for in the log, so the two texts must
        /// stay the same.
        /// </summary>
        private static IOException Broken() => new IOException("store is broken");
        public int GetInt(string key, int defaultValue) => throw Broken();
        public void SetInt(string key, int value) => throw Broken();
        public float GetFloat(string key, float defaultValue) => throw Broken();
        public void SetFloat(string key, float value) => throw Broken();
        public string GetString(string key, string defaultValue) => throw Broken();
        public void SetString(string key, string value) => throw Broken();
        public bool HasKey(string key) => throw Broken();
        public void DeleteKey(string key) => throw Broken();
        public void Save() => throw Broken();
    }
}
