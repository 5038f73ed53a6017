namespace Hordekeep.App;

/// <summary>Build settings of the analytics back-ends; the key never reaches the log.</summary>
public sealed class AnalyticsAppSettings
{
    public string ProductApiKey { get; set; } = "";
    public string ProductServerUrl { get; set; } = "";
    /// <summary>Whether the app-platform back-end's dependency check passes.</summary>
    public bool AppPlatformDependenciesAvailable { get; set; } = true;
    /// <summary>Write each back-end's events as JSON lines into the data folder.</summary>
    public bool WriteFiles { get; set; } = true;
    /// <summary>Size past which a back-end's file rolls over to NAME.1.jsonl (the one before is dropped).</summary>
    public long FileMaxBytes { get; set; } = Hordekeep.Engine.Platform.JsonLinesFile.DefaultMaxBytes;
}
