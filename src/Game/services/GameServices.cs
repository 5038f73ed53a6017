using Core.Managers;
using Hordekeep.Engine;

namespace Game.Services;

/// <summary>
/// Creates the service managers that live for the whole run: ads (and the ad network's helper), analytics and
/// the social SDK, with this run's build settings. The app makes one and hands it to the boot scene's builder
/// (through <see cref="GameScenes.Register"/>); scene tests that need ads or analytics make their own.
/// </summary>
public sealed class GameServices
{
    /// <summary>The ad network's settings (key and ad unit ids) for the helper this creates.</summary>
    public AdUnitSettings AdUnits { get; init; } = new();

    /// <summary>The product-analytics key and endpoint for the analytics manager this creates.</summary>
    public AnalyticsSettings Analytics { get; init; } = new();

    /// <summary>The start-up chain's settings; null (tests) leaves the publisher SDK off.</summary>
    public StartupSettings? Startup { get; init; }

    /// <summary>
    /// Creates the start-up manager, which runs the service chain from its first update. It is kept across
    /// loads so that a run started in another scene than the boot scene runs the chain too.
    /// </summary>
    public GameInitializeManager CreateStartupManager()
    {
        var settings = Startup;
        var go = new GameObject("GameInitializeManager");
        var manager = go.AddComponent<GameInitializeManager>();
        manager.varnisSDKKeyAndroid = settings?.AndroidKey ?? "";
        manager.varnisSDKKeyIOS = settings?.IosKey ?? "";
        manager.sdkOptions = settings?.SdkOptions;
        manager.sdkEnabled = settings?.SdkEnabled ?? false;
        manager.enableLogging = settings?.EnableLogging ?? true;
        manager.analyticsManager = AnalyticsManager.Inctance;
        manager.tunerManager = TunerManager.Instance;
        manager.appLovinHelper = AppLovinHelper.Instance;
        return manager;
    }

    /// <summary>Creates whichever of the managers (and the ad screen) does not exist yet.</summary>
    public void EnsureCreated()
    {
        if (AppLovinHelper.Instance is null)
        {
            var helper = new GameObject("AppLovinHelper").AddComponent<AppLovinHelper>();
            var units = AdUnits;
            helper.sdkKey = units.SdkKey;
            helper.androidRewardedId = units.AndroidRewardedId;
            helper.androidInterstitialId = units.AndroidInterstitialId;
            helper.androidBannerId = units.AndroidBannerId;
            helper.iosRewardedId = units.IosRewardedId;
            helper.iosInterstitialId = units.IosInterstitialId;
            helper.iosBannerId = units.IosBannerId;
            KeepAwake(helper.gameObject);
        }
        if (ADManager.Instance is null)
        {
            var ads = new GameObject("ADManager");
            var attribution = new GameObject("Attribution");
            attribution.transform.SetParent(ads.transform, false);
            ads.AddComponent<ADManager>().attributionObject = attribution;
            KeepAwake(ads);
        }
        if (AnalyticsManager.Inctance is null)
        {
            var analytics = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            analytics.apiKey = Analytics.ApiKey;
            analytics.serverUrl = Analytics.ServerUrl;
            KeepAwake(analytics.gameObject);
        }
        if (FacebookManager.Instance is null) KeepAwake(new GameObject("FacebookManager").AddComponent<FacebookManager>().gameObject);
        if (EngineObject.FindObjectOfType<AdScreen>(includeInactive: true) is null) AdScreen.Create();
    }

    /// <summary>
    /// Moves a new manager out of the scene being built so that it wakes (and registers its instance) now:
    /// the scene's builder hands the instances to the scene's context before the scene itself wakes.
    /// </summary>
    private static void KeepAwake(GameObject go) => EngineObject.DontDestroyOnLoad(go);
}
