using Hordekeep.Sdk.IntegrationTests.Service;
using Microsoft.Extensions.Time.Testing;
using VarnisSdk.Core;

namespace Hordekeep.Sdk.IntegrationTests.Sdk;

/// <summary>
/// The real SDK against the real service, on a main-thread context that the test pumps, with a fake clock that
/// moves on only while nothing is running and no request is in flight, so every wait the SDK makes is measured
/// exactly, and the network still is real.
/// </summary>
public sealed class SdkHarness : IAsyncDisposable
{
    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(100);
    private readonly HarnessContext _context = new();
    private int _awaitedContinuations;
    private int _seenForeignPosts;

    private ServiceFixture? _service;

    private SdkHarness()
    {
        Http = new RecordingHandler(Time);
    }

    public ServiceFixture Service => _service ?? throw new InvalidOperationException("the service has not started");

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public RecordingHandler Http { get; }

    public InMemoryKeyValueStore Store { get; private set; } = new();

    public CapturingSdkLog Log { get; private set; } = new();

    public static async Task<SdkHarness> StartAsync(string configText = """{"remote_config":{"parameters":[],"conditions":[]},"experiments":[]}""")
    {
        var harness = new SdkHarness();
        try
        {
            harness._service = await ServiceFixture.StartAsync(configText);
            harness.Configure(ServiceFixture.Key);
            return harness;
        }
        catch
        {
            await harness.DisposeAsync();
            throw;
        }
    }

    /// <summary>A fresh SDK, as after an app restart: the store is kept unless a new one is given.</summary>
    public void Configure(string key, InMemoryKeyValueStore? store = null, ISdkRandom? random = null)
    {
        Varnis.ResetServices();
        Store = store ?? Store;
        Log = new CapturingSdkLog();
        Varnis.Configure(new VarnisOptions
        {
            Store = Store,
            Log = Log,
            TimeProvider = Time,
            HttpHandler = Http,
            Random = random,
            DeviceInfo = new DeviceInfo
            {
                AppVersion = "1.4.2",
                DeviceUniqueIdentifier = "device-1",
                Manufacturer = "Acme",
                OSVersion = "11",
                LocaleLanguage = "de",
                LocaleCountry = "DE",
            },
            CollectorBaseUrl = Service.Server.CollectorUrl,
            ConfigBaseUrl = Service.Server.ConfigUrl,
            GeoUrl = Service.Server.GeoUrl,
        });
        Key = key;
    }

    public string Key { get; private set; } = ServiceFixture.Key;

    /// <summary>Starts the core and, when asked, the tracker, the way the game does.</summary>
    public void StartCore() => Run(() => Varnis.Initialize(Key));

    /// <summary>Runs <paramref name="body"/> on the main thread until it ends, the fake clock moving as needed.</summary>
    public T Run<T>(Func<Task<T>> body, TimeSpan? limit = null)
    {
        Task<T>? task = null;
        Post(() => task = body());
        Settle();
        var end = Time.GetUtcNow() + (limit ?? TimeSpan.FromMinutes(10));
        while (!task!.IsCompleted)
        {
            Assert.True(Time.GetUtcNow() < end, "the SDK task did not end in fake time; sent: " + string.Join(", ", Http.Sent.Select(r => r.Path)) + "; log: " + string.Join(" | ", Log.Lines) + "; task: " + task.Status);
            Advance(Step);
        }

        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> body, TimeSpan? limit = null) => Run(async () =>
    {
        await body();
        return true;
    }, limit);

    /// <summary>Runs an action on the main thread now.</summary>
    public void Post(Action action)
    {
        _context.MainThreadId = Environment.CurrentManagedThreadId;
        _context.Post(_ => action(), null);
        Settle();
    }

    /// <summary>Lets fake time pass, in small steps, with everything due on the way run.</summary>
    public void RunFor(TimeSpan span)
    {
        var end = Time.GetUtcNow() + span;
        while (Time.GetUtcNow() < end)
        {
            var left = end - Time.GetUtcNow();
            Advance(left < Step ? left : Step);
        }
    }

    /// <summary>Lets fake time pass until <paramref name="condition"/> holds; fails after <paramref name="limit"/>.</summary>
    public void RunUntil(Func<bool> condition, TimeSpan limit, string what)
    {
        var end = Time.GetUtcNow() + limit;
        Settle();
        while (!condition())
        {
            Assert.True(Time.GetUtcNow() < end, $"{what} did not happen within {limit.TotalSeconds} s of fake time");
            Advance(Step);
        }
    }

    private void Advance(TimeSpan span)
    {
        // Timers due now post their continuations from this thread: those are not network completions.
        _context.MainThreadId = Environment.CurrentManagedThreadId;
        Time.Advance(span);
        Settle();
    }

    /// <summary>Runs what is queued, waits out requests in flight, and lets their continuations arrive.</summary>
    private void Settle()
    {
        _context.MainThreadId = Environment.CurrentManagedThreadId;
        var realLimit = DateTime.UtcNow.AddSeconds(30);
        var giveUp = DateTime.UtcNow.AddSeconds(2);
        while (true)
        {
            Assert.True(DateTime.UtcNow < realLimit, "the SDK did not settle within 30 s");
            if (_context.RunPending() > 0)
            {
                continue;
            }

            if (Http.InFlight > 0)
            {
                giveUp = DateTime.UtcNow.AddSeconds(2);
                Thread.Sleep(1);
                continue;
            }

            // Each finished request resumes the SDK through one post from a pool thread, a moment later;
            // the clock must wait for it, or the SDK would see time pass that it never had. The balance may dip
            // below zero when a post is seen before its request's completion is counted.
            _awaitedContinuations += Http.TakeCompleted();
            var arrived = _context.ForeignPosts - _seenForeignPosts;
            _seenForeignPosts += arrived;
            _awaitedContinuations -= arrived;
            if (_awaitedContinuations > 0)
            {
                if (DateTime.UtcNow > giveUp)
                {
                    // A request that completed on this very thread resumes the SDK without a foreign post.
                    _awaitedContinuations = 0;
                    continue;
                }

                Thread.Sleep(1);
                continue;
            }

            if (arrived > 0)
            {
                continue;
            }

            return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Varnis.ResetServices();
        Http.Dispose();
        if (_service is not null) await _service.DisposeAsync();
    }
}
