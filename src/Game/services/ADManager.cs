using Core.Patterns;
using System.Globalization;
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Core.Managers;

/// <summary>
/// The game's door to ads: rewarded videos on request, interstitials between levels under pacing rules, and the
/// level banner. Every ad is reported to analytics. Times are seconds of the game's clock, so a seeded headless
/// run meets its ads exactly where a player would.
/// </summary>
public class ADManager : MonoBehaviour
{
    private static readonly SingleInstance<ADManager> One = new(SecondInstance.DestroyItself, keepAcrossLoads: true);

    /// <summary>The attribution SDK's scene object: kept inactive until the ad network has started.</summary>
    public GameObject? attributionObject;

    public float afterRewardInterstitialsAdTime = 40f;
    public float firstInterstitialsAdTimeInSession = 15f;
    public float defaultInterstitialsAdTimeInSession = 30f;
    public bool bannerEnabled = true;

    /// <summary>The earliest time (game clock, seconds) at which the next interstitial may be shown.</summary>
    public double actualShowInterstitialsAdTime;

    /// <summary>
    /// The state holder of the level being played, handed in by the level's builder; once that level's scene is
    /// gone it counts as absent.
    /// </summary>
    public ILevelState? levelState;

    private TunerManager? _tuner;
    private IAdMediation? _mediation;

    public static ADManager? Instance => One.Current;

    /// <summary>Whether a full-window ad is on screen now (menus may dim their ad buttons meanwhile).</summary>
    public static bool IsAdShowing => PlatformServices.AdMediation is DesktopAdMediation { Showing: not null };

    protected override void Awake()
    {
        One.Register(this);
    }

    protected override void Start()
    {
        if (TunerManager.Instance is { } tuner)
        {
            _tuner = tuner;
            tuner.OnInitializationEnd += OnTunerInitializationEnd;
        }
        _mediation = PlatformServices.AdMediation;
        if (attributionObject != null && !_mediation.IsInitialized) attributionObject.SetActive(false);
        _mediation.OnSdkInitialized += OnSdkInitialized;
        if (_mediation.IsInitialized) OnSdkInitialized();
        actualShowInterstitialsAdTime = Now() + firstInterstitialsAdTimeInSession;
    }

    protected override void OnDestroy()
    {
        if (_tuner is not null) _tuner.OnInitializationEnd -= OnTunerInitializationEnd;
        if (_mediation is not null) _mediation.OnSdkInitialized -= OnSdkInitialized;
        One.Release(this);
    }

    /// <summary>Shows a rewarded video; <paramref name="callback"/> runs when the reward is paid.</summary>
    /// <returns>True only when the reward was already paid on return; callers act in the callback instead.</returns>
    public bool ShowRewardAd(string place, Action? callback)
    {
        try
        {
            if (Rewarded is not { } rewarded || !rewarded.IsReady()) return false;
            var analytics = AnalyticsManager.Inctance;
            analytics?.SendEvent("ad_impression");
            analytics?.RewardedStarted(place);
            bool complete = false;
            rewarded.Show(() =>
            {
                try { callback?.Invoke(); }
                catch (Exception e) { Log.Exception(e, $"the reward of the {place} ad"); }
                AnalyticsManager.Inctance?.RewardedComplete(place);
                actualShowInterstitialsAdTime = Now() + afterRewardInterstitialsAdTime;
                complete = true;
            });
            return complete;
        }
        catch (Exception e)
        {
            Log.Error($"Rewarded ad {place} failed: {e.Message}");
            return false;
        }
    }

    public bool IsRewardAdReady() => Rewarded is { } rewarded && rewarded.IsReady();

    /// <summary>Shows an interstitial when the pacing time has come.</summary>
    public void ShowInterstitials()
    {
        if (actualShowInterstitialsAdTime <= Now()) ShowInterstitialsAd();
    }

    /// <summary>Shows an interstitial under every rule but the pacing time.</summary>
    public void ShowInterstitialsAd()
    {
        if (Interstitials is not { } interstitials || !interstitials.IsReady()) return;
        if (levelState is not { } game || (game is EngineObject o && !o)) return;
        var state = game.GetState();
        if (state is GameState.InGame or GameState.BeforeGame) return;
        int level = LevelNumber(game);
        if (TunerManager.Instance is { } tuner && tuner.GetLongValue(TunerKeys.FirstInterLevel, out var firstLevel) && level < firstLevel) return;
        var placement = Places.Level + level.ToString(CultureInfo.InvariantCulture);
        var analytics = AnalyticsManager.Inctance;
        analytics?.SendEvent("ad_impression");
        analytics?.InterstitialStarted(placement);
        interstitials.Show(() => AnalyticsManager.Inctance?.InterstitialComplete(placement));
        actualShowInterstitialsAdTime = Now() + defaultInterstitialsAdTimeInSession;
    }

    public void ShowBanner()
    {
        if (!bannerEnabled || Banner is not { } banner) return;
        try
        {
            var analytics = AnalyticsManager.Inctance;
            analytics?.SendEvent("ad_impression");
            analytics?.BannerStarted();
            banner.Show();
        }
        catch (Exception e) { Log.Error($"Banner failed: {e.Message}"); }
    }

    public void HideBanner(bool complete)
    {
        if (Banner is not { } banner) return;
        try
        {
            if (complete) AnalyticsManager.Inctance?.BannerCompleted();
            banner.Hide();
        }
        catch (Exception e) { Log.Error($"Hiding the banner failed: {e.Message}"); }
    }

    /// <summary>Applies the remote "ad_settings"; a missing or broken value keeps the pacing as it is.</summary>
    private void OnTunerInitializationEnd()
    {
        if (_tuner is null || !_tuner.GetStringValue(TunerKeys.AdSettings, out var json)) return;
        if (!TunerAdModel.Parse(json, out var model) || model is null) return;
        afterRewardInterstitialsAdTime = model.inter_after_reward_timeout;
        firstInterstitialsAdTimeInSession = model.first_inter_timeout;
        defaultInterstitialsAdTimeInSession = model.inter_timeout;
        bannerEnabled = model.banner_enable;
    }

    private void OnSdkInitialized()
    {
        if (attributionObject != null) attributionObject.SetActive(true);
    }

    /// <summary>The game's clock: wall time in the window, the virtual clock when headless.</summary>
    private static double Now() => Time.realtimeSinceStartup;

    private static int LevelNumber(ILevelState game) =>
        game.Levels is { } levels && levels ? levels.GetLevelNumber() : LevelManager.StoredLevelNumber();

    // The wrappers count only while their helper lives (a fresh engine run has none until its network starts).
    private static AppLovinRewarded? Rewarded => AppLovinHelper.Instance is null ? null : AppLovinHelper.Rewarded;
    private static AppLovinInterstitials? Interstitials => AppLovinHelper.Instance is null ? null : AppLovinHelper.Interstitials;
    private static AppLovinBanner? Banner => AppLovinHelper.Instance is null ? null : AppLovinHelper.Banner;
}
