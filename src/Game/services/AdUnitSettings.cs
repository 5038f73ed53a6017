/*
 * Holds one SDK key and separate rewarded, interstitial and banner unit ids for Android and iOS as
 * plain settable strings; nothing here validates them or picks a platform.
 */
namespace Game.Services;

/// <summary>The ad network's key and ad unit ids (build settings).</summary>
public sealed class AdUnitSettings
{
    public string SdkKey { get; set; } = "";
    public string AndroidRewardedId { get; set; } = "rewarded-android";
    public string AndroidInterstitialId { get; set; } = "interstitial-android";
    public string AndroidBannerId { get; set; } = "banner-android";
    public string IosRewardedId { get; set; } = "rewarded-ios";
    public string IosInterstitialId { get; set; } = "interstitial-ios";
    public string IosBannerId { get; set; } = "banner-ios";
}
