/*
 * Runs the SDK on fakes and gives the test control over time and scheduling. The constructor
 * resets Varnis, makes Context the current synchronization context and configures Varnis with the
 * fakes; InitializeVarnis then starts it. Work posted to Context runs when Pump is called, and
 * timers on Time come due when Advance moves the clock. Because Varnis is static, one harness has
 * to be disposed before the next is created.
 */
using Microsoft.Extensions.Time.Testing;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace Hordekeep.Sdk.Tests.Support;

/// <summary>
/// A fresh SDK on fake platform services and a main-thread context that the test pumps.
/// Create it inside the test method, so that the context belongs to the test's thread.
/// </summary>
public sealed class SdkHarness : IDisposable
{
    public const string Key = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3y42";
    public const string CollectorUrl = "https://collector.test";
    public const string ConfigUrl = "https://config.test";
    public const string GeoUrl = "https://geo.test/json";

    private readonly SynchronizationContext? _previous;

    public SdkHarness(
        IDeviceInfo? device = null,
        IAdvertisingIdService? adId = null,
        InMemoryKeyValueStore? store = null,
        int queueMaxRecords = 50_000,
        int batchMaxCount = 1_000,
        long batchMaxBytes = 1_000_000,
        long queueMaxBytes = 32_000_000,
        long configMaxBytes = 4_000_000,
        int requestTimeoutMs = 5_000)
    {
        _previous = SynchronizationContext.Current;
        Varnis.ResetServices();
        // Set before the SDK is configured or started, so that its awaits on this thread capture
        // Context and resume in Pump.
        SynchronizationContext.SetSynchronizationContext(Context);
        Store = new CountingStore(store ?? new InMemoryKeyValueStore());
        Device = device ?? new DeviceInfo
        {
            AppVersion = "1.4.2",
            ScreenWidth = 1080,
            ScreenHeight = 2340,
            ScreenDpi = 400,
            DeviceUniqueIdentifier = "device-uid-1",
            Manufacturer = "Acme",
            OSVersion = "11",
            LocaleLanguage = "EN",
            LocaleCountry = "US",
        };
        // The geo answer lets initialization finish without fake time passing. A test that
        // replaces the responder replaces this answer too.
        Http.Respond(r => r.Url.StartsWith(GeoUrl, StringComparison.Ordinal)
            ? FakeHttpHandler.Json("""{"countryCode":"DE","city":"Berlin"}""")
            : FakeHttpHandler.Json("{}"));
        Varnis.Configure(new VarnisOptions
        {
            Store = Store,
            Log = Log,
            DeviceInfo = Device,
            AdvertisingIdService = adId ?? new FixedAdId("ad-id-1"),
            TimeProvider = Time,
            HttpHandler = Http,
            Random = Random,
            CollectorBaseUrl = CollectorUrl,
            ConfigBaseUrl = ConfigUrl,
            GeoUrl = GeoUrl,
            QueueMaxRecords = queueMaxRecords,
            UploadBatchMaxCount = batchMaxCount,
            UploadBatchMaxBytes = batchMaxBytes,
            QueueMaxBytes = queueMaxBytes,
            ConfigMaxBytes = configMaxBytes,
            GeoTimeoutMs = requestTimeoutMs,
            ConfigTimeoutMs = requestTimeoutMs,
            CollectorTimeoutMs = requestTimeoutMs,
        });
    }

    /// <summary>
    /// A fixed start makes timestamps repeatable; the clock stands still between calls to Advance.
    /// </summary>
    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public CountingStore Store { get; }

    public RecordingLog Log { get; } = new();

    public FakeHttpHandler Http { get; } = new();

    public ScriptedRandom Random { get; } = new();

    public IDeviceInfo Device { get; }

    public SingleThreadSynchronizationContext Context { get; } = new();

    /// <summary>
    /// Takes the SDK's own key and maps it to the key used in the store. A missing entry gives "",
    /// so it cannot be told apart from an empty one.
    /// </summary>
    public string Stored(string sdkKey) => Store.GetString(Storage.GetKey(sdkKey), string.Empty);

    /// <summary>A queue as stored: the members of its segments, in the order of its segment list.</summary>
    public System.Text.Json.Nodes.JsonObject StoredQueue(string sdkKey)
    {
        var all = new System.Text.Json.Nodes.JsonObject();
        // The list names the segments to read: [3,4] under "Q/SEGMENTS" leads to "Q/3" and then
        // "Q/4". Without a list the queue counts as empty.
        var index = Stored(sdkKey + "/SEGMENTS");
        if (index.Length == 0)
        {
            return all;
        }

        foreach (var id in System.Text.Json.Nodes.JsonNode.Parse(index)!.AsArray())
        {
            foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse(Stored(sdkKey + "/" + id))!.AsObject())
            {
                // A JsonNode can have only one parent, so the value is cloned before it joins the
                // merged object. If two segments hold the same key, the later one wins.
                all[key] = value?.DeepClone();
            }
        }

        return all;
    }

    /// <summary>Moves fake time forward one millisecond at a time, running what becomes due.</summary>
    public void Advance(int milliseconds, int stepMs = 1)
    {
        // Work already posted runs before the clock moves, so timers it starts count from the
        // present time.
        Pump();
        for (var done = 0; done < milliseconds; done += stepMs)
        {
            // The last step is cut to what remains: 25 ms in steps of 10 moves 10, 10 and 5. With
            // larger steps, work due inside a step runs at its end. stepMs must be above zero or
            // the loop does not end.
            Time.Advance(TimeSpan.FromMilliseconds(Math.Min(stepMs, milliseconds - done)));
            Pump();
        }
    }

    public long ElapsedMs(DateTimeOffset since) => (long)(Time.GetUtcNow() - since).TotalMilliseconds;

    public void Pump()
    {
        // Callbacks may post further work, so this repeats until a pass runs nothing.
        while (Context.RunPending() > 0)
        {
        }
    }

    /// <summary>Pumps until the condition holds; completions of the HTTP stack may arrive from another thread.</summary>
    public void PumpUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        // The deadline uses the real clock, since fake time stands still here. On time-out the
        // method returns without failing, so callers check the condition themselves.
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        Pump();
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Pump();
        }

        Pump();
    }

    /// <summary>Runs an SDK task to its end on the test's main thread; fails when it would need fake time to pass.</summary>
    public T Run<T>(Func<Task<T>> body)
    {
        var task = body();
        PumpUntil(() => task.IsCompleted);
        // Without this check GetResult would block the very thread that has to pump the task. Once
        // the task has ended, GetResult rethrows a failure as its original exception.
        Assert.True(task.IsCompleted, "the task did not finish without time passing");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The lambda returns an int, so this call binds to the generic overload and not to itself.
    /// </summary>
    public void Run(Func<Task> body) => Run(async () =>
    {
        await body();
        return 0;
    });

    public void InitializeVarnis() => Run(() => Varnis.Initialize(Key));

    public void Dispose()
    {
        // The services are reset first; then the thread gets back the context it had before, which
        // may be null.
        Varnis.ResetServices();
        SynchronizationContext.SetSynchronizationContext(_previous);
    }

    public sealed class FixedAdId(string id) : IAdvertisingIdService
    {
        public string GetAdvertisingId() => id;
    }
}
