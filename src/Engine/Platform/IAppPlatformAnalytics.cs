namespace Hordekeep.Engine.Platform;

/// <summary>
/// An app-platform analytics back-end. It must confirm its dependencies before use and takes parameter values
/// as text only.
/// </summary>
public interface IAppPlatformAnalytics
{
    /// <summary>True when every dependency is available.</summary>
    Task<bool> CheckDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>>? parameters);
}
