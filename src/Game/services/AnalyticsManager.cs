/*
 * Turns game actions into named events with ordered parameters and passes each to up to four
 * analytics back-ends. The public event methods funnel through the SendEvent overloads, which
 * gather parameters in a list and hand it to Send, where delivery and failure handling live.
 * Initialize must run before the first two back-ends receive anything; the other two do not depend
 * on it. The parameter lists are shared between calls, and a flag marks when they are in use so
 * that an event raised during another gets lists of its own.
 */
using Core.Patterns;
using System.Globalization;
using System.Text.Json.Nodes;
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using VarnisSdk.Loglark;

namespace Core.Managers;

/// <summary>
/// The one entry through which the game reports what the player does. Every event goes, in this order, to the
/// product-analytics back-end (once started), the app-platform back-end (once its dependencies were confirmed),
/// the mobile-analytics back-end and the publisher's event tracker.
/// </summary>
public class AnalyticsManager : MonoBehaviour
{
    /// <summary>The first manager that woke, or null (callers then skip analytics).</summary>
    public static AnalyticsManager? Inctance => One.Current;

    private static readonly SingleInstance<AnalyticsManager> One = new(SecondInstance.StayUnregistered, keepAcrossLoads: true);

    /// <summary>The product-analytics key (a setting; never logged).</summary>
    public string apiKey = "";

    /// <summary>The product-analytics service endpoint (a setting).</summary>
    public string serverUrl = "";

    /// <summary>
    /// Null until Init has finished, which makes Send skip this back-end.
    /// </summary>
    private IProductAnalytics? _client;
    private bool _appPlatformActivated;
    private IAppPlatformAnalytics? _appPlatform;

    // Reused per call so that an event allocates only what its receivers keep.
    private readonly List<KeyValuePair<string, object>> _params = new(8);
    /// <summary>
    /// Text copy of the parameters for the app-platform back-end; like the list above it is cleared
    /// and refilled by later events, so its contents hold only for the duration of one send.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _textParams = new(8);
    /// <summary>
    /// True while an outermost Send is running; Rent and Send read it to decide whether the shared
    /// lists are free.
    /// </summary>
    private bool _sending;

    /// <summary>Whether the app-platform back-end confirmed its dependencies and receives events.</summary>
    public bool IsAppPlatformActivated => _appPlatformActivated;

    protected override void Awake()
    {
        One.Register(this);
    }

    protected override void OnDestroy()
    {
        One.Release(this);
    }

    /// <summary>Starts the back-ends and sends the session events.</summary>
    public async Task Initialize()
    {
        // Runs before the first await, so events sent while the dependency check is pending
        // already reach product analytics.
        Init();
        var appPlatform = PlatformServices.AppPlatformAnalytics;
        bool available;
        // A check that throws counts the same as one that answers false: only this back-end stays
        // off, and the session events below are still sent.
        try { available = await appPlatform.CheckDependenciesAsync(); }
        catch (Exception e)
        {
            Log.Error($"App analytics dependency check failed: {e.Message}");
            available = false;
        }
        if (available)
        {
            appPlatform.SetAnalyticsCollectionEnabled(true);
            _appPlatform = appPlatform;
            _appPlatformActivated = true;
        }
        else Log.Warning("App analytics dependencies are not available: it stays off for this run");
        // Order matters: SessionStart raises the stored count that SessionFirst tests, so swapping
        // them would lose the first-session event.
        SessionFirst();
        SessionStart();
    }

    private void Init()
    {
        // The address, logging and session tracking are set before Initialize is called. The field
        // is assigned last, so if a setup call throws, the client stays null and the exception
        // ends Initialize before any session event.
        var client = PlatformServices.ProductAnalytics;
        client.SetServerUrl(serverUrl);
        client.EnableLogging(true);
        client.TrackSessionEvents(true);
        client.Initialize(apiKey);
        _client = client;
    }

    public void SendEvent(string eventName) => Send(eventName, null);

    /// <summary>Sends <paramref name="eventProps"/> in its enumeration order.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, object> eventProps)
    {
        // Checked before renting, so a null dictionary throws to the caller instead of being
        // swallowed like a back-end failure. An empty dictionary sends an empty list, not null.
        ArgumentNullException.ThrowIfNull(eventProps);
        var list = Rent();
        foreach (var pair in eventProps) list.Add(pair);
        Send(eventName, list);
    }

    /// <summary>Sends the parameters in the order given.</summary>
    public void SendEvent(string eventName, params (string key, object value)[] parameters)
    {
        // Without parameters the back-ends get null rather than an empty list, the same as the
        // overload that takes only a name.
        if (parameters.Length == 0) { Send(eventName, null); return; }
        var list = Rent();
        foreach (var (key, value) in parameters) list.Add(new(key, value));
        Send(eventName, list);
    }

    public void SessionFirst()
    {
        // Only reads the count. With 1 stored the event goes out; after SessionStart has stored 2,
        // the next run sends none.
        if (PlayerPrefs.GetInt(ProgressKeys.SessionCount, ProgressKeys.SessionCountDefault) == 1) SendEvent("session_first");
    }

    public void SessionStart()
    {
        // The event carries the count before the increase: with 4 stored it reports 4 and then
        // saves 5. Send swallows back-end failures, so a failed delivery does not hold the count
        // back.
        int n = PlayerPrefs.GetInt(ProgressKeys.SessionCount, ProgressKeys.SessionCountDefault);
        SendEvent("session_start", ("session_count", n), ("custom_id", PlatformServices.DeviceUniqueIdentifier));
        PlayerPrefs.SetInt(ProgressKeys.SessionCount, n + 1);
        PlayerPrefs.Save();
    }

    public void TutorialStarted() => SendEvent("tutorial_started");

