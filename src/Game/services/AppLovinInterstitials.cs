/*
 * Keeps one interstitial ad unit loaded and tells the caller when an ad has appeared. The
 * constructor subscribes to the network's interstitial events and requests the first ad. After
 * that the events drive the loading: a failed load is retried through AppLovinHelper's delay, and
 * a hidden or undisplayable ad is replaced at once. Show works only while an ad is ready and keeps
 * its callback until the display event arrives. The events carry a unit id, so each handler
 * ignores other units.
 */
using Hordekeep.Engine.Platform;

namespace Core.Managers;

/// <summary>The interstitial ad unit: loads at once, reloads with back-off after failures, reports the display.</summary>
public sealed class AppLovinInterstitials
{
    private readonly string _interstitialsId;
    private readonly IAdMediation _mediation;
    private readonly AppLovinHelper _appLovinHelper;
    private int _retryAttempt;
    private Action? _displayedCallback;

    public AppLovinInterstitials(string interstitialsId, AppLovinHelper appLovinHelper, IAdMediation mediation)
    {
        _interstitialsId = interstitialsId;
        _appLovinHelper = appLovinHelper;
        _mediation = mediation;
        // Subscribing comes before the first load, so a result raised during that call is not
        // missed.
        var events = mediation.Interstitial;
        events.OnAdLoaded += OnLoaded;
        events.OnAdLoadFailed += OnLoadFailed;
        events.OnAdDisplayed += OnDisplayed;
        events.OnAdDisplayFailed += OnDisplayFailed;
        events.OnAdHidden += OnHidden;
        LoadInterstitial();
    }

    /// <summary>Consecutive load failures.</summary>
    public int RetryAttempt => _retryAttempt;

    public bool IsReady() => _mediation.IsInterstitialReady(_interstitialsId);

    /// <summary>Shows the interstitial; false (and nothing stored) when none is loaded.</summary>
    public bool Show(Action? callback)
    {
        if (!IsReady()) return false;
        // Stored before the ad is shown, because the display event may arrive during the call.
        _displayedCallback = callback;
        _mediation.ShowInterstitial(_interstitialsId);
        return true;
    }

    public void LoadInterstitial() => _mediation.LoadInterstitial(_interstitialsId);

    /// <summary>
    /// AppLovinHelper calls this before dropping the wrapper for a new network. The list must match
    /// the constructor's, or the old network would keep calling this object.
    /// </summary>
    internal void Unsubscribe()
    {
        var events = _mediation.Interstitial;
        events.OnAdLoaded -= OnLoaded;
        events.OnAdLoadFailed -= OnLoadFailed;
        events.OnAdDisplayed -= OnDisplayed;
        events.OnAdDisplayFailed -= OnDisplayFailed;
        events.OnAdHidden -= OnHidden;
    }

    private void OnLoaded(string unit)
    {
        if (unit == _interstitialsId) _retryAttempt = 0;
    }

    private void OnLoadFailed(string unit, string error)
    {
        if (unit != _interstitialsId) return;
        // Counted before the delay is computed: the first failure waits 2 seconds, the third 8,
        // the sixth and later 64.
        _retryAttempt++;
        _appLovinHelper.After(AppLovinHelper.RetryDelay(_retryAttempt), LoadInterstitial);
    }

    private void OnDisplayed(string unit)
    {
        if (unit != _interstitialsId) return;
        var callback = _displayedCallback;
        // Cleared before the call, so a repeated event runs nothing and a callback that calls Show
        // again keeps its new callback.
        _displayedCallback = null;
        callback?.Invoke();
    }

    private void OnDisplayFailed(string unit, string error)
    {
        if (unit == _interstitialsId) LoadInterstitial();
    }

    private void OnHidden(string unit)
    {
        if (unit == _interstitialsId) LoadInterstitial();
    }
}
