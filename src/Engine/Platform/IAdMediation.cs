namespace Hordekeep.Engine.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// An ad-mediation network as the game sees it: start-up, then load / ready / show per ad unit, a banner,
/// a debugging screen, and per-format events.
/// </summary>
public interface IAdMediation
{
    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void InitializeSdk();
    bool IsInitialized { get; }
    /// <summary>Raised once per initialise request that completes.</summary>
    event Action? OnSdkInitialized;

    AdCallbacks Rewarded { get; }
    AdCallbacks Interstitial { get; }
    AdCallbacks Banner { get; }

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void ShowMediationDebugger();
}