    /// <summary>
    /// The number appears in both the name and the parameters: 3 gives "tutorial_3_started" with
    /// number 3.
    /// </summary>
    public void TutorialNStarted(int number) => SendEvent(Numbered("tutorial_{0}_started", number), ("number", number));

    public void TutorialNCompleted(int number) => SendEvent(Numbered("tutorial_{0}_completed", number), ("number", number));

    public void TutorialCompleted() => SendEvent("tutorial_completed");

#pragma warning disable CA1707 // parameters named after the events' level_id field, as the design gives them
    public void LevelStarted(int level_id) => SendEvent("level_started", ("level_id", level_id));

    public void LevelCompleted(int level_id) => SendEvent("level_completed", ("level_id", level_id));

    public void LevelFailed(int level_id) => SendEvent("level_failed", ("level_id", level_id));

    public void LevelRestart(int level_id) => SendEvent("level_restart", ("level_id", level_id));

    public void LevelPartNStarted(int level_id, int number) =>
        SendEvent(Numbered("level_part_{0}_started", number), ("level_id", level_id), ("number", number));

    public void LevelPartNFinished(int level_id, int number) =>
        SendEvent(Numbered("level_part_{0}_finished", number), ("level_id", level_id), ("number", number));

    public void UsedBooster(int level_id) => SendEvent("used_booster", ("level_id", level_id));
#pragma warning restore CA1707

    public void InterstitialStarted(string placement) => SendEvent("interstitial_started", ("placement", placement));

    public void InterstitialComplete(string placement) => SendEvent("interstitial_complete", ("placement", placement));

    public void RewardedStarted(string placement) => SendEvent("rewarded_started", ("placement", placement));

    public void RewardedComplete(string placement) => SendEvent("rewarded_complete", ("placement", placement));

    public void BannerStarted() => SendEvent("banner_started");

    public void BannerCompleted() => SendEvent("banner_completed");

    public void PurchaseSuccess() => SendEvent("purchase_success");

    public void PurchaseInappSuccess() => SendEvent("purchase_inapp_success");

    public void PurchaseSubscriptionSuccess() => SendEvent("purchase_subscription_success");

    public void SubscriptionShow() => SendEvent("subscription_show");

    /// <summary>
    /// The invariant culture keeps event names identical whatever the device's language settings.
    /// </summary>
    private static string Numbered(string format, int number) => string.Format(CultureInfo.InvariantCulture, format, number);

    /// <summary>The shared parameter list, or a fresh one when an event is sent from inside another.</summary>
    private List<KeyValuePair<string, object>> Rent()
    {
        // An outer event's list may still be read by the back-ends yet to be called, so clearing
        // it here would strip that event of its parameters.
        if (_sending) return new List<KeyValuePair<string, object>>(4);
        _params.Clear();
        return _params;
    }

    private void Send(string eventName, List<KeyValuePair<string, object>>? parameters)
    {
        // Sits outside the try blocks, so a null name reaches the caller as an exception.
        ArgumentNullException.ThrowIfNull(eventName);
        // Remembers whether this call set the flag; a nested call finds it already true and must
        // leave it so.
        bool outer = !_sending;
        _sending = true;
        try
        {
            try
            {
                _client?.LogEvent(eventName, parameters);
                // Text conversion happens only when this back-end is active, and only the
                // outermost call may reuse the shared text list.
                if (_appPlatformActivated && _appPlatform is { } appPlatform) appPlatform.LogEvent(eventName, AsText(parameters, outer));
            }
            catch (Exception e)
            {
                // These two back-ends end the call early on failure; the game itself never sees it.
                Log.Error($"Analytics event {eventName} failed: {e.Message}");
                return;
            }

            try
            {
                // Looked up inside the try, so a failure to obtain the back-end is swallowed too.
                // The buffer is sent after every event instead of being left to fill.
                var mobile = PlatformServices.MobileAnalytics;
                mobile.ReportEvent(eventName, parameters);
                mobile.SendEventsBuffer();
            }
            catch (Exception) { /* the mobile back-end's failures never stop an event */ }

            if (!Loglark.IsInitialized) return; // the tracker drops events until it has started
            try { Loglark.TrackEvent(eventName, ToJson(parameters)); }
            catch (Exception) { /* the tracker's failures never stop an event */ }
        }
        finally
        {
            // Runs on the early returns as well. If a nested call cleared the flag, a further
            // event raised inside the outer one would overwrite the list still in use.
            if (outer) _sending = false;
        }
    }

    /// <summary>
    /// Writes values in the invariant culture, so 0.5 becomes "0.5" on every device, and a null
    /// value becomes empty text. Order and repeated keys are kept.
    /// </summary>
    private List<KeyValuePair<string, string>>? AsText(List<KeyValuePair<string, object>>? parameters, bool reuse)
    {
        if (parameters is null) return null;
        var list = reuse ? _textParams : new List<KeyValuePair<string, string>>(parameters.Count);
        list.Clear();
        foreach (var (key, value) in parameters) list.Add(new(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
        return list;
    }

    /// <summary>
    /// Builds a new object per event, so the tracker may keep it. A repeated key keeps its last
    /// value, unlike in the lists.
    /// </summary>
    private static JsonObject? ToJson(List<KeyValuePair<string, object>>? parameters)
    {
        if (parameters is null) return null;
        var json = new JsonObject();
        foreach (var (key, value) in parameters)
        {
            // Numbers and booleans of the listed types stay typed in the JSON; other types, such
            // as an enum or a decimal, are written as invariant text.
            json[key] = value switch
            {
                null => null,
                string s => JsonValue.Create(s),
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                double d => JsonValue.Create(d),
                float f => JsonValue.Create(f),
                bool b => JsonValue.Create(b),
                _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
            };
        }
        return json;
    }
}
