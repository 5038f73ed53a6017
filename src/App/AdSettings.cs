namespace Hordekeep.App;

/// <summary>Build settings of the ad network and its desktop stand-in; the key never reaches the log.</summary>
public sealed class AdSettings
{
    public string SdkKey { get; set; } = "";
    public string AndroidRewardedId { get; set; } = "";
    public string AndroidInterstitialId { get; set; } = "";
    public string AndroidBannerId { get; set; } = "";
    public string IosRewardedId { get; set; } = "";
    public string IosInterstitialId { get; set; } = "";
    public string IosBannerId { get; set; } = "";
    /// <summary>Share of ad loads that fill, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double DisplayFailRate { get; set; }
    public double InitLatencySeconds { get; set; } = 0.5;
    public double LoadLatencySeconds { get; set; } = 1.0;
    public double RewardedSeconds { get; set; } = 5.0;
    public double InterstitialSeconds { get; set; } = 5.0;
    public double InterstitialCloseAfterSeconds { get; set; } = 3.0;
}
