namespace Hordekeep.Engine.Platform;

/// <summary>A product-analytics back-end: one shared client that logs named events with parameters.</summary>
public interface IProductAnalytics
{
    void SetServerUrl(string url);
    void EnableLogging(bool enabled);
    void TrackSessionEvents(bool enabled);
    void Initialize(string apiKey);
    bool IsInitialized { get; }
    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>>? eventProperties);
}
