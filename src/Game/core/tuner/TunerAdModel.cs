namespace Core.Data;

/// <summary>Remote "ad_settings": interstitial pacing in seconds and the banner switch.</summary>
public sealed class TunerAdModel
{
    public int first_inter_timeout;
    public int inter_timeout;
    public int inter_after_reward_timeout;
    public bool banner_enable;

    public static bool Parse(string? json, out TunerAdModel? result) => TunerJsonParser.Parse(json, out result);
}
