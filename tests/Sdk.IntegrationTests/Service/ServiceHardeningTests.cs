/*
 * Sends the service input it must refuse or neutralise, and starts it as a separate process to
 * check its command line. Most tests use a ServiceFixture with a small body limit and read the
 * store's batches or request log afterwards. The start-up tests instead launch the service's dll
 * with dotnet and judge it by exit code and console output. The loopback theory calls
 * PublisherServer.IsLoopback directly, and the environment test relies on that same method.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Hordekeep.PublisherServices;

namespace Hordekeep.Sdk.IntegrationTests.Service;

/// <summary>The service under hostile input: undecodable text, broken fault plans, path variants, odd characters, outside binding.</summary>
public sealed class ServiceHardeningTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    /// <summary>
    /// The limit of 4,096 bytes lets a short batch through but makes the 8,000-character padding
    /// used below too large.
    /// </summary>
    public async Task InitializeAsync() => _service = await ServiceFixture.StartAsync("{}", maxRequestBodyBytes: 4_096);

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The raw literals send the surrogates as JSON escapes, so the bytes on the wire are plain
    /// ASCII and the fault shows only when the string is decoded. A member whose name can't be
    /// decoded is reported by its position instead.
    /// </summary>
    [Theory]
    [InlineData("""[{"event_name":"lvl\ud800","event_params":null,"event_time_ms":1}]""", "body.events[0].event_name")]
    [InlineData("""[{"event_name":"lvl","event_params":{"a":{"b":"\udfff"}},"event_time_ms":1}]""", "body.events[0].event_params.a.b")]
    [InlineData("""[{"event_name":"lvl","event_params":{"\ud83d":1},"event_time_ms":1}]""", "body.events[0].event_params (the name of member 0)")]
    public async Task ALoneSurrogateAnswers400NamingTheField(string events, string field)
    {
        using var response = await _service.PostAsync("/collector/event", Bodies.Events(events));
        var body = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(field, JsonDocument.Parse(body).RootElement.GetProperty("error").GetString());
        Assert.Empty(_service.Server.Store.Batches());
    }

    /// <summary>
    /// The plans are valid JSON with a null, an unknown kind or a number where something else is
    /// needed. The ordinary post afterwards must succeed, so a refused plan may neither stay partly
    /// in force nor break later requests.
    /// </summary>
    [Theory]
    [InlineData("""{"rules":null}""")]
    [InlineData("""{"rules":[null]}""")]
    [InlineData("""{"rules":[{"path":"*","kind":"non_json","body":null}]}""")]
    [InlineData("""{"rules":[{"path":"*","kind":"explode"}]}""")]
    [InlineData("""{"rules":[{"path":"*","kind":17}]}""")]
    [InlineData("""{"random":{"share":0.5,"kinds":null}}""")]
    [InlineData("""{"random":{"share":0.5,"paths":null}}""")]
    [InlineData("""{"random":{"share":0.5,"paths":[null]}}""")]
    public async Task ABrokenFaultPlanIsRefusedAndTheServiceKeepsAnswering(string plan)
    {
        using var refused = await _service.PostAsync("/admin/faults", plan);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);

        using var next = await _service.PostAsync("/collector/event", Bodies.Events());
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task PathVariantsMeetTheSameFaultsAndEveryRequestIsLoggedWithItsStatus()
    {
        // The rule itself is written with capitals and a trailing slash, so both the rule's path
        // and the request's path have to be normalised to meet. A count of 3 is used up by the
        // three posts below, which lets the fourth reach the size check and answer 413.
        await _service.SetFaultsAsync("""{"rules":[{"path":"/collector/EVENT/","kind":"status","status":503,"count":3}]}""");
        foreach (var path in new[] { "/Collector/Event", "/collector/event/", "/COLLECTOR/EVENT" })
        {
            using var faulted = await _service.PostAsync(path, Bodies.Events());
            Assert.Equal(HttpStatusCode.ServiceUnavailable, faulted.StatusCode);
        }

        var pad = new string('x', 8_000);
        using (var tooLarge = await _service.PostAsync("/Collector/Event/", Bodies.Events(
            "[{\"event_name\":\"big\",\"event_params\":{\"pad\":\"" + pad + "\"},\"event_time_ms\":1}]")))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
        }

        // The service holds its answer for 5 seconds while the client gives up after 300 ms, which
        // produces a request that ends without a response.
        await _service.SetFaultsAsync("""{"rules":[{"path":"/collector/user-property","kind":"delay","delayMs":5000}]}""");
        using (var impatient = new CancellationTokenSource(TimeSpan.FromMilliseconds(300)))
        using (var request = _service.Request(HttpMethod.Post, "/collector/user-property", Bodies.UserProperties()))
        {
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _service.Http.SendAsync(request, impatient.Token));
        }

        // The client returns before the service has noticed the broken connection and logged it,
        // so the log is polled for up to 5 seconds until it holds five entries: three faulted, one
        // too large, one abandoned.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (_service.Server.Store.Requests().Count < 5 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        var log = _service.Server.Store.Requests();
        // Paths are logged in lower case without the trailing slash, whatever was sent. The two
        // posts to /admin/faults don't appear in the expected list.
        Assert.Equal(
            ["/collector/event", "/collector/event", "/collector/event", "/collector/event", "/collector/user-property"],
            log.Select(r => r.Path));
        // Status 0 marks the abandoned request, for which no status reached the client.
        Assert.Equal([503, 503, 503, 413, 0], log.Select(r => r.Status));
        Assert.Contains("abandoned", log[^1].Outcome);
    }

    [Fact]
    public async Task TheOverviewPagesTheNewestRowsAndShowsHiddenCharactersEscaped()
    {
        // Sent in three parts because of the body limit: 50 of these events take about 3 KB, all
        // 150 would take about 9 KB and be refused.
        for (var chunk = 0; chunk < 3; chunk++)
        {
            var part = string.Join(",", Enumerable.Range(chunk * 50, 50).Select(i => $$"""{"event_name":"e{{i}}","event_params":null,"event_time_ms":{{i}}}"""));
            using var ok = await _service.PostAsync("/collector/event", Bodies.Events("[" + part + "]"));
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }

        using (var odd = await _service.PostAsync("/collector/event", Bodies.Events("""[{"event_name":"a\u0000b\u202Ec","event_params":null,"event_time_ms":1}]""")))
        {
            Assert.Equal(HttpStatusCode.OK, odd.StatusCode);
        }

        var first = await _service.Http.GetStringAsync("/");
        // The page shows the escape sequences as visible text. The raw characters must be absent,
        // since U+202E would reverse the text that follows it.
        Assert.Contains("a\\u0000b\\u202Ec", first);
        Assert.DoesNotContain('\u202E', first);
        Assert.DoesNotContain('\0', first);
        // A page holds 100 rows, newest arrival first. The odd event came last and takes one row
        // despite its time of 1, leaving 99 for e149 down to e51; e50 opens the second page.
        Assert.Contains("<td>e51</td>", first);
        Assert.DoesNotContain("<td>e50</td>", first);
        // Page numbers count from zero, so page=1 is the second one.
        Assert.Contains("href=\"/?page=1\"", first);

        var second = await _service.Http.GetStringAsync("/?page=1");
        Assert.Contains("<td>e50</td>", second);
        Assert.Contains("<td>e0</td>", second);
        Assert.Contains("Events (151)", second);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.9.9.9:1", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://192.168.1.4:5080", false)]
    public void OnlyLoopbackAddressesCountAsLoopback(string address, bool loopback) =>
        Assert.Equal(loopback, PublisherServer.IsLoopback(address));

    // {junk} is a file holding text, {broken} a file holding "{", {missing} a path with no file.
    [Theory]
    [InlineData(2, "unknown option --bogus", "--bogus")]
    [InlineData(2, "unexpected argument \"hello\"", "hello")]
    [InlineData(2, "--key must be 32 letters and digits", "--key", "short")]
    [InlineData(3, "database /proc/nope.db cannot be used", "--db", "/proc/nope.db")]
    [InlineData(3, "not a database", "--db", "{junk}")]
    [InlineData(3, "is not valid JSON", "--config-file", "{broken}")]
    [InlineData(3, "cannot be read", "--config-file", "{missing}")]
    public async Task AStartThatCannotGoOnEndsInOneLineAndAnExitCode(int code, string message, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("hk-start").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "junk"), "junk\n");
            File.WriteAllText(Path.Combine(dir, "broken"), "{");
            var dll = Path.Combine(AppContext.BaseDirectory, "Hordekeep.PublisherServices.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // A valid key is added unless the case brings its own, so that each start fails for
            // the reason under test. Port 0 asks the system for a free port.
            foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0" }.Concat(args.Contains("--key") ? [] : ["--key", ServiceFixture.Key]).Concat(args))
            {
                // An argument such as {junk} becomes the path of junk in the temporary directory.
                // No file named missing is written there, which is what that case needs.
                start.ArgumentList.Add(a.StartsWith('{') ? Path.Combine(dir, a.Trim('{', '}')) : a);
            }

            using var process = Process.Start(start)!;
            // Both streams are read while the process runs; a child that fills an unread pipe
            // would block and never exit.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            // A service that starts after all would not exit by itself, so the wait ends in a
            // TimeoutException after 30 seconds.
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var line = (await errors).Trim();
            // Code 2 goes with wrong arguments, 3 with a database or config file that can't be
            // used.
            Assert.Equal(code, process.ExitCode);
            // The final line break was trimmed, so any left would mean a second line, such as a
            // stack trace.
            Assert.DoesNotContain('\n', line);
            Assert.StartsWith("publisher services: ", line, StringComparison.Ordinal);
            Assert.Contains(message, line, StringComparison.Ordinal);
            Assert.DoesNotContain("listening", await output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task AddressesFromTheEnvironmentAreNotBound()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Hordekeep.PublisherServices.dll");
        var start = new ProcessStartInfo("dotnet", [dll, "--key", ServiceFixture.Key, "--urls", "http://127.0.0.1:0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Each of these settings is one that ASP.NET Core reads by itself to choose its addresses;
        // the double underscores stand for the colons of a nested configuration key. The --urls
        // argument must win over them all.
        start.Environment["ASPNETCORE_URLS"] = "http://0.0.0.0:0";
        start.Environment["DOTNET_URLS"] = "http://0.0.0.0:0";
        start.Environment["ASPNETCORE_HTTP_PORTS"] = "0";
        start.Environment["Kestrel__Endpoints__Outside__Url"] = "http://0.0.0.0:0";
        using var process = Process.Start(start)!;
        try
        {
            // The framework may warn first that it overrides the environment's addresses.
            string? banner;
            do
            {
                // Null means the output ended, so a child that dies before the banner leaves the
                // loop and fails the NotNull check.
                banner = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            }
            while (banner is not null && !banner.StartsWith("Publisher services listening", StringComparison.Ordinal));

            Assert.NotNull(banner);
            var bound = banner![(banner.IndexOf("(bound: ", StringComparison.Ordinal) + 8)..^1].Split(", ");
            Assert.NotEmpty(bound);
            Assert.All(bound, a => Assert.True(PublisherServer.IsLoopback(a), banner));
        }
        finally
        {
            // The service would go on running after the banner, so it is killed even when an
            // assertion has failed.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
