using Core.Managers;

namespace Game.UI.Menu;

/// <summary>
/// The hub screens' one way to the app-wide ad and analytics managers: each call is skipped when its
/// manager is absent.
/// </summary>
internal static class HubServices
{
    public static void Send(string name, params (string key, object value)[] parameters) =>
        AnalyticsManager.Inctance?.SendEvent(name, parameters);

    /// <summary>Shows a rewarded video; <paramref name="onReward"/> runs only when the reward is paid.</summary>
    public static void ShowRewardAd(string place, Action onReward) => ADManager.Instance?.ShowRewardAd(place, onReward);

    public static bool IsRewardAdReady() => ADManager.Instance?.IsRewardAdReady() ?? false;
}
