namespace Hordekeep.Engine.Platform;

/// <summary>Desktop stand-in for the product-analytics back-end: each event is a line in its own file.</summary>
public sealed class DesktopProductAnalytics(JsonLinesFile? file = null) : IProductAnalytics
{
    public string ServerUrl { get; private set; } = "";
    public bool LoggingEnabled { get; private set; }
    public bool SessionEventsEnabled { get; private set; }
    public bool IsInitialized { get; private set; }
    public int EventCount { get; private set; }

    public void SetServerUrl(string url) => ServerUrl = url ?? "";

    public void EnableLogging(bool enabled) => LoggingEnabled = enabled;

    public void TrackSessionEvents(bool enabled) => SessionEventsEnabled = enabled;

    /// <summary>The key itself is kept by the caller's settings; the stand-in only notes that it has one.</summary>
    public void Initialize(string apiKey) => IsInitialized = true;

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>>? eventProperties)
    {
        EventCount++;
        file?.Write(eventName, eventProperties);
    }
}
