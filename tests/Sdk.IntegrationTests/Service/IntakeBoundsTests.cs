/*
 * Posts event batches to a running service, then reads its store, its overview page and its
 * database files to check what was kept and at what cost. Each test goes through the shared
 * ServiceFixture, which InitializeAsync starts with an empty JSON config, and shapes its events
 * with the Event helper. Event times matter throughout: the service recognises a repeat by its
 * content, so tests that want new records must vary the time.
 */
using System.Net;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Hordekeep.Sdk.IntegrationTests.Service;

/// <summary>What the service keeps when batches come again, when records are huge, and how its files stay bounded.</summary>
public sealed class IntakeBoundsTests(ITestOutputHelper output) : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public async Task InitializeAsync() => _service = await ServiceFixture.StartAsync("{}");

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The parameters argument is spliced in as raw JSON, so the default yields a JSON null and an
    /// object must arrive already written as JSON.
    /// </summary>
    private static string Event(string name, long time, string parameters = "null") =>
        $$"""{"event_name":"{{name}}","event_params":{{parameters}},"event_time_ms":{{time}}}""";

    /// <summary>Batches posted one after another (events as "name@time"), the events then stored, and the repeats counted.</summary>
    public static TheoryData<string[][], int, long> Arrivals => new()
    {
        // The same batch again (its answer was lost, or the app was killed before it forgot the batch).
        { [["a@1", "b@2"], ["a@1", "b@2"]], 2, 2 },
        // Sent again in other slices after a 413 halved the batch.
        { [["a@1", "b@2", "c@3"], ["a@1"], ["b@2", "c@3", "d@4"]], 4, 3 },
        // Two taps in one millisecond are two events, also when they come again.
        { [["a@1", "a@1"], ["a@1", "a@1", "a@1"]], 3, 2 },
    };

    /// <summary>
    /// Repeats are counted per occurrence and not per distinct event. In the last row the first
    /// batch stores a@1 twice; the second brings it three times, of which two match stored ones and
    /// one is new, giving 3 stored and 2 repeats.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public async Task ABatchThatComesAgainIsRecognisedAndCountedNotStored(string[][] batches, int stored, long repeats)
    {
        foreach (var batch in batches)
        {
            var events = batch.Select(e => e.Split('@')).Select(p => Event(p[0], long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));
            using var response = await _service.PostAsync("/collector/event", Bodies.Events("[" + string.Join(",", events) + "]"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        Assert.Equal(stored, _service.Server.Store.Events().Count);
        Assert.Equal(repeats, _service.Server.Store.RepeatedEvents());
        Assert.Contains($"not stored again: {repeats}.", await _service.Http.GetStringAsync("/"));

        // Another device's identical event is its own.
        using var other = await _service.PostAsync("/collector/event", Bodies.Events("[" + Event("a", 1) + "]").Replace("dev-1", "dev-2"));
        // Every row has already stored a@1 for dev-1, so a rise of exactly one shows that the
        // device is part of what makes an event the same.
        Assert.Equal(stored + 1, _service.Server.Store.Events().Count);
    }

    [Fact]
    public async Task ThePageShowsHugeRecordsCutWithALinkToTheWholeOne()
    {
        const int records = 25;
        var blob = new string('x', 2_000_000);
        // The loop index serves as the event time, which keeps the otherwise equal records from
        // being taken for repeats.
        for (var i = 0; i < records; i++)
        {
            using var response = await _service.PostAsync("/collector/event", Bodies.Events("[" + Event("big", i, $$"""{"blob":"{{blob}}"}""") + "]"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        GC.Collect();
        // The counter covers the whole process, so the client's own page strings are measured
        // along with the service. Building the four pages from whole records would read 4 x 25 x
        // 2,000,000 characters, about 200 MB, far above the 64 MB allowed below.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var pages = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => _service.Http.GetStringAsync("/")));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        output.WriteLine($"4 parallel loads of a page over {records} events of 2 MB parameters: {pages[0].Length / 1024} KB each, {allocated / 1_048_576} MB allocated in all");

        Assert.All(pages, p => Assert.InRange(p.Length, 1, 200_000));
        Assert.InRange(allocated, 0, 64_000_000);
        // Without a match the group's value is an empty string, so the next assertion is what
        // reports a missing link.
        var link = System.Text.RegularExpressions.Regex.Match(pages[0], "href=\"(/record/event/\\d+)\"").Groups[1].Value;
        Assert.NotEmpty(link);
        using var whole = await _service.Http.GetAsync(link);
        Assert.Equal("application/json", whole.Content.Headers.ContentType!.MediaType);
        // The linked answer is the event's parameters alone, hence blob sits at its root.
        Assert.Equal(blob.Length, JsonNode.Parse(await whole.Content.ReadAsStringAsync())!["blob"]!.GetValue<string>().Length);
        using var none = await _service.Http.GetAsync("/record/event/999999");
        Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
    }

    [Fact]
    public async Task ACheckpointCutsTheWriteAheadLogBack()
    {
        var pad = new string('p', 20_000);
        // 600 events with 20,000 characters of padding push about 12 MB through the log before the
        // checkpoint.
        for (var i = 0; i < 600; i++)
        {
            using var response = await _service.PostAsync("/collector/event", Bodies.Events("[" + Event("e", i, $$"""{"pad":"{{pad}}"}""") + "]"));
        }

        var wal = new FileInfo(_service.Server.Store.DatabasePath + "-wal");
        var before = wal.Exists ? wal.Length : 0;
        Assert.True(_service.Server.Store.Checkpoint());
        // FileInfo caches its length, so without the refresh the size from before the checkpoint
        // would be checked.
        wal.Refresh();
        output.WriteLine($"write-ahead log: {before / 1024} KB before the checkpoint, {(wal.Exists ? wal.Length : 0) / 1024} KB after");
        Assert.InRange(wal.Exists ? wal.Length : 0, 0, Hordekeep.PublisherServices.Storage.PublisherStore.WalLimitBytes);
    }
}
