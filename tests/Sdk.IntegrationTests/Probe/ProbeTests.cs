/*
 * Runs the built probe as a separate process against a local service and checks its exit code, its
 * JSON report, its error text and what reached the service. Each test gets its own service and a
 * data directory inside that service's directory. Probe runs within one test share the directory,
 * which is how a later run finds events an earlier one left queued. Args supplies the connection
 * options, and StoredKeys reads the probe's preference database directly.
 */
using System.Text.Json.Nodes;
using Hordekeep.Sdk.IntegrationTests.Service;
using Microsoft.Data.Sqlite;
using System.Globalization;

namespace Hordekeep.Sdk.IntegrationTests.Probe;

public sealed class ProbeTests : IAsyncLifetime
{
    /// <summary>
    /// Longer than the longest --wait used here, 30 seconds, so a probe that fails to deliver can
    /// still end by itself and print its report before it is killed.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private ServiceFixture _service = null!;
    private string _dataDir = null!;

    /// <summary>
    /// xUnit creates a new instance and calls this before each test, so stored events and faults do
    /// not carry over between tests.
    /// </summary>
    public async Task InitializeAsync()
    {
        _service = await ServiceFixture.StartAsync("""
            {"remote_config":{"parameters":[{"id":1,"key":"first_inter_level","value":2,"description":"","conditions":[]},
              {"id":2,"key":"ad_settings","value":{"inter":30},"description":"","conditions":[]}],"conditions":[]},"experiments":[]}
            """);
        _dataDir = Path.Combine(_service.Directory, "probe");
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Options in the call come after the shared ones. There is no --resolve here, so a test that
    /// wants the configuration resolved must ask for it.
    /// </summary>
    private List<string> Args(params string[] more) =>
    [
        "--key", ServiceFixture.Key, "--config-url", _service.Server.ConfigUrl, "--collector-url", _service.Server.CollectorUrl,
        "--geo-url", _service.Server.GeoUrl, "--data-dir", _dataDir, .. more,
    ];

    [Fact]
    public async Task ResolvesDeliversInOrderAndReportsEmptyQueues()
    {
        using var probe = await ProbeProcess.RunAsync(
            Args("--resolve", "--track", "level_started={\"id\":1,\"level\":3}", "--user-prop", "coins=5", "--track", "plain", "--wait", "30"),
            Limit);

        Assert.Equal(0, probe.ExitCode);
        var report = probe.Report();
        // Compares the serialized text, so the order of the properties counts as well as their
        // values.
        Assert.Equal("""{"first_inter_level":2,"ad_settings":{"inter":30}}""", report["resolved"]!.ToJsonString());
        Assert.Empty(report["queued_events"]!.AsArray());
        Assert.Empty(report["queued_user_props"]!.AsArray());

        // The list is compared in order, so the events must be stored as they were tracked.
        // "plain" has no equals sign and must arrive with null parameters, not an empty object.
        Assert.Equal(
            [("level_started", """{"id":1,"level":3}"""), ("plain", null)],
            _service.Server.Store.Events().Select(e => (e.Name, e.ParamsJson)));
        Assert.Contains(_service.Server.Store.UserProperties(), p => p.Name == "coins" && p.ValueJson == "5");
        // The key is passed as the message too, so a failure names the unexpected key.
        Assert.All(StoredKeys(), k => Assert.True(k.StartsWith("@VARNIS_SDK/", StringComparison.Ordinal) || k == "probe/device-id", k));
        Assert.Contains("@VARNIS_SDK/TUNER/FC", StoredKeys());
    }

    [Fact]
    public async Task ListsWhatIsStillQueuedAndSendsItOnTheNextRun()
    {
        // Answers each event request with 503, so the event has to stay in the probe's queue.
        await _service.SetFaultsAsync("""{"rules":[{"path":"/collector/event","kind":"status","status":503}]}""");
        using (var offline = await ProbeProcess.RunAsync(Args("--track", "kept={\"n\":7}", "--wait", "1"), Limit))
        {
            // Undelivered events are not an error to the probe: it still exits with 0 and lists
            // them in the report.
            Assert.Equal(0, offline.ExitCode);
            var queued = Assert.Single(offline.Report()["queued_events"]!.AsArray())!.AsObject();
            Assert.Equal("kept", (string)queued["name"]!);
            Assert.Equal("""{"n":7}""", queued["params"]!.ToJsonString());
            Assert.True((long)queued["timestamp"]! > 0);
            // The queue key of a lone event is its timestamp written as a decimal string.
            Assert.Equal((string)queued["key"]!, ((long)queued["timestamp"]!).ToString(CultureInfo.InvariantCulture));
        }

        Assert.Empty(_service.Server.Store.Events());
        await _service.SetFaultsAsync("{}");
        // Nothing is tracked in this run, so the one event that arrives can only come from the
        // data directory of the run before.
        using var online = await ProbeProcess.RunAsync(Args("--wait", "30"), Limit);

        Assert.Empty(online.Report()["queued_events"]!.AsArray());
        Assert.Equal(["kept"], _service.Server.Store.Events().Select(e => e.Name));
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a part of the expected error text. Code 2
    /// goes with arguments the probe rejects, code 3 with a valid request that fails while
    /// resolving. The rows are static and cannot know the test's data directory, so "DATA" marks
    /// where the test puts it in.
    /// </summary>
    public static TheoryData<string[], int, string> Refusals() => new()
    {
        { ["--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1/geo", "--data-dir", "d"], 2, "--key is required" },
        { ["--key", "k", "--collector-url", "ftp://x", "--geo-url", "http://127.0.0.1:1", "--data-dir", "d"], 2, "--collector-url must be an absolute http or https URL" },
        { ["--key", "k", "--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1", "--data-dir", "d", "--resolve"], 2, "--resolve needs --config-url" },
        { ["--key", "k", "--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1", "--data-dir", "d", "--track", "e=[1]"], 2, "the parameters must be a JSON object" },
        { ["--key", "k", "--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1", "--data-dir", "d", "--track", "e={oops"], 2, "not valid JSON" },
        { ["--key", "k", "--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1", "--data-dir", "d", "--user-prop", "__geo_city__=\"x\""], 2, "reserved" },
        { ["--key", "k", "--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1", "--data-dir", "d", "--wait", "soon"], 2, "--wait must be a number" },
        { ["--key", "k", "--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1", "--data-dir", "d", "--frobnicate"], 2, "unknown argument --frobnicate" },
        { ["--key", "k", "--config-url", "http://127.0.0.1:1", "--collector-url", "http://127.0.0.1:1", "--geo-url", "http://127.0.0.1:1", "--data-dir", "DATA", "--resolve"], 3, "cannot resolve the configuration: Config cache is empty" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusesWhatItCannotDoWithAClearMessage(string[] arguments, int exitCode, string message)
    {
        // Port 1 on loopback refuses connections: an unreachable service.
        using var probe = await ProbeProcess.RunAsync(arguments.Select(a => a == "DATA" ? _dataDir : a), Limit);

        Assert.Equal(exitCode, probe.ExitCode);
        // Matches a part of standard error, so the probe may print more around the message.
        Assert.Contains(message, probe.Errors);
    }

    /// <summary>
    /// Returns the keys in no fixed order, so callers should test only for presence or a shared
    /// property. Pooling is off so that disposing the connection also releases the database file,
    /// which lies in the service's directory.
    /// </summary>
    private List<string> StoredKeys()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "prefs.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM prefs";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }

        return keys;
    }
}
