using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Core.Managers;

/// <summary>
/// Starts the ad-mediation network (asking again every half second until it reports itself started) and, once
/// it has, creates the one wrapper of each ad format. Also hosts the wrappers' delayed reloads.
/// </summary>
public class AppLovinHelper : MonoBehaviour
{
    /// <summary>The mediation network's key (a setting; never logged).</summary>
    public string sdkKey = "";
    public string androidRewardedId = "";
    public string androidInterstitialId = "";
    public string androidBannerId = "";
    public string iosRewardedId = "";
    public string iosInterstitialId = "";
    public string iosBannerId = "";

    private const float CheckInterval = 0.5f;
    private const int MaxRetryExponent = 6;

    private static readonly SingleInstance<AppLovinHelper> One = new(SecondInstance.StayUnregistered, keepAcrossLoads: true);
    private IAdMediation? _mediation;

    public static AppLovinRewarded? Rewarded { get; private set; }
    public static AppLovinInterstitials? Interstitials { get; private set; }
    public static AppLovinBanner? Banner { get; private set; }

    /// <summary>The helper that started the network, or null.</summary>
    public static AppLovinHelper? Instance => One.Current;

    /// <summary>The network this helper started.</summary>
    public IAdMediation? Mediation => _mediation;

    /// <summary>Seconds before the next load after <paramref name="retryAttempt"/> failures in a row: 2, 4, ... 64.</summary>
    public static float RetryDelay(int retryAttempt) => MathF.Pow(2, Math.Min(MaxRetryExponent, Math.Max(1, retryAttempt)));

    /// <summary>Opens the network's own debugging screen.</summary>
    public static void ShowDebugger()
    {
        var mediation = Instance?.Mediation ?? PlatformServices.AdMediation;
        mediation.ShowMediationDebugger();
    }

    protected override void Awake()
    {
        One.Register(this);
        // The wrappers belong to one network: a new network (a new run of the engine) gets new ones.
        if (Rewarded is { } old && !ReferenceEquals(old.Mediation, PlatformServices.AdMediation)) ForgetWrappers();
    }

    protected override void Start()
    {
        var mediation = PlatformServices.AdMediation;
        if (Rewarded is { } old && !ReferenceEquals(old.Mediation, mediation)) ForgetWrappers();
        _mediation = mediation;
        mediation.OnSdkInitialized += OnSdkInitialized;
        StartNetwork(mediation);
        StartCoroutine(InitializeCheck(mediation));
    }

    protected override void Update()
    {
        if (_mediation is DesktopAdMediation desktop) desktop.Tick();
    }

    protected override void OnDestroy()
    {
        if (_mediation is not null) _mediation.OnSdkInitialized -= OnSdkInitialized;
        One.Release(this);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of the game's clock.</summary>
    public void After(float seconds, Action action) => StartCoroutine(Delayed(seconds, action));

    private void StartNetwork(IAdMediation mediation)
    {
        mediation.SetSdkKey(sdkKey);
        mediation.SetUserId(PlatformServices.DeviceUniqueIdentifier);
        mediation.InitializeSdk();
    }

    private System.Collections.IEnumerator InitializeCheck(IAdMediation mediation)
    {
        yield return new WaitForSecondsRealtime(CheckInterval);
        while (!mediation.IsInitialized)
        {
            StartNetwork(mediation);
            yield return new WaitForSecondsRealtime(CheckInterval);
        }
    }

    private static System.Collections.IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    private void OnSdkInitialized()
    {
        if (_mediation is not { } mediation) return;
        Rewarded ??= new AppLovinRewarded(androidRewardedId, this, mediation);
        Interstitials ??= new AppLovinInterstitials(androidInterstitialId, this, mediation);
        Banner ??= new AppLovinBanner(androidBannerId, this, mediation);
    }

    private static void ForgetWrappers()
    {
        Rewarded?.Unsubscribe();
        Interstitials?.Unsubscribe();
        Rewarded = null;
        Interstitials = null;
        Banner = null;
    }
}
