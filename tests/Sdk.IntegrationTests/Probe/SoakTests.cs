/*
 * Checks that tracked events survive restarts, a killed process, failing requests and a long
 * outage. Both tests run the probe several times on one data directory, give each event a unique
 * eid, and read the echoed "tracked" lines to learn which events must arrive. A last run without
 * faults drains the queue, and the service's store is then compared with that set. Events echoed
 * shortly before a kill are not required, since they may not have been saved yet.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Hordekeep.Sdk.IntegrationTests.Service;
using Xunit.Abstractions;

namespace Hordekeep.Sdk.IntegrationTests.Probe;

public sealed class SoakTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// With 250 events per run, the ids go from 0 to 2249.
    /// </summary>
    private const int Runs = 9;
    private const int EventsPerRun = 250;
    /// <summary>
    /// A zero-based index, so the killed run is the fourth and holds ids 750 to 999.
    /// </summary>
    private const int KilledRun = 3;
    /// <summary>
    /// An event counts as required only if its line was read more than this long before the kill.
    /// </summary>
    private static readonly TimeSpan KillMargin = TimeSpan.FromSeconds(1);

    private ServiceFixture _service = null!;
    private string _dataDir = null!;

    public async Task InitializeAsync()
    {
        _service = await ServiceFixture.StartAsync("{}");
        _dataDir = Path.Combine(_service.Directory, "probe");
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private List<string> Args(IEnumerable<string> more) =>
    [
        "--key", ServiceFixture.Key, "--collector-url", _service.Server.CollectorUrl,
        "--geo-url", _service.Server.GeoUrl, "--data-dir", _dataDir, .. more,
    ];

    [Fact]
    public async Task EventsSurviveRestartsAKillAndAThirdOfRequestsFailing()
    {
        var clock = Stopwatch.StartNew();
        // The fixed seed drives the random choice. Of the kinds, a lost answer matters most: the
        // service has stored the batch but the probe cannot know it, so it sends the events again.
        await _service.SetFaultsAsync("""
            {"random":{"share":0.3333,"seed":20261223,"paths":["/collector/event","/collector/user-property"],
                       "kinds":["status","drop","lose_answer","non_json"],"status":500}}
            """);

        var trackedAt = new Dictionary<int, DateTime>();
        var mustArrive = new HashSet<int>();
        DateTime? killedAt = null;
        for (var run = 0; run < Runs; run++)
        {
            var first = run * EventsPerRun;
            var tracks = Enumerable.Range(first, EventsPerRun)
                .SelectMany(id => new[] { "--track", "soak={\"eid\":" + id.ToString(CultureInfo.InvariantCulture) + "}" });
            // Short waits end most runs with records still queued, so the next run has to deliver them.
            var wait = run == KilledRun ? "600" : "6";
            using var probe = ProbeProcess.Start(Args(["--echo", "--spacing-ms", "20", "--wait", wait, .. tracks]));
            if (run == KilledRun)
            {
                // The threshold is 250 * 5 / 8 = 156 lines. At 20 ms apart, the 1.5 s delay adds
                // about 75 more, so the kill should fall near event 231, while tracking goes on.
                // The delay also exceeds KillMargin, so the lines counted here are old enough to
                // be required.
                await WaitForAsync(() => probe.Lines.Count >= EventsPerRun * 5 / 8, TimeSpan.FromSeconds(60), "tracking in the run to kill");
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                killedAt = DateTime.UtcNow;
                probe.Kill();
            }
            else
            {
                await probe.WaitAsync(TimeSpan.FromSeconds(90));
                Assert.True(probe.ExitCode == 0, probe.Errors);
            }

            foreach (var (at, line) in probe.Lines.Where(l => l.Line.StartsWith("tracked ", StringComparison.Ordinal)))
            {
                // The echoed number counts from the start of the run, so "tracked 10" in run 3 is
                // event 750 + 10 = 760.
                var id = first + int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
                trackedAt[id] = at;
                // In the killed run, later lines still count as tracked but not as required.
                if (run != KilledRun || at < killedAt - KillMargin)
                {
                    mustArrive.Add(id);
                }
            }
        }

        await _service.SetFaultsAsync("{}");
        // Tracks nothing new, so whatever it sends was left over from the runs before.
        using (var last = await ProbeProcess.RunAsync(Args(["--wait", "60"]), TimeSpan.FromSeconds(90)))
        {
            Assert.Equal(0, last.ExitCode);
            Assert.Empty(last.Report()["queued_events"]!.AsArray());
        }

        var batches = _service.Server.Store.Batches().ToDictionary(b => b.Id);
        // Groups the copies of each event and sorts them by store id, so the last copy in a list
        // is the latest arrival.
        var arrivals = _service.Server.Store.Events()
            .Where(e => e.Name == "soak")
            .GroupBy(e => (int)JsonNode.Parse(e.ParamsJson!)!["eid"]!)
            .ToDictionary(g => g.Key, g => g.OrderBy(e => e.Id).ToList());

        var missing = mustArrive.Where(id => !arrivals.ContainsKey(id)).Order().ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} events never arrived, first {string.Join(",", missing.Take(10))}");

        // A second arrival is legitimate when the earlier batch's answer was lost, or when that batch was
        // accepted just before the kill, too late for the removal to reach the store.
        var killed = new DateTimeOffset(killedAt!.Value).ToUnixTimeMilliseconds();
        int lostAnswerDuplicates = 0, killDuplicates = 0;
        foreach (var (id, copies) in arrivals.Where(a => a.Value.Count > 1))
        {
            // Each copy but the last needs a reason for the resend. If an event came in batches
            // 12, 15 and 19, then 12 and 15 are checked and 19 is not.
            foreach (var earlier in copies.SkipLast(1))
            {
                var batch = batches[earlier.BatchId];
                if (batch.AnswerLost)
                {
                    lostAnswerDuplicates++;
                }
                else if (batch.ReceivedMs >= killed - 3000 && batch.ReceivedMs <= killed)
                {
                    killDuplicates++;
                }
                else
                {
                    // The probe had its answer and time to remove the events, so sending them
                    // again is a failure.
                    Assert.Fail($"event {id} arrived again although batch {batch.Id} was answered");
                }
            }
        }

        var requests = _service.Server.Store.Requests().Where(r => r.Path.StartsWith("/collector/", StringComparison.Ordinal)).ToList();
        output.WriteLine(
            $"soak: {trackedAt.Count} events tracked in {Runs} runs (+1 final), run {KilledRun} killed; " +
            $"{arrivals.Count} distinct arrived, {mustArrive.Count} required; duplicates {lostAnswerDuplicates} after lost answers, " +
            $"{killDuplicates} after the kill; {batches.Count} batches accepted; {requests.Count} collector requests, " +
            $"{requests.Count(r => r.Outcome.EndsWith("(random)", StringComparison.Ordinal))} failed at random; {clock.Elapsed.TotalSeconds:F0} s");
        // The eight runs that finish track 8 * 250 = 2000 events by themselves, so this holds
        // however far the killed run got.
        Assert.True(trackedAt.Count >= 2000, $"only {trackedAt.Count} events were tracked");
    }

    [Fact]
    public async Task AnOutageLongerThanOneRequestCarriesDrainsAfterRecoveryAndAKill()
    {
        // A collector that takes at most 64 KB per request: after the outage the queue holds far more.
        await using var small = await ServiceFixture.StartAsync("{}", maxRequestBodyBytes: 64_000);
        var dataDir = Path.Combine(small.Directory, "outage");
        List<string> OutageArgs(IEnumerable<string> more) =>
        [
            "--key", ServiceFixture.Key, "--collector-url", small.Server.CollectorUrl,
            "--geo-url", small.Server.GeoUrl, "--data-dir", dataDir, .. more,
        ];
        // Both collector paths fail, so nothing can leave the queue until the faults are lifted.
        await small.SetFaultsAsync("""{"rules":[{"path":"/collector/event","kind":"status","status":503},{"path":"/collector/user-property","kind":"status","status":503}]}""");

        // Two runs make 2400 events. Their 40-character padding alone comes to 96,000 bytes, well
        // above the 64,000 one request may carry.
        const int perRun = 1_200;
        var mustArrive = new HashSet<int>();
        for (var run = 0; run < 2; run++)
        {
            var first = run * perRun;
            var tracks = Enumerable.Range(first, perRun)
                .SelectMany(id => new[] { "--track", "outage={\"eid\":" + id.ToString(CultureInfo.InvariantCulture) + ",\"pad\":\"" + new string('p', 40) + "\"}" });
            using var probe = ProbeProcess.Start(OutageArgs(["--echo", "--wait", run == 1 ? "600" : "2", .. tracks]));
            // Stays null in the run that ends normally, and then each tracked line is required.
            DateTime? killedAt = null;
            if (run == 1)
            {
                // Waits for as many lines as there are events, so this kill hits a full queue,
                // unlike the soak test, which kills during tracking.
                await WaitForAsync(() => probe.Lines.Count >= perRun, TimeSpan.FromSeconds(60), "tracking in the run to kill");
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                killedAt = DateTime.UtcNow;
                probe.Kill();
            }
            else
            {
                await probe.WaitAsync(TimeSpan.FromSeconds(90));
                Assert.True(probe.ExitCode == 0, probe.Errors);
            }

            foreach (var (at, line) in probe.Lines.Where(l => l.Line.StartsWith("tracked ", StringComparison.Ordinal)))
            {
                if (killedAt is null || at < killedAt - KillMargin)
                {
                    mustArrive.Add(first + int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture));
                }
            }
        }

        // Confirms that the outage held: no event batch was accepted, so all that arrives later
        // comes from the stored queue.
        Assert.Empty(small.Server.Store.Batches(Hordekeep.PublisherServices.Storage.BatchKind.Events));
        await small.SetFaultsAsync("{}");
        using (var last = await ProbeProcess.RunAsync(OutageArgs(["--wait", "120"]), TimeSpan.FromSeconds(150)))
        {
            Assert.Equal(0, last.ExitCode);
            Assert.Empty(last.Report()["queued_events"]!.AsArray());
        }

        // A set drops repeated arrivals, as this test asks only whether each event arrived.
        var arrived = small.Server.Store.Events().Where(e => e.Name == "outage")
            .Select(e => (int)JsonNode.Parse(e.ParamsJson!)!["eid"]!).ToHashSet();
        var missing = mustArrive.Where(id => !arrived.Contains(id)).Order().ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} events never arrived, first {string.Join(",", missing.Take(10))}");
        var refused = small.Server.Store.Requests().Count(r => r.Status == 413);
        output.WriteLine($"outage: {mustArrive.Count} events required, {arrived.Count} arrived, {refused} requests refused as too large before the batch fitted");
        // Status 413 means the body was too large. Without at least one, the queue would have
        // fitted into a request and the test would not have covered shrinking a batch.
        Assert.True(refused > 0, "the queue never exceeded what one request may carry");
    }

    /// <summary>
    /// Checks the condition before the time, so one that already holds passes at once. Otherwise it
    /// polls every 20 ms and fails the test at the limit.
    /// </summary>
    private static async Task WaitForAsync(Func<bool> condition, TimeSpan limit, string what)
    {
        var end = DateTime.UtcNow + limit;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, what + " did not happen in time");
            await Task.Delay(20);
        }
    }
}
