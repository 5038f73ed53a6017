namespace Game.Services;

/// <summary>The product-analytics key and endpoint (build settings).</summary>
public sealed class AnalyticsSettings
{
    public string ApiKey { get; set; } = "";
    public string ServerUrl { get; set; } = "";
}
