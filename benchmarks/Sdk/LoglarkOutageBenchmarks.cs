using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Hordekeep.Engine;
using System.Globalization;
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

    /// <summary>Where the SDK's keys live: memory only, or the game's SQLite preferences file, saved after each write as the game's own saves would.</summary>
    [Params("memory", "prefs.db")]
    public string Store { get; set; } = "memory";

    private string? _dir;
    private PreferencesStore? _prefs;

    [GlobalSetup]
    public void Setup()
    {
        Varnis.ResetServices();
        IKeyValueStore store = new InMemoryKeyValueStore();
        if (Store == "prefs.db")
        {
            _dir = Path.Combine(Path.GetTempPath(), "hk-bench-" + Guid.NewGuid().ToString("N"));
            _prefs = new PreferencesStore(Path.Combine(_dir, "prefs.db"));
            store = new PrefsStore(_prefs);
        }

        Varnis.Configure(new VarnisOptions
        {
            Store = store,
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
            LoglarkStorage.PushEvent((t + i).ToString(CultureInfo.InvariantCulture), new EventData("offline_event", new JsonObject { ["pad"] = padding, ["i"] = i }, t + i));
        }

        LoglarkStorage.Flush();
        _prefs?.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Varnis.ResetServices();
        _prefs?.Dispose();
        if (_dir is not null)
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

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
            _prefs?.Save();
        }

        LoglarkStorage.RemoveEvents(keys);
        LoglarkStorage.Flush();
        _prefs?.Save();
        return keys.Count;
    }

    private sealed class PrefsStore(PreferencesStore prefs) : IKeyValueStore
    {
        public int GetInt(string key, int defaultValue) => prefs.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => prefs.SetInt(key, value);

        public float GetFloat(string key, float defaultValue) => prefs.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => prefs.SetFloat(key, value);

        public string GetString(string key, string defaultValue) => prefs.GetString(key, defaultValue);

        public void SetString(string key, string value) => prefs.SetString(key, value);

        public bool HasKey(string key) => prefs.HasKey(key);

        public void DeleteKey(string key) => prefs.DeleteKey(key);

        public void Save() => prefs.Save();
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
