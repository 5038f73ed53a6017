using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.Benchmarks.Sdk;

/// <summary>
/// After a long outage about 40 MB of events wait in the queue. A player then plays on: 200 events are tracked,
/// each followed by the debounced write of the queue as its timer would run it. Compared with the same 200 events
/// on an empty queue, the cost should not grow with what is already queued.
/// </summary>
[Config(typeof(OutageConfig))]
[MemoryDiagnoser]
public class LoglarkOutageBenchmarks
{
    private const int Tracked = 200;
    private readonly JsonObject _params = new() { ["level"] = 12, ["result"] = "win", ["duration_s"] = 83.5 };

    /// <summary>Queued events before the 200 are tracked: none, or about 40 MB of them.</summary>
    [Params(0, 35_000)]
    public int Queued { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Varnis.ResetServices();
        Varnis.Configure(new VarnisOptions
        {
            Store = new InMemoryKeyValueStore(),
            Log = new SilentLog(),
            TimeProvider = new ParkedTimeProvider(),
            DeviceInfo = new DeviceInfo { DeviceUniqueIdentifier = "bench" },
        });
        Varnis.UserProps.Initialize();
        LoglarkStorage.Initialize();

        // About 1.1 KB a record, as the probed store had: 35,000 of them are some 40 MB of JSON.
        var padding = new string('p', 1_050);
        var t = 1_767_225_600_000L;
        for (var i = 0; i < Queued; i++)
        {
            LoglarkStorage.PushEvent((t + i).ToString(), new EventData("offline_event", new JsonObject { ["pad"] = padding, ["i"] = i }, t + i));
        }

        LoglarkStorage.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Varnis.ResetServices();

    /// <summary>200 events tracked, each followed by its write; then taken out again so every run starts alike.</summary>
    [Benchmark]
    public int Track200Events()
    {
        var keys = new List<string>(Tracked);
        for (var i = 0; i < Tracked; i++)
        {
            keys.Add(LoglarkStorage.PushEvent("1767300000000", new EventData("level_started", _params, 1_767_300_000_000)));
            Varnis.UserProps.TrackEvent("level_started");
            LoglarkStorage.Flush();
        }

        LoglarkStorage.RemoveEvents(keys);
        LoglarkStorage.Flush();
        return keys.Count;
    }

    private sealed class OutageConfig : ManualConfig
    {
        public OutageConfig()
        {
            AddJob(Job.Default.WithWarmupCount(1).WithIterationCount(3).WithInvocationCount(1).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
        }
    }

    private sealed class SilentLog : ISdkLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }

    private sealed class ParkedTimeProvider : TimeProvider
    {
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) => new ParkedTimer();

        private sealed class ParkedTimer : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose()
            {
            }

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
