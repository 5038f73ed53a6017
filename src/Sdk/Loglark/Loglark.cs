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

    /// <summary>True once the queues are open: tracked events are kept from then on, uploaded or not yet.</summary>
    public static bool IsInitialized => LoglarkStorage.IsLoaded;

    /// <summary>True once the upload loop was started.</summary>
    public static bool IsUploading => _api != null;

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

        if (!LoglarkStorage.IsLoaded)
        {
            LoglarkStorage.Initialize();
        }

        _eventsBatch = new BatchLimit { Count = Math.Max(1, SdkServices.Options.UploadBatchMaxCount) };
        _userPropsBatch = new BatchLimit { Count = Math.Max(1, SdkServices.Options.UploadBatchMaxCount) };
        _api = new LoglarkApi(Varnis.Token);
        SetUserProperty("__last_session__", GetTimestamp());
        _ = RunDataCollecting(_lifetime.Token);
    }

    /// <summary>The longest event name the collector takes.</summary>
    public const int MaxEventNameLength = 256;

    /// <summary>Name of the event that tells the collector how many records a full queue dropped.</summary>
    public const string DroppedRecordsEvent = "sdk_queue_dropped";

    /// <summary>
    /// Opens the queues before the network is asked anything, so that the events of a slow start are kept and
    /// go out once <see cref="Initialize"/> starts the uploads. Needs the user properties loaded (the first,
    /// synchronous step of <see cref="Varnis.Initialize(string)"/>); does nothing without them.
    /// </summary>
    public static void Open()
    {
        if (LoglarkStorage.IsLoaded || !Varnis.UserProps.IsLoaded)
        {
            return;
        }

        LoglarkStorage.Initialize();
    }

    public static void TrackEvent(string eventName, JsonObject? eventParams = null)
    {
        EnsureStarted();
        if (RefusalOf(eventName) is { } refusal)
        {
            // Queued, it would be refused by the collector; said here, where the caller can see it.
            SdkServices.Log.Error(refusal + "; the event was not tracked");
            throw new ArgumentException(refusal, nameof(eventName));
        }

        var t = GetTimestamp();
        LoglarkStorage.PushEvent(
            t.ToString(CultureInfo.InvariantCulture),
            new EventData(eventName, (JsonObject?)eventParams?.DeepClone(), t));
        Varnis.UserProps.TrackEvent(eventName);
    }

    /// <summary>Why the collector would refuse an event of this name, or null when it takes it.</summary>
    public static string? RefusalOf(string? eventName) => eventName switch
    {
        null or "" => "An event name must not be empty",
        { Length: > MaxEventNameLength } => $"An event name must be at most {MaxEventNameLength} characters, not {eventName.Length}",
        _ => null,
    };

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

        var good = results.All(ok => ok);
        _collectingErrorsCounter = good ? 0 : _collectingErrorsCounter + 1;
        if (good && results.Length > 0)
        {
            ReportDrops();
        }
    }

    /// <summary>Once the collector answers again, tells it in one event how many records full queues dropped.</summary>
    private static void ReportDrops()
    {
        var (events, userProps) = LoglarkStorage.DroppedUnreported;
        if (events == 0 && userProps == 0)
        {
            return;
        }

        var t = GetTimestamp();
        LoglarkStorage.PushEvent(
            t.ToString(CultureInfo.InvariantCulture),
            new EventData(DroppedRecordsEvent, new JsonObject { ["events"] = events, ["user_properties"] = userProps }, t));
        LoglarkStorage.ClearDroppedUnreported(events, userProps);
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
                new Uploader<EventData>(
                    "event",
                    _eventsBatch,
                    LoglarkStorage.SnapshotEvents,
                    batch => api.TryCollectEvents(batch),
                    LoglarkStorage.RemoveEventsNow,
                    e => $"event \"{Clip(e.Name)}\" of {e.Timestamp}",
                    e => RefusalOf(e.Name) == null),
                lifetime));
        }

        if (LoglarkStorage.UserProps.Count > 0)
        {
            uploads.Add(Upload(
                new Uploader<UserPropData>(
                    "user-property",
                    _userPropsBatch,
                    LoglarkStorage.SnapshotUserProps,
                    batch => api.TryCollectUserProps(batch),
                    LoglarkStorage.RemoveUserPropsNow,
                    p => $"user property \"{Clip(p.Name)}\"",
                    p => p.Name.Length > 0 && !LoglarkApi.IsReservedName(p.Name)),
                lifetime));
        }

        return Task.WhenAll(uploads);
    }

    /// <summary>
    /// Posts the oldest records that fit one request. An answer of 413 halves the batch and tries again at once;
    /// a single record refused as too large can never be delivered and is dropped with a warning. An answer of
    /// 400 splits the batch until the refused records are found (<see cref="SendSplitting{T}"/>).
    /// </summary>
    private static async Task<bool> Upload<T>(Uploader<T> up, CancellationToken lifetime)
    {
        while (true)
        {
            var batch = up.Snapshot(up.Limit.Count, SdkServices.Options.UploadBatchMaxBytes);
            if (batch.Count == 0)
            {
                return true;
            }

            try
            {
                await up.Send(batch.Select(p => p.Value).ToList());
            }
            catch (WebRequestException e) when (e.StatusCode == HttpStatusCode.RequestEntityTooLarge)
            {
                if (lifetime.IsCancellationRequested)
                {
                    return false;
                }

                if (batch.Count > 1)
                {
                    up.Limit.Count = Math.Max(1, batch.Count / 2);
                    SdkServices.Log.Warning($"The collector refused {batch.Count} {up.What} records as too large; sending at most {up.Limit.Count} per request");
                    continue;
                }

                up.RemoveSent(new[] { batch[0].Key });
                SdkServices.Log.Warning($"The collector refused the {up.Describe(batch[0].Value)} as too large; it was dropped");
                continue;
            }
            catch (WebRequestException e) when (e.StatusCode == HttpStatusCode.BadRequest)
            {
                if (lifetime.IsCancellationRequested)
                {
                    return false;
                }

                var split = new SplitResult<T>();
                await SendSplitting(up, batch, split, lifetime);
                return split.Settle(up, e);
            }
            catch (Exception e)
            {
                ReportFailure(up.What, batch.Count, e);
                return false;
            }

            if (!lifetime.IsCancellationRequested)
            {
                up.RemoveSent(batch.Select(p => p.Key));
            }

            return true;
        }
    }

    /// <summary>
    /// Sends the two halves of a batch the collector refused as malformed, each on its own, down to single records.
    /// What gets through is removed at once; refused single records are gathered for <see cref="SplitResult{T}.Settle"/>.
    /// </summary>
    private static async Task SendSplitting<T>(Uploader<T> up, List<KeyValuePair<string, T>> batch, SplitResult<T> split, CancellationToken lifetime)
    {
        if (batch.Count == 1)
        {
            split.Refused.Add(batch[0]);
            return;
        }

        var half = batch.Count / 2;
        foreach (var part in new[] { batch[..half], batch[half..] })
        {
            if (split.Failure != null || lifetime.IsCancellationRequested)
            {
                return;
            }

            if (++split.Requests > SplitRequestsPerCycle)
            {
                // Many refusals at once point at the request, not at a record or two: the rest waits for the next cycle.
                split.Failure = new WebRequestException($"more than {SplitRequestsPerCycle} requests in one cycle found no end to the refusals", HttpStatusCode.BadRequest);
                return;
            }

            try
            {
                await up.Send(part.Select(p => p.Value).ToList());
                if (!lifetime.IsCancellationRequested)
                {
                    up.RemoveSent(part.Select(p => p.Key));
                    split.Accepted += part.Count;
                }
            }
            catch (WebRequestException e) when (e.StatusCode == HttpStatusCode.BadRequest)
            {
                await SendSplitting(up, part, split, lifetime);
            }
            catch (Exception e)
            {
                split.Failure = e;
            }
        }
    }

    /// <summary>Most requests one cycle spends looking for records the collector refuses.</summary>
    private const int SplitRequestsPerCycle = 64;

    private static string Clip(string text) => text.Length <= 64 ? text : text[..64] + "...";

    private sealed record Uploader<T>(
        string What,
        BatchLimit Limit,
        Func<int, long, List<KeyValuePair<string, T>>> Snapshot,
        Func<List<T>, Task> Send,
        Action<IEnumerable<string>> RemoveSent,
        Func<T, string> Describe,
        Func<T, bool> LooksValid);

    private sealed class SplitResult<T>
    {
        public List<KeyValuePair<string, T>> Refused { get; } = new();

        public int Accepted { get; set; }

        public int Requests { get; set; }

        public Exception? Failure { get; set; }

        /// <summary>
        /// Drops the refused records when the collector took others of the batch (so the request itself is sound)
        /// or when they are plainly malformed; otherwise the refusal may be about the device, not the records, and
        /// they stay queued. True when the cycle counts as good.
        /// </summary>
        public bool Settle(Uploader<T> up, WebRequestException refusal)
        {
            var drop = Refused.Where(r => Accepted > 0 || !up.LooksValid(r.Value)).ToList();
            foreach (var (_, record) in drop)
            {
                SdkServices.Log.Warning($"The collector refused the {up.Describe(record)} as malformed ({refusal.Message}); it was dropped");
            }

            if (drop.Count > 0)
            {
                up.RemoveSent(drop.Select(r => r.Key));
            }

            if (Failure != null)
            {
                ReportFailure(up.What, Refused.Count + 1, Failure);
                return false;
            }

            if (drop.Count < Refused.Count)
            {
                ReportFailure(up.What, Refused.Count - drop.Count, refusal);
                return false;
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
        if (!LoglarkStorage.IsLoaded || !Varnis.UserProps.IsLoaded)
        {
            throw new InvalidOperationException("Loglark is not initialized");
        }
    }
}
