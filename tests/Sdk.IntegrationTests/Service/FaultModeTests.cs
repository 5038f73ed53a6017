/*
 * Checks the fault modes of the test service that the SDK tests rely on: forced statuses, dropped
 * connections, lost answers, non-JSON bodies, delays and random failures. Tests set a plan through
 * the service's admin endpoint, send plain HTTP requests without the SDK, then compare what the
 * client saw with what the server's store recorded. A rule applies to its path, or to any path
 * with "*", and ends after its count if it has one.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Hordekeep.Sdk.IntegrationTests.Service;

public sealed class FaultModeTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public async Task InitializeAsync() => _service = await ServiceFixture.StartAsync("{}");

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Two of the three posts use up the rule and the third is handled. The config request shows
    /// that other paths are untouched.
    /// </summary>
    [Fact]
    public async Task StatusFaultLastsItsCountOnItsPathOnly()
    {
        await _service.SetFaultsAsync("""{"rules":[{"path":"/collector/event","kind":"status","status":503,"count":2}]}""");

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await _service.PostAsync("/collector/event", Bodies.Events());
            statuses.Add(response.StatusCode);
        }

        using var other = await _service.GetAsync("/api/v1.0/config");

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], statuses);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // Faulted posts are logged as requests but store no batch, so one batch stands against
        // four requests.
        Assert.Single(_service.Server.Store.Batches());
        Assert.Equal(
            ["status 503", "status 503", "handled", "handled"],
            _service.Server.Store.Requests().Select(r => r.Outcome));
    }

    /// <summary>
    /// The client sees a broken connection and the server keeps no batch, so sending again cannot
    /// create a duplicate.
    /// </summary>
    [Fact]
    public async Task DroppedConnectionStoresNothing()
    {
        await _service.SetFaultsAsync("""{"rules":[{"path":"*","kind":"drop","count":1}]}""");

        await Assert.ThrowsAsync<HttpRequestException>(() => _service.PostAsync("/collector/event", Bodies.Events()));
        Assert.Empty(_service.Server.Store.Batches());
        using var next = await _service.PostAsync("/collector/event", Bodies.Events());
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    /// <summary>
    /// To the client this looks the same as a drop, but the batch was stored first. The retry
    /// therefore adds a second one, and AnswerLost tells the two apart.
    /// </summary>
    [Fact]
    public async Task LostAnswerStoresTheBatchAndMarksIt()
    {
        await _service.SetFaultsAsync("""{"rules":[{"path":"/collector/event","kind":"lose_answer","count":1}]}""");

        await Assert.ThrowsAsync<HttpRequestException>(() => _service.PostAsync("/collector/event", Bodies.Events()));
        using var next = await _service.PostAsync("/collector/event", Bodies.Events());

        Assert.Equal([true, false], _service.Server.Store.Batches().Select(b => b.AnswerLost));
        Assert.Equal("answer lost", _service.Server.Store.Requests()[0].Outcome);
    }

    [Fact]
    public async Task NonJsonBodyAndDelay()
    {
        // The two rules have different paths, so each waits for its own request whatever the
        // order.
        await _service.SetFaultsAsync("""
            {"rules":[{"path":"/collector/user-property","kind":"non_json","body":"OK","count":1},
                      {"path":"/geo","kind":"delay","delayMs":300,"count":1}]}
            """);

        using (var response = await _service.PostAsync("/collector/user-property", Bodies.UserProperties()))
        {
            // The status is 200 although the batch is not stored, so a client has to look at the
            // body to notice the failure.
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("OK", await response.Content.ReadAsStringAsync());
        }

        var clock = Stopwatch.StartNew();
        using (var response = await _service.GetAsync("/geo"))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // The limit is a little under the 300 ms delay, to leave room for timer inaccuracy. There
        // is no upper limit, as a slow machine may add to it.
        Assert.True(clock.ElapsedMilliseconds >= 250, $"the delayed answer came after {clock.ElapsedMilliseconds} ms");
        Assert.Empty(_service.Server.Store.Batches());
    }

    /// <summary>
    /// The same seed must give the same failures in the same order, so that a failing run can be
    /// repeated.
    /// </summary>
    [Fact]
    public async Task RandomShareIsSeededAndNearItsShare()
    {
        const string plan = """{"random":{"share":0.3333,"seed":7,"paths":["/geo"],"kinds":["status","drop"],"status":500}}""";

        // Setting the plan again restarts the random sequence from its seed; without that the
        // second run would carry on where the first stopped. The requests go one after another,
        // which keeps the order fixed.
        async Task<string> RunAsync()
        {
            await _service.SetFaultsAsync(plan);
            var outcomes = new System.Text.StringBuilder();
            for (var i = 0; i < 300; i++)
            {
                try
                {
                    using var response = await _service.GetAsync("/geo");
                    // One character per request: '.' for success, 's' for a failure status, and
                    // 'd' below for a dropped connection.
                    outcomes.Append(response.IsSuccessStatusCode ? '.' : 's');
                }
                catch (HttpRequestException)
                {
                    outcomes.Append('d');
                }
            }

            return outcomes.ToString();
        }

        var first = await RunAsync();
        var second = await RunAsync();

        Assert.Equal(first, second);
        var failures = first.Count(c => c != '.');
        // A share of 0.3333 over 300 requests gives about 100 failures; the range leaves 30 either
        // way.
        Assert.InRange(failures, 70, 130);
        Assert.Contains('s', first);
        Assert.Contains('d', first);
        // The plan names just /geo, so the config path must still answer normally.
        using var config = await _service.GetAsync("/api/v1.0/config");
        Assert.Equal(HttpStatusCode.OK, config.StatusCode);
    }

    /// <summary>
    /// A bad plan is refused with 400 and a message that names the problem, so a typing error in a
    /// test's plan shows up at once instead of running without faults. This covers unknown kinds
    /// and members as well as values out of range.
    /// </summary>
    [Theory]
    [InlineData("""{"rules":[{"path":"/geo","kind":"explode"}]}""", "not valid")]
    [InlineData("""{"rules":[{"path":"/geo","kind":"status","status":200}]}""", "status must be from 400 to 599")]
    [InlineData("""{"rules":[{"path":"/geo","kind":"drop","count":0}]}""", "count must be at least 1")]
    [InlineData("""{"random":{"share":1.5}}""", "random.share must be from 0 to 1")]
    [InlineData("""{"random":{"share":0.5,"kinds":["delay"]}}""", "random.kinds")]
    [InlineData("""{"rulez":[]}""", "not valid")]
    public async Task RefusesUnusablePlans(string plan, string expected)
    {
        using var response = await _service.PostAsync("/admin/faults", plan);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(expected, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task ResetClearsFaultsAndRecords()
    {
        (await _service.PostAsync("/collector/event", Bodies.Events())).Dispose();
        // The rule has no count and matches any path, so it would go on failing requests until the
        // reset. The reset itself still gets through.
        await _service.SetFaultsAsync("""{"rules":[{"path":"*","kind":"status","status":500}]}""");

        using (var reset = await _service.PostAsync("/admin/reset", "{}"))
        {
            Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
        }

        Assert.Empty(_service.Server.Store.Batches());
        // This would return 500 if the rule had survived the reset.
        using var response = await _service.PostAsync("/collector/event", Bodies.Events());
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var faults = JsonDocument.Parse(await (await _service.GetAsync("/admin/faults")).Content.ReadAsStringAsync());
        Assert.Empty(faults.RootElement.GetProperty("rules").EnumerateArray());
    }
}
