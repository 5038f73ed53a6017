namespace Hordekeep.Engine.Platform;

/// <summary>
/// Desktop stand-in for the app-platform analytics back-end: its dependency check answers as set, and once
/// collection is enabled each event is a line in its own file, every value as text.
/// </summary>
public sealed class DesktopAppPlatformAnalytics(bool dependenciesAvailable = true, JsonLinesFile? file = null) : IAppPlatformAnalytics
{
    public bool CollectionEnabled { get; private set; }
    public int EventCount { get; private set; }

    public Task<bool> CheckDependenciesAsync() => Task.FromResult(dependenciesAvailable);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        if (!CollectionEnabled) return;
        EventCount++;
        file?.Write(eventName, parameters);
    }
}
