using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.Benchmarks.Services;

/// <summary>
/// One analytics event through all four receivers: the three desktop back-ends, each appending a JSON line to
/// its own file, and the publisher's tracker with a warm queue. Each iteration sends 100 events; between
/// iterations they are taken out of the queue again (unmeasured), as a good upload would, so the queue stays
/// between its length and 100 more. The same calls on a ten times longer queue show whether the cost grows with it.
/// The tracker's debounced queue write, half a second later, is not part of the call and is not measured here.
/// </summary>
[Config(typeof(Batches))]
public class AnalyticsSendEventBenchmarks
{
    private const int Batch = 100;
    private readonly List<string> _sent = new(Batch);
    private readonly List<JsonLinesFile> _files = new();
    private string _dir = "";
    private AnalyticsManager _analytics = null!;

    [Params(1_000, 10_000)]
    public int Queued { get; set; }

    /// <summary>Whether the three back-ends write their lines to files, or only count them (the cost of the fan-out alone).</summary>
    [Params(true, false)]
    public bool Files { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.ResetEngine();
        Log.Enabled = false;
        _dir = Path.Combine(Path.GetTempPath(), "hk-bench-analytics-" + Guid.NewGuid().ToString("N"));
        JsonLinesFile? File(string name)
        {
            if (!Files) return null;
            var f = new JsonLinesFile(Path.Combine(_dir, name));
            _files.Add(f);
            return f;
        }
        PlatformServices.ProductAnalytics = new DesktopProductAnalytics(File("product.jsonl"));
        PlatformServices.AppPlatformAnalytics = new DesktopAppPlatformAnalytics(true, File("app-platform.jsonl"));
        PlatformServices.MobileAnalytics = new DesktopMobileAnalytics(File("mobile.jsonl"));

        Varnis.ResetServices();
        Varnis.Initialize("Bench0Bench0Bench0Bench0Bench0Be", new VarnisOptions
        {
            Store = new InMemoryKeyValueStore(),
            Log = new SilentLog(),
            TimeProvider = new TickingParkedTime(),
            DeviceInfo = new DeviceInfo { DeviceUniqueIdentifier = "bench" },
            HttpHandler = new Refusing(),
        }).GetAwaiter().GetResult();
        Loglark.Initialize();
        Thread.Sleep(200); // the tracker's first (refused) upload; its next pause never ends on this clock
        for (int i = 0; i < Queued; i++) Loglark.TrackEvent("offline_event");
        LoglarkStorage.Flush();

        _analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        _analytics.Initialize().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var f in _files) f.Dispose();
        Varnis.ResetServices();
        PlatformServices.Reset();
        GameLoop.ResetEngine();
        Log.Enabled = true;
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>"level_completed" with its level number, as a won level sends it.</summary>
    [Benchmark]
    public void SendEvent() => _analytics.LevelCompleted(12);

    /// <summary>"coins_taken" with two parameters through the general entry, as the level flow sends it.</summary>
    [Benchmark]
    public void SendEventWithTwoParameters() => _analytics.SendEvent("coins_taken", ("coins_count", 140), ("level_id", "12"));

    [IterationCleanup]
    public void TakeBatchOut()
    {
        _sent.Clear();
        foreach (var key in LoglarkStorage.Events.Keys.Skip(Queued)) _sent.Add(key);
        LoglarkStorage.RemoveEvents(_sent);
    }

    /// <summary>In process (see <see cref="InProcessShortConfig"/>), 100 calls per iteration.</summary>
    private sealed class Batches : BenchmarkDotNet.Configs.ManualConfig
    {
        public Batches()
        {
            AddJob(BenchmarkDotNet.Jobs.Job.Default.WithWarmupCount(3).WithIterationCount(30)
                .WithInvocationCount(Batch).WithUnrollFactor(1)
                .WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance));
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        }
    }

    private sealed class SilentLog : ISdkLog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }

    private sealed class Refusing : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new HttpRequestException("offline", null, HttpStatusCode.ServiceUnavailable);
    }

    /// <summary>A clock one millisecond later at each reading, whose timers never fire: the benchmark is the only writer.</summary>
    private sealed class TickingParkedTime : TimeProvider
    {
        private long _ms = 1_767_225_600_000;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Increment(ref _ms));

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) => new Parked();

        private sealed class Parked : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;
            public void Dispose() { }
            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
