using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using System.Globalization;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.Benchmarks.Sdk;

/// <summary>
/// A player offline for a long time has thousands of events queued. Each tracked event then costs the main thread
/// one queue push and, half a second later, one write to the store: of the segments that changed (the queue is
/// stored in segments of 200 records), where earlier builds wrote the whole queue.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class LoglarkQueueBenchmarks
{
    /// <summary>Events queued before each measured operation; the write's cost should not follow it.</summary>
    [Params(1_000, 10_000, 50_000)]
    public int Queued { get; set; }

    private readonly JsonObject _params = new() { ["level"] = 12, ["result"] = "win", ["duration_s"] = 83.5 };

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

        // Varnis.Initialize would look up the geo service; the tracker needs only the loaded user properties.
        Varnis.UserProps.Initialize();
        LoglarkStorage.Initialize();
        var t = 1_767_225_600_000L;
        for (var i = 0; i < Queued; i++)
        {
            LoglarkStorage.PushEvent((t + i).ToString(CultureInfo.InvariantCulture), new EventData("level_completed", (JsonObject)_params.DeepClone(), t + i));
        }

        LoglarkStorage.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Varnis.ResetServices();

    /// <summary>The debounced write as the timer runs it, with nothing changed since the last one (costs next to nothing now).</summary>
    [Benchmark(Baseline = true)]
    public void WriteQueue() => LoglarkStorage.WriteEvents();

    /// <summary>One tracked event (queue push and counter) followed by its write; the event is taken out again so the queue keeps its length.</summary>
    [Benchmark]
    public void TrackEventAndWriteQueue()
    {
        var key = LoglarkStorage.PushEvent("1767225700000", new EventData("level_started", _params, 1_767_225_700_000));
        Varnis.UserProps.TrackEvent("level_started");
        LoglarkStorage.Flush();
        LoglarkStorage.RemoveEvent(key);
    }

    /// <summary>For comparison: serialising every record of the queue again, as a plain node tree.</summary>
    [Benchmark]
    public string NaiveFullSerialisation()
    {
        var all = new JsonObject();
        foreach (var (key, e) in LoglarkStorage.Events)
        {
            all[key] = new JsonObject { ["Name"] = e.Name, ["Params"] = e.Params?.DeepClone(), ["Timestamp"] = e.Timestamp };
        }

        return all.ToJsonString();
    }

    /// <summary>
    /// The short job, run in process: the benchmark project's assembly name differs from its project name,
    /// which the out-of-process toolchain cannot find.
    /// </summary>
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(5).WithToolchain(InProcessEmitToolchain.Instance));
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

    /// <summary>Time that never moves: debounce timers stay parked and the benchmark runs the writes itself.</summary>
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
