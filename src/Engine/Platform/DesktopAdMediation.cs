/*
 * Initialise and load requests become queued actions with a due time, and none of them runs until
 * a Tick reaches that time. A full-window unit goes from Idle through Loading to Ready, then
 * Showing and back to Idle; a load without a fill ends in LoadFailed, from which it can be loaded
 * again. Rewarded videos and interstitials share Load, Show and Hide and differ in the callbacks
 * and times passed in, while banners bypass that path. Handlers run synchronously inside these
 * calls, so state is updated before the event that reports it.
 */
namespace Hordekeep.Engine.Platform;

/// <summary>
/// A desktop stand-in for an ad-mediation network. It starts and loads with latency, fills at a set rate, shows
/// one full-window ad at a time with a countdown and a close button, pays rewards at the end of a video and
/// raises the events a real network raises. Every time comes from the game's clock, so a seeded headless run
/// repeats exactly. Call <see cref="Tick"/> once per frame; the window draws <see cref="Showing"/>, the
/// banner and the debugging screen from the state here.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    private readonly AdMediationSettings _settings;
    private readonly Func<double> _clock;
    private readonly System.Random _random;
    private readonly List<(double due, long order, Action action)> _scheduled = new();
    private readonly List<(double due, long order, Action action)> _due = new();
    private readonly Dictionary<string, AdUnitState> _units = new(StringComparer.Ordinal);
    private readonly List<AdUnitState> _unitList = new();
    /// <summary>
    /// Rises by one per queued action and breaks ties between equal due times.
    /// </summary>
    private long _order;
    private bool _initializing;

    public DesktopAdMediation(AdMediationSettings? settings = null, Func<double>? clock = null)
    {
        _settings = settings ?? new AdMediationSettings();
        _clock = clock ?? (static () => Time.realtimeSinceStartup);
        // The seed is read once, here; the other settings are read at each use, so changing them
        // later affects the next request.
        _random = new System.Random(_settings.Seed);
    }

    public AdMediationSettings Settings => _settings;
    public string SdkKey { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public int InitializeRequests { get; private set; }
    public event Action? OnSdkInitialized;

    public AdCallbacks Rewarded { get; } = new();
    public AdCallbacks Interstitial { get; } = new();
    public AdCallbacks Banner { get; } = new();

    /// <summary>The full-window ad on screen, or null.</summary>
    public AdShowing? Showing { get; private set; }

    /// <summary>Ad units in the order the game first used them.</summary>
    public IReadOnlyList<AdUnitState> Units => _unitList;

    public string? BannerUnit { get; private set; }
    public BannerPosition BannerPosition { get; private set; }
    public Color BannerBackground { get; private set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public bool BannerVisible { get; private set; }
    public bool DebuggerOpen { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void InitializeSdk()
    {
        InitializeRequests++;
        // A request made while one is pending is counted but queues nothing. One made after
        // initialisation queues again and raises the event again.
        if (_initializing) return;
        _initializing = true;
        After(_settings.InitLatency, () =>
        {
            _initializing = false;
            IsInitialized = true;
            OnSdkInitialized?.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId) => Load(Unit(adUnitId, AdFormat.Rewarded), Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(Unit(adUnitId, AdFormat.Rewarded), Rewarded, _settings.RewardedLength, _settings.RewardedCloseAfter);

    public void LoadInterstitial(string adUnitId) => Load(Unit(adUnitId, AdFormat.Interstitial), Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public void ShowInterstitial(string adUnitId) =>
        Show(Unit(adUnitId, AdFormat.Interstitial), Interstitial, _settings.InterstitialLength, _settings.InterstitialCloseAfter);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        // Banners are ready at once, with no latency, fill draw or loaded event, and stay Ready
        // while shown.
        unit.Status = AdUnitStatus.Ready;
        BannerUnit = adUnitId;
        BannerPosition = position;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (adUnitId == BannerUnit) BannerBackground = color;
    }

    public void ShowBanner(string adUnitId)
    {
        // A repeated call while the banner is visible does nothing, so shows and revenue count
        // once per appearance.
        if (adUnitId != BannerUnit || BannerVisible) return;
        BannerVisible = true;
        var unit = _units[adUnitId];
        unit.Shows++;
        Banner.Displayed(adUnitId);
        Banner.RevenuePaid(adUnitId, _settings.RevenuePerAd);
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != BannerUnit || !BannerVisible) return;
        BannerVisible = false;
        Banner.Hidden(adUnitId);
    }

    public void ShowMediationDebugger() => DebuggerOpen = true;

    public void CloseMediationDebugger() => DebuggerOpen = false;

    /// <summary>Runs what has come due and moves the ad on screen along its countdown.</summary>
    public void Tick()
    {
        var now = _clock();
        // Due actions run before the countdown, so an ad shown from a loaded handler is already
        // picked up below in this same tick.
        if (_scheduled.Count > 0) RunDue(now);
        if (Showing is not { } ad) return;
        ad.Elapsed = now - ad.StartedAt;
        if (ad.Elapsed < ad.Length) return;
        if (ad.Format == AdFormat.Rewarded && !ad.RewardPaid)
        {
            // Set before the event: with AutoClose off the ad stays up past its length, and later
            // ticks must not pay again.
            ad.RewardPaid = true;
            Rewarded.ReceivedReward(ad.Unit.AdUnitId);
        }
        // The reward handler may have closed this ad or put up another, so hide it only if it is
        // still the one showing.
        if (_settings.AutoClose && ReferenceEquals(Showing, ad)) Hide(ad);
    }

    /// <summary>The player's close button: refused (false) until the ad may be closed.</summary>
    public bool CloseAd()
    {
        if (Showing is not { } ad) return false;
        // Measured afresh, since the clock may have moved on since the last tick.
        ad.Elapsed = _clock() - ad.StartedAt;
        if (!ad.CanClose) return false;
        Hide(ad);
        return true;
    }

    /// <summary>The player taps the ad itself.</summary>
    public void ClickAd()
    {
        if (Showing is { } ad) Callbacks(ad.Format).Clicked(ad.Unit.AdUnitId);
    }

    private void Load(AdUnitState unit, AdCallbacks callbacks)
    {
        // Idle and LoadFailed are the states that accept a load, so a unit has at most one fill
        // pending or in hand.
        if (unit.Status is AdUnitStatus.Loading or AdUnitStatus.Ready or AdUnitStatus.Showing) return;
        unit.Status = AdUnitStatus.Loading;
        unit.Loads++;
        After(_settings.LoadLatency, () =>
        {
            // CreateBanner with the same id can make the unit Ready while its load is pending; the
            // late result is then dropped.
            if (unit.Status != AdUnitStatus.Loading) return;
            // NextDouble lies in [0, 1), so a rate of 1 always fills and 0 never does. The draw
            // happens when the load comes due, so draws follow due order, not request order.
            if (_random.NextDouble() < _settings.FillRate)
            {
                unit.Status = AdUnitStatus.Ready;
                unit.Fills++;
                callbacks.Loaded(unit.AdUnitId);
            }
            else
            {
                unit.Status = AdUnitStatus.LoadFailed;
                unit.LastError = "No fill";
                callbacks.LoadFailed(unit.AdUnitId, unit.LastError);
            }
        });
    }

    /// <summary>
    /// Looks the id up without Unit, so asking about an unknown ad does not add it to the list.
    /// </summary>
    private bool IsReady(string adUnitId) => IsInitialized && _units.TryGetValue(adUnitId, out var unit) && unit.Status == AdUnitStatus.Ready;

    private void Show(AdUnitState unit, AdCallbacks callbacks, double length, double closeAfter)
    {
        string? error = null;
        if (unit.Status != AdUnitStatus.Ready) error = "Ad not ready";
        else if (Showing is not null) error = "Another ad is showing";
        else if (_settings.DisplayFailRate > 0 && _random.NextDouble() < _settings.DisplayFailRate) error = "Display failed";
        if (error is not null)
        {
            // A failed show uses up a ready ad, which must be loaded again; a unit still Loading
            // keeps its status, so its pending load can finish.
            if (unit.Status == AdUnitStatus.Ready) unit.Status = AdUnitStatus.Idle;
            unit.LastError = error;
            callbacks.DisplayFailed(unit.AdUnitId, error);
            return;
        }
        unit.Status = AdUnitStatus.Showing;
        unit.Shows++;
        // The close delay is capped at the length: 8 seconds on a 5 second ad becomes 5, so the ad
        // can be closed once its countdown ends.
        Showing = new AdShowing(unit, _clock(), length, Math.Min(closeAfter, length));
        callbacks.Displayed(unit.AdUnitId);
        callbacks.RevenuePaid(unit.AdUnitId, _settings.RevenuePerAd);
    }

    private void Hide(AdShowing ad)
    {
        // Both states are cleared before the event so that a hidden handler can reload this unit
        // or show another ad straight away.
        Showing = null;
        ad.Unit.Status = AdUnitStatus.Idle;
        Callbacks(ad.Format).Hidden(ad.Unit.AdUnitId);
    }

    private AdCallbacks Callbacks(AdFormat format) => format switch
    {
        AdFormat.Rewarded => Rewarded,
        AdFormat.Interstitial => Interstitial,
        _ => Banner,
    };

    private AdUnitState Unit(string adUnitId, AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        // The format counts only on first use; a known id keeps the one it was created with.
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new AdUnitState(adUnitId, format);
            _units.Add(adUnitId, unit);
            _unitList.Add(unit);
        }
        return unit;
    }

    /// <summary>
    /// With the clock at 10 and a latency of 1, the action is due at 11. Even a zero or negative
    /// delay waits for a tick and never runs inside the call.
    /// </summary>
    private void After(double seconds, Action action) => _scheduled.Add((_clock() + Math.Max(0, seconds), _order++, action));

    private void RunDue(double now)
    {
        _due.Clear();
        // Walking backwards lets RemoveAt shift only entries already visited.
        for (int i = _scheduled.Count - 1; i >= 0; i--)
        {
            if (_scheduled[i].due > now) continue;
            _due.Add(_scheduled[i]);
            _scheduled.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        // List.Sort is not stable and the walk above reversed the entries, so order restores
        // request order among equal times.
        _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        // Actions run from the separate list because they may queue more work; what they add waits
        // for a later tick, even if already due.
        foreach (var (_, _, action) in _due) action();
    }
}
