using System.Globalization;
using System.Text.Json.Nodes;
using Hordekeep.Sdk.IntegrationTests.Service;
using Xunit.Abstractions;

namespace Hordekeep.Sdk.IntegrationTests.Probe;

/// <summary>
/// Twenty runs killed just after the collector took one of their batches, at 0 to 500 ms after it (the window in
/// which the removal used to wait for its delayed write). What the SDK sends again the service recognises and
/// counts; the figure goes to the output, and no event may be stored twice or lost.
/// </summary>
public sealed class KillDuringUploadTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Kills = 20;
    private const int EventsPerRun = 60;

    /// <summary>A tracked event is on disk within the queue's half-second delay; a kill may take the last ones with it.</summary>
    private static readonly TimeSpan KillMargin = TimeSpan.FromSeconds(1);

    private ServiceFixture _service = null!;
    private string _dataDir = null!;

    public async Task InitializeAsync()
    {
        _service = await ServiceFixture.StartAsync("{}");
        _dataDir = Path.Combine(_service.Directory, "killed");
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private List<string> Args(IEnumerable<string> more) =>
    [
        "--key", ServiceFixture.Key, "--collector-url", _service.Server.CollectorUrl,
        "--geo-url", _service.Server.GeoUrl, "--data-dir", _dataDir, .. more,
    ];

    [Fact]
    public async Task KillsRightAfterAnUploadSendNothingTwiceAndLoseNothingTracked()
    {
        var random = new Random(20270105);
        var tracked = new HashSet<int>();
        var onDisk = new HashSet<int>();
        for (var run = 0; run < Kills; run++)
        {
            var first = run * EventsPerRun;
            var tracks = Enumerable.Range(first, EventsPerRun)
                .SelectMany(id => new[] { "--track", "kill={\"eid\":" + id.ToString(CultureInfo.InvariantCulture) + "}" });
            var batchesBefore = _service.Server.Store.Counts().Batches;
            using var probe = ProbeProcess.Start(Args(["--echo", "--spacing-ms", "100", "--wait", "600", .. tracks]));

            // The first batch that carries this run's own events (earlier ones hold the session property, or what the
            // run before left queued).
            var own = "\"eid\":" + first.ToString(CultureInfo.InvariantCulture) + "}";
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!_service.Server.Store.Batches().Skip((int)batchesBefore).Any(b => b.Body.Contains(own, StringComparison.Ordinal)))
            {
                Assert.True(DateTime.UtcNow < deadline, $"run {run} uploaded nothing in time");
                await Task.Delay(1);
            }

            await Task.Delay(random.Next(0, 500));
            var killedAt = DateTime.UtcNow;
            probe.Kill();
            foreach (var (at, line) in probe.Lines.Where(l => l.Line.StartsWith("tracked ", StringComparison.Ordinal)))
            {
                var id = first + int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
                tracked.Add(id);
                if (at < killedAt - KillMargin)
                {
                    onDisk.Add(id);
                }
            }
        }

        using (var last = await ProbeProcess.RunAsync(Args(["--wait", "30"]), TimeSpan.FromSeconds(60)))
        {
            Assert.Equal(0, last.ExitCode);
            Assert.Empty(last.Report()["queued_events"]!.AsArray());
        }

        var arrivals = _service.Server.Store.Events().Where(e => e.Name == "kill")
            .GroupBy(e => (int)JsonNode.Parse(e.ParamsJson!)!["eid"]!)
            .ToDictionary(g => g.Key, g => g.Count());
        var sentAgain = _service.Server.Store.RepeatedEvents();
        output.WriteLine($"{Kills} kills right after an upload: {tracked.Count} events tracked before the kills, {arrivals.Count} stored, " +
            $"{onDisk.Count} of them over a second before a kill; {arrivals.Values.Count(c => c > 1)} stored twice, {sentAgain} sent again and recognised by the service");

        Assert.DoesNotContain(arrivals, a => a.Value > 1);
        var missing = onDisk.Where(id => !arrivals.ContainsKey(id)).Order().ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} events tracked early in a run never arrived, first {string.Join(",", missing.Take(10))}");
    }
}
