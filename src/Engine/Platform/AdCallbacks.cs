namespace Hordekeep.Engine.Platform;

/// <summary>
/// The events the mediation network raises for one ad format, each with the ad unit id. The network raises
/// them on the main thread.
/// </summary>
public sealed class AdCallbacks
{
    public event Action<string>? OnAdLoaded;
    public event Action<string, string>? OnAdLoadFailed;
    public event Action<string>? OnAdDisplayed;
    public event Action<string, string>? OnAdDisplayFailed;
    public event Action<string>? OnAdClicked;
    public event Action<string>? OnAdHidden;
    public event Action<string, double>? OnAdRevenuePaid;
    /// <summary>Rewarded videos only: the reward was earned.</summary>
    public event Action<string>? OnAdReceivedReward;

    internal void Loaded(string unit) => OnAdLoaded?.Invoke(unit);
    internal void LoadFailed(string unit, string error) => OnAdLoadFailed?.Invoke(unit, error);
    internal void Displayed(string unit) => OnAdDisplayed?.Invoke(unit);
    internal void DisplayFailed(string unit, string error) => OnAdDisplayFailed?.Invoke(unit, error);
    internal void Clicked(string unit) => OnAdClicked?.Invoke(unit);
    internal void Hidden(string unit) => OnAdHidden?.Invoke(unit);
    internal void RevenuePaid(string unit, double revenue) => OnAdRevenuePaid?.Invoke(unit, revenue);
    internal void ReceivedReward(string unit) => OnAdReceivedReward?.Invoke(unit);

    /// <summary>Drops every handler (a test or a new run starts clean).</summary>
    internal void Clear()
    {
        OnAdLoaded = null; OnAdLoadFailed = null; OnAdDisplayed = null; OnAdDisplayFailed = null;
        OnAdClicked = null; OnAdHidden = null; OnAdRevenuePaid = null; OnAdReceivedReward = null;
    }
}
