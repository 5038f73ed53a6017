/*
 * Measures how many event batches per second the service takes in, with and without page loads
 * running beside them. InitializeAsync fills the store through Post, then the test calls Intake
 * twice on that same service and compares the two rates. Within a run, posters and reloaders stop
 * on one shared cancellation token, while the _posted counter keeps batches distinct across the
 * setup and both runs.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Xunit.Abstractions;

namespace Hordekeep.Sdk.IntegrationTests.Service;

/// <summary>
/// Event intake while clients keep reloading the overview page: 8 posters send 10-event batches into a service
/// that already holds 20,000 events, first alone, then beside 8 clients reloading the page. The figures go to
/// the test output; the check is only that intake does not collapse (the fault was a drop to a fiftieth).
/// </summary>
public sealed class OverviewLoadSoakTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Posters = 8;
    /// <summary>
    /// Length of one Intake run; the test has two of them.
    /// </summary>
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(3);

    private ServiceFixture _service = null!;
    private long _posted;

    public async Task InitializeAsync()
    {
        _service = await ServiceFixture.StartAsync("{}");
        for (var i = 0; i < 2_000; i++)
        {
            await Post(CancellationToken.None);
        }
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task IntakeHoldsWhileThePageIsReloaded()
    {
        var alone = await Intake(reloaders: 0);
        var beside = await Intake(reloaders: 8);
        output.WriteLine($"intake: {alone.Rate:F0} requests/s alone, {beside.Rate:F0} requests/s beside 8 page reloaders " +
            $"({beside.Pages} pages served, p99 {beside.P99Ms:F0} ms vs {alone.P99Ms:F0} ms)");
        // A run in which no page was served would make the comparison below meaningless.
        Assert.True(beside.Pages > 0);
        // Integer-free form of "at least a tenth": with 500 requests/s alone, 50 beside the
        // reloaders passes and 49 fails.
        Assert.True(beside.Rate * 10 >= alone.Rate, $"intake fell from {alone.Rate:F0} to {beside.Rate:F0} requests/s");
    }

    private async Task<(double Rate, int Pages, double P99Ms)> Intake(int reloaders)
    {
        using var stop = new CancellationTokenSource(Window);
        var pages = 0;
        // ToList starts the reloaders now. Select is lazy, so without it they would first run at
        // the WhenAll near the end, after the posters had finished.
        var reloading = Enumerable.Range(0, reloaders).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Cancellation in the middle of a load is the normal end of a run: it is
                // swallowed, and the loop condition then ends the task.
                try
                {
                    var page = await _service.Http.GetStringAsync("/", stop.Token);
                    Interlocked.Increment(ref pages);
                }
                catch (OperationCanceledException)
                {
                }
            }
        })).ToList();

        var latencies = new List<double>();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Posters).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var started = clock.Elapsed;
                try
                {
                    await Post(stop.Token);
                }
                catch (OperationCanceledException)
                {
                    // A post cut off by the end of the window leaves no latency, so it doesn't
                    // count towards the rate either.
                    return;
                }

                // The posters run in parallel and List is not safe for concurrent adds.
                lock (latencies)
                {
                    latencies.Add((clock.Elapsed - started).TotalMilliseconds);
                }
            }
        })));
        // Taken before waiting for the reloaders, so a slow last page can't lengthen the time the
        // rate is divided by.
        var seconds = clock.Elapsed.TotalSeconds;
        await Task.WhenAll(reloading);
        latencies.Sort();
        // The index stays below the count: 1,000 latencies give index 990, a single one gives 0.
        // An empty list would have no valid index, hence the separate case.
        var p99 = latencies.Count == 0 ? 0 : latencies[(int)(latencies.Count * 0.99)];
        return (latencies.Count / seconds, pages, p99);
    }

    private async Task Post(CancellationToken cancel)
    {
        // Each batch its own events: the service stores a batch sent again only once.
        var time = 1767225600000 + Interlocked.Increment(ref _posted);
        // Events in a batch share name and time but differ in level, 0 to 9, so they are distinct
        // among themselves too.
        var events = string.Join(",", Enumerable.Range(0, 10).Select(i =>
            $$"""{"event_name":"level_completed","event_params":{"level":{{i}},"result":"win"},"event_time_ms":{{time}}}"""));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/collector/event")
        {
            Content = new StringContent(Bodies.Events("[" + events + "]"), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ServiceFixture.Key);
        using var response = await _service.Http.SendAsync(request, cancel);
        // A refusal throws HttpRequestException, which Intake doesn't catch, so it fails the test
        // and is not counted as fast intake.
        response.EnsureSuccessStatusCode();
    }
}
