using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Loglark;

/// <summary>The event tracker: persistent queues uploaded to the collector in cycles, backing off while uploads fail.</summary>
public static class Loglark
{
    public const int CollectingInterval = 4000;

    private static int _collectingErrorsCounter;
    private static bool _collectingRunning;
    private static LoglarkApi? _api;
    private static CancellationTokenSource _lifetime = new();
    private static Task _cycleInFlight = Task.CompletedTask;
    private static BatchLimit _eventsBatch = new();
    private static BatchLimit _userPropsBatch = new();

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
        _eventsBatch = new BatchLimit { Count = Math.Max(1, SdkServices.Options.UploadBatchMaxCount) };
        _userPropsBatch = new BatchLimit { Count = Math.Max(1, SdkServices.Options.UploadBatchMaxCount) };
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
        _cycleInFlight = Task.CompletedTask;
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
        var cycle = UploadQueued(lifetime);
        _cycleInFlight = cycle;
        var results = await cycle;
        if (lifetime.IsCancellationRequested)
        {
            return;
        }

        _collectingErrorsCounter = results.All(ok => ok) ? 0 : _collectingErrorsCounter + 1;
    }

    /// <summary>
    /// One last upload of what is queued, for an app that is about to exit: no later resume would send it.
    /// Gives up after <paramref name="timeout"/>; true when both queues were empty at the end.
    /// </summary>
    public static async Task<bool> UploadBeforeExit(TimeSpan timeout)
    {
        if (_api == null || !LoglarkStorage.IsLoaded)
        {
            return true;
        }

        // No new cycle from here on. One in flight is waited for rather than sent again beside it.
        _collectingRunning = false;
        var timeUp = Task.Delay(timeout, SdkServices.Time);
        using var cancel = new CancellationTokenSource();
        if (!_cycleInFlight.IsCompleted && await Task.WhenAny(_cycleInFlight, timeUp) == timeUp)
        {
            return TimedOut();
        }

        var upload = UploadQueued(cancel.Token);
        if (await Task.WhenAny(upload, timeUp) != upload)
        {
            // Nothing is removed afterwards: a record whose answer came too late is sent again next start.
            cancel.Cancel();
            return TimedOut();
        }

        return LoglarkStorage.Events.Count == 0 && LoglarkStorage.UserProps.Count == 0;

        bool TimedOut()
        {
            SdkServices.Log.Info($"The last upload before exit did not finish within {timeout.TotalMilliseconds:0} ms; the queue goes out at the next start");
            return false;
        }
    }

    private static Task<bool[]> UploadQueued(CancellationToken lifetime)
    {
        var api = _api ?? throw new InvalidOperationException("Loglark is not initialized");
        var uploads = new List<Task<bool>>(2);
        if (LoglarkStorage.Events.Count > 0)
        {
            uploads.Add(Upload(
                "event",
                _eventsBatch,
                LoglarkStorage.SnapshotEvents,
                batch => api.TryCollectEvents(batch),
                LoglarkStorage.RemoveEvents,
                lifetime));
        }

        if (LoglarkStorage.UserProps.Count > 0)
        {
            uploads.Add(Upload(
                "user-property",
                _userPropsBatch,
                LoglarkStorage.SnapshotUserProps,
                batch => api.TryCollectUserProps(batch),
                LoglarkStorage.RemoveUserProps,
                lifetime));
        }

        return Task.WhenAll(uploads);
    }

    /// <summary>
    /// Posts the oldest records that fit one request. An answer of 413 halves the batch and tries again at once;
    /// a single record refused as too large can never be delivered and is dropped with a warning.
    /// </summary>
    private static async Task<bool> Upload<T>(
        string what,
        BatchLimit limit,
        Func<int, long, List<KeyValuePair<string, T>>> snapshot,
        Func<List<T>, Task> send,
        Action<IEnumerable<string>> removeSent,
        CancellationToken lifetime)
    {
        while (true)
        {
            var batch = snapshot(limit.Count, SdkServices.Options.UploadBatchMaxBytes);
            if (batch.Count == 0)
            {
                return true;
            }

            try
            {
                await send(batch.Select(p => p.Value).ToList());
            }
            catch (WebRequestException e) when (e.StatusCode == HttpStatusCode.RequestEntityTooLarge)
            {
                if (lifetime.IsCancellationRequested)
                {
                    return false;
                }

                if (batch.Count > 1)
                {
                    limit.Count = Math.Max(1, batch.Count / 2);
                    SdkServices.Log.Warning($"The collector refused {batch.Count} {what} records as too large; sending at most {limit.Count} per request");
                    continue;
                }

                removeSent(new[] { batch[0].Key });
                SdkServices.Log.Warning($"The collector refused a single {what} record as too large; it was dropped");
                continue;
            }
            catch (Exception e)
            {
                ReportFailure(what, batch.Count, e);
                return false;
            }

            if (!lifetime.IsCancellationRequested)
            {
                removeSent(batch.Select(p => p.Key));
            }

            return true;
        }
    }

    private static void ReportFailure(string what, int count, Exception e)
    {
        var status = e is WebRequestException { StatusCode: { } code } ? $"status {(int)code}" : "no answer";
        var message = $"Uploading {count} {what} record{(count == 1 ? "" : "s")} failed ({status}): {e.Message}";

        // Once a failure repeats it is no longer a passing hiccup of the network.
        if (_collectingErrorsCounter >= 2)
        {
            SdkServices.Log.Warning(message + $"; {_collectingErrorsCounter + 1} failed cycles in a row");
        }
        else
        {
            SdkServices.Log.Info(message);
        }
    }

    private sealed class BatchLimit
    {
        public int Count { get; set; }
    }

    private static void EnsureStarted()
    {
        if (!LoglarkStorage.IsLoaded || _api == null)
        {
            throw new InvalidOperationException("Loglark is not initialized");
        }
    }
}
