using System.Globalization;
using System.Text.Json.Nodes;
using VarnisSdk.Core;

namespace VarnisSdk.Loglark;

/// <summary>The event tracker: persistent queues uploaded to the collector in cycles, backing off while uploads fail.</summary>
public static class Loglark
{
    public const int CollectingInterval = 4000;

    private static int _collectingErrorsCounter;
    private static bool _collectingRunning;
    private static LoglarkApi? _api;
    private static CancellationTokenSource _lifetime = new();

    public static bool IsInitialized => _api != null;

    /// <summary>Events queued and not yet accepted by the collector.</summary>
    public static int QueuedEventsCount => LoglarkStorage.Events.Count;

    /// <summary>User-property changes queued and not yet accepted by the collector.</summary>
    public static int QueuedUserPropsCount => LoglarkStorage.UserProps.Count;

    /// <summary>Upload cycles in a row that had a failed request.</summary>
    public static int CollectingErrorsCounter => _collectingErrorsCounter;

    public static bool IsCollecting => _collectingRunning;

    public static void Initialize()
    {
        if (!Varnis.IsInitialized)
        {
            SdkServices.Log.Error("Loglark require VarnisSdk initialization");
            return;
        }

        if (_api != null)
        {
            SdkServices.Log.Warning("Loglark already initialized");
            return;
        }

        LoglarkStorage.Initialize();
        _api = new LoglarkApi(Varnis.Token);
        SetUserProperty("__last_session__", GetTimestamp());
        _ = RunDataCollecting(_lifetime.Token);
    }

    public static void TrackEvent(string eventName, JsonObject? eventParams = null)
    {
        EnsureStarted();
        var t = GetTimestamp();
        LoglarkStorage.PushEvent(
            t.ToString(CultureInfo.InvariantCulture),
            new EventData(eventName, (JsonObject?)eventParams?.DeepClone(), t));
        Varnis.UserProps.TrackEvent(eventName);
    }

    public static void SetUserProperty(string propName, JsonNode? propValue)
    {
        EnsureStarted();
        if (LoglarkApi.IsReservedName(propName))
        {
            // Queued, it would make every later user-property upload fail.
            SdkServices.Log.Error($"User property {propName} is reserved for device properties; it was not set");
            return;
        }

        LoglarkStorage.PushUserProp(GetTimestamp().ToString(CultureInfo.InvariantCulture), propName, propValue);
        Varnis.UserProps.SetUserProperty(propName, propValue);
    }

    public static long GetTimestamp() => SdkServices.NowMs();

    public static void StopDataCollecting() => _collectingRunning = false;

    internal static void Reset()
    {
        _lifetime.Cancel();
        _lifetime = new CancellationTokenSource();
        _api = null;
        _collectingRunning = false;
        _collectingErrorsCounter = 0;
    }

    internal static async Task RunDataCollecting(CancellationToken lifetime)
    {
        _collectingRunning = true;
        try
        {
            while (_collectingRunning && !lifetime.IsCancellationRequested)
            {
                await CollectData(lifetime);
                var pause = (Math.Min(Math.Max(_collectingErrorsCounter, 0), 5) + 1) * CollectingInterval;
                await Task.Delay(TimeSpan.FromMilliseconds(pause), SdkServices.Time, lifetime);
            }
        }
        catch (OperationCanceledException) when (lifetime.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            SdkServices.Log.Error("Loglark upload loop stopped: " + e.Message);
        }
    }

    internal static async Task CollectData(CancellationToken lifetime)
    {
        var api = _api ?? throw new InvalidOperationException("Loglark is not initialized");
        var events = LoglarkStorage.SnapshotEvents();
        var userProps = LoglarkStorage.SnapshotUserProps();
        var uploads = new List<Task<bool>>(2);

        if (events.Count > 0)
        {
            uploads.Add(Upload(
                () => api.TryCollectEvents(events.Select(p => p.Value).ToList()),
                () => LoglarkStorage.RemoveEvents(events.Select(p => p.Key)),
                lifetime));
        }

        if (userProps.Count > 0)
        {
            uploads.Add(Upload(
                () => api.TryCollectUserProps(userProps.Select(p => p.Value).ToList()),
                () => LoglarkStorage.RemoveUserProps(userProps.Select(p => p.Key)),
                lifetime));
        }

        var results = await Task.WhenAll(uploads);
        if (lifetime.IsCancellationRequested)
        {
            return;
        }

        _collectingErrorsCounter = results.All(ok => ok) ? 0 : _collectingErrorsCounter + 1;
    }

    private static async Task<bool> Upload(Func<Task> send, Action removeSent, CancellationToken lifetime)
    {
        try
        {
            await send();
        }
        catch (Exception e)
        {
            SdkServices.Log.Info(e.Message);
            return false;
        }

        if (!lifetime.IsCancellationRequested)
        {
            removeSent();
        }

        return true;
    }

    private static void EnsureStarted()
    {
        if (!LoglarkStorage.IsLoaded || _api == null)
        {
            throw new InvalidOperationException("Loglark is not initialized");
        }
    }
}
