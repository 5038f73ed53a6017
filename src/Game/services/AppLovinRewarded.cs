/*
 * Keeps one rewarded video loaded and runs the caller's callback when the network reports a
 * reward. Construction subscribes to the rewarded events and requests the first video; afterwards
 * the events request each replacement, with a growing delay only after failed loads. Show stores
 * the callback, and OnReward alone consumes it, so closing the video does not pay by itself.
 * Handlers act only on their own unit id.
 */
using Hordekeep.Engine.Platform;

namespace Core.Managers;

/// <summary>The rewarded-video ad unit: loads at once, reloads with back-off after failures, pays through a callback.</summary>
public sealed class AppLovinRewarded
{
    private readonly string _rewardedId;
    private readonly IAdMediation _mediation;
    private readonly AppLovinHelper _appLovinHelper;
    private int _retryAttempt;
    private Action? _rewardedCallback;

    public AppLovinRewarded(string rewardedId, AppLovinHelper appLovinHelper, IAdMediation mediation)
    {
        _rewardedId = rewardedId;
        _appLovinHelper = appLovinHelper;
        _mediation = mediation;
        // The handlers are attached before the load below, which could otherwise report its result
        // to nobody.
        var events = mediation.Rewarded;
        events.OnAdLoaded += OnLoaded;
        events.OnAdLoadFailed += OnLoadFailed;
        events.OnAdDisplayFailed += OnDisplayFailed;
        events.OnAdHidden += OnHidden;
        events.OnAdReceivedReward += OnReward;
        LoadRewardedAd();
    }

    /// <summary>Consecutive load failures.</summary>
    public int RetryAttempt => _retryAttempt;

    /// <summary>
    /// AppLovinHelper compares this by reference with the platform's current network to decide
    /// whether the wrappers are out of date.
    /// </summary>
    internal IAdMediation Mediation => _mediation;

    public bool IsReady() => _mediation.IsRewardedAdReady(_rewardedId);

    /// <summary>Shows the video; false (and nothing stored) when none is loaded.</summary>
    public bool Show(Action? callback)
    {
        if (!IsReady()) return false;
        // Set before the video starts, so that a reward raised during the call finds its callback.
        _rewardedCallback = callback;
        _mediation.ShowRewardedAd(_rewardedId);
        return true;
    }

    public void LoadRewardedAd() => _mediation.LoadRewardedAd(_rewardedId);

    /// <summary>
    /// Undoes the constructor's subscriptions one for one; a handler added there must be removed
    /// here too, or a replaced wrapper would still react.
    /// </summary>
    internal void Unsubscribe()
    {
        var events = _mediation.Rewarded;
        events.OnAdLoaded -= OnLoaded;
        events.OnAdLoadFailed -= OnLoadFailed;
        events.OnAdDisplayFailed -= OnDisplayFailed;
        events.OnAdHidden -= OnHidden;
        events.OnAdReceivedReward -= OnReward;
    }

    private void OnLoaded(string unit)
    {
        if (unit == _rewardedId) _retryAttempt = 0;
    }

    private void OnLoadFailed(string unit, string error)
    {
        if (unit != _rewardedId) return;
        // The count grows before it is used, giving waits of 2, 4 and 8 seconds for three failures
        // in a row; OnLoaded sets it back to zero.
        _retryAttempt++;
        _appLovinHelper.After(AppLovinHelper.RetryDelay(_retryAttempt), LoadRewardedAd);
    }

    private void OnDisplayFailed(string unit, string error)
    {
        if (unit == _rewardedId) LoadRewardedAd();
    }

    private void OnHidden(string unit)
    {
        if (unit == _rewardedId) LoadRewardedAd();
    }

    private void OnReward(string unit)
    {
        if (unit != _rewardedId) return;
        var callback = _rewardedCallback;
        // Emptying the field first makes one Show pay at most once, even if the event repeats, and
        // lets the callback start another Show.
        _rewardedCallback = null;
        callback?.Invoke();
    }
}
