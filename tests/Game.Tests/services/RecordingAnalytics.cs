using Hordekeep.Engine.Platform;

namespace Hordekeep.GameTests.Services;

/// <summary>One call that reached a back-end: which one, the event, and its parameters as received.</summary>
public sealed record Received(string Receiver, string Name, IReadOnlyList<KeyValuePair<string, object>>? Params);

/// <summary>The three analytics back-ends in one recorder that keeps the order of every call across them.</summary>
public sealed class RecordingAnalytics : IProductAnalytics, IAppPlatformAnalytics, IMobileAnalytics
{
    public const string Product = "product", AppPlatform = "app", Mobile = "mobile";

    public readonly List<Received> Calls = new();
    public bool DependenciesAvailable = true;
    public bool CollectionEnabled;
    public Exception? ProductFailure;
    public Exception? MobileFailure;
    public int MobileFlushes;
    /// <summary>Runs when the product back-end receives an event (to look at the world at that moment).</summary>
    public Action<string>? OnEvent;
    /// <summary>Runs when the mobile back-end receives an event.</summary>
    public Action<string>? OnMobile;

    public bool IsInitialized { get; private set; }
    public string ApiKey { get; private set; } = "";

    public IEnumerable<Received> To(string receiver) => Calls.Where(c => c.Receiver == receiver);

    public IEnumerable<string> Names(string receiver) => To(receiver).Select(c => c.Name);

    /// <summary>What the mobile back-end (which hears events from the first call) received, as "Analytics: name k=v".</summary>
    public string[] Lines() => To(Mobile)
        .Select(c => "Analytics: " + string.Join(" ", new[] { c.Name }.Concat(c.Params?.Select(p => $"{p.Key}={p.Value}") ?? [])))
        .ToArray();

    /// <summary>Installs a fresh recorder as the three back-ends.</summary>
    public static RecordingAnalytics Start()
    {
        var recorder = new RecordingAnalytics();
        recorder.Install();
        return recorder;
    }

    public void SetServerUrl(string url) { }
    public void EnableLogging(bool enabled) { }
    public void TrackSessionEvents(bool enabled) { }

    public void Initialize(string apiKey)
    {
        ApiKey = apiKey;
        IsInitialized = true;
    }

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>>? eventProperties)
    {
        if (ProductFailure is { } e) throw e;
        OnEvent?.Invoke(eventName);
        Calls.Add(new(Product, eventName, eventProperties?.ToList()));
    }

    public Task<bool> CheckDependenciesAsync() => Task.FromResult(DependenciesAvailable);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>>? parameters) =>
        Calls.Add(new(AppPlatform, eventName, parameters?.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToList()));

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        OnMobile?.Invoke(eventName);
        if (MobileFailure is { } e) throw e;
        Calls.Add(new(Mobile, eventName, parameters?.ToList()));
    }

    public void SendEventsBuffer() => MobileFlushes++;

    public void Install()
    {
        PlatformServices.ProductAnalytics = this;
        PlatformServices.AppPlatformAnalytics = this;
        PlatformServices.MobileAnalytics = this;
    }
}
