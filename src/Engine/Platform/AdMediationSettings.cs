namespace Hordekeep.Engine.Platform;

/// <summary>How the desktop ad network behaves. Every time is in seconds of the game's clock.</summary>
public sealed class AdMediationSettings
{
    /// <summary>From an initialise request to the initialised event.</summary>
    public double InitLatency { get; set; } = 0.5;
    /// <summary>From a load request to loaded or load failed.</summary>
    public double LoadLatency { get; set; } = 1.0;
    /// <summary>Share of load requests that fill (0 to 1).</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>Share of shows that fail to display (0 to 1).</summary>
    public double DisplayFailRate { get; set; }
    /// <summary>Length of a rewarded video; the reward is paid at its end.</summary>
    public double RewardedLength { get; set; } = 5.0;
    /// <summary>Length of an interstitial's countdown.</summary>
    public double InterstitialLength { get; set; } = 5.0;
    /// <summary>When the close button of an interstitial appears.</summary>
    public double InterstitialCloseAfter { get; set; } = 3.0;
    /// <summary>When the close button of a rewarded video appears (closing before its end forfeits the reward).</summary>
    public double RewardedCloseAfter { get; set; } = 5.0;
    /// <summary>Close an ad by itself at the end of its countdown (headless runs have no one to tap).</summary>
    public bool AutoClose { get; set; } = true;
    /// <summary>Revenue reported per shown ad.</summary>
    public double RevenuePerAd { get; set; } = 0.01;
    /// <summary>Seed of the fill and display-failure draws, so a run repeats.</summary>
    public int Seed { get; set; } = 1;
}
