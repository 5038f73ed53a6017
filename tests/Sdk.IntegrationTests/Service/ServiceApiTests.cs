/*
 * Exercises the service's HTTP interface route by route: key check, validation of bodies, storage,
 * config delivery, geo answer and overview page. Tests send requests through ServiceFixture and
 * then look at both the response and the server's Store, so a refusal must also leave no batch
 * behind. The request bodies come from the Bodies helpers, with single members replaced or left
 * out to make them invalid.
 */
using System.Net;
using System.Text.Json;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.Sdk.IntegrationTests.Service;

/// <summary>
/// xUnit creates a new instance for each test case and runs InitializeAsync on it first. Every case
/// therefore has its own service and store, and assertions on totals can count from zero.
/// </summary>
public sealed class ServiceApiTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    /// <summary>
    /// The empty experiments list is what the first half of the config test looks for in the
    /// answer.
    /// </summary>
    public async Task InitializeAsync() => _service = await ServiceFixture.StartAsync("""{"remote_config":{"parameters":[],"conditions":[]},"experiments":[]}""");

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The pattern is anchored at both ends, so a host name, a wildcard address or a trailing slash
    /// in BaseUrl fails it as well.
    /// </summary>
    [Fact]
    public void ListensOnLoopbackOnly() =>
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", _service.Server.BaseUrl);

    /// <summary>
    /// Crosses seven routes with four bad keys, giving 28 cases. The last two keys differ from the
    /// right one only by an added or a missing final character, which catches a comparison that
    /// looks at a prefix.
    /// </summary>
    public static TheoryData<string, string, string?> GuardedRequests()
    {
        var data = new TheoryData<string, string, string?>();
        foreach (var (method, path) in new[]
                 {
                     ("GET", "/api/v1.0/config"), ("POST", "/api/v1.0/experiment-variant"),
                     ("POST", "/collector/event"), ("POST", "/collector/user-property"),
                     ("POST", "/admin/faults"), ("POST", "/admin/reset"), ("GET", "/admin/received"),
                 })
        {
            data.Add(method, path, null);
            data.Add(method, path, "wrong-key");
            data.Add(method, path, ServiceFixture.Key + "x");
            data.Add(method, path, ServiceFixture.Key[..^1]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GuardedRequests))]
    public async Task RefusesMissingOrWrongKeyWith401(string method, string path, string? key)
    {
        // All POST routes get an event batch, even those that expect another shape. The answer
        // must still be 401 and not 400, so the key has to be checked before the body.
        var body = method == "POST" ? Bodies.Events() : null;
        using var request = _service.Request(new HttpMethod(method), path, body, key);
        using var response = await _service.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // HTTP requires a 401 to name the scheme the client should use; Single also fails on a
        // second challenge.
        Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
        Assert.Empty(_service.Server.Store.Batches());
    }

    [Fact]
    public async Task RefusesOtherSchemesCarryingTheKey()
    {
        // Passing null keeps Request from setting a Bearer header, so the one added next is the
        // only one. With the right key under the wrong scheme, only the scheme can cause the
        // refusal.
        using var request = _service.Request(HttpMethod.Get, "/api/v1.0/config", key: null);
        request.Headers.TryAddWithoutValidation("Authorization", "Basic " + ServiceFixture.Key);
        using var response = await _service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task StoresEventBatchExactlyAsSent()
    {
        // The line break and indentation between the two events are part of the text, and the
        // stored body is compared with it as a whole, so a service that reformatted the JSON would
        // fail.
        var body = Bodies.Events("""
            [{"event_name":"level_started","event_params":{"level":3,"tags":["a"],"ok":true},"event_time_ms":1700000000001},
             {"event_name":"session","event_params":null,"event_time_ms":1700000000002}]
            """);
        using var response = await _service.PostAsync("/collector/event", body);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(JsonValueKind.Object, answer.RootElement.ValueKind);

        var batch = Assert.Single(_service.Server.Store.Batches());
        Assert.Equal((BatchKind.Events, body, "dev-1", "inst-1", false), (batch.Kind, batch.Body, batch.Idfv, batch.Idfm, batch.AnswerLost));
        // Only the start is compared because StringContent appends a charset to the media type.
        Assert.StartsWith("application/json", batch.ContentType);
        // Assert.Collection checks number and order as well as content. Parameters come back as
        // the JSON text that was sent, while a JSON null becomes a null reference and not the text
        // "null".
        Assert.Collection(
            _service.Server.Store.Events(),
            e => Assert.Equal(("level_started", """{"level":3,"tags":["a"],"ok":true}""", 1700000000001L), (e.Name, e.ParamsJson, e.TimeMs)),
            e => Assert.Equal(("session", (string?)null, 1700000000002L), (e.Name, e.ParamsJson, e.TimeMs)));
    }

    /// <summary>
    /// Each row holds a route, a body with one thing wrong and a part of the expected message. Rows
    /// that use Replace depend on the exact text the Bodies helpers write: if it no longer matches,
    /// Replace returns the valid body unchanged and the case fails with 200 instead of 400. The
    /// name of 257 characters is one over the limit of 256, and 1.5 is a valid JSON number but no
    /// integer.
    /// </summary>
    public static TheoryData<string, string, string> MalformedBodies() => new()
    {
        { "/collector/event", "not json", "not valid JSON" },
        { "/collector/event", "[]", "body must be a JSON object" },
        { "/collector/event", Bodies.Events().Replace("\"idfv\":\"dev-1\",", ""), "lacks the member idfv" },
        { "/collector/event", Bodies.Events().Replace("\"platform\":\"android\"", "\"platform\":1"), "platform must be a string" },
        { "/collector/event", Bodies.Events("{}"), "events must be an array" },
        { "/collector/event", Bodies.Events("""[{"event_name":"x","event_params":{},"event_time_ms":1.5}]"""), "events[0].event_time_ms must be an integer" },
        { "/collector/event", Bodies.Events("""[{"event_name":"x","event_params":[],"event_time_ms":1}]"""), "events[0].event_params must be an object or null" },
        { "/collector/event", Bodies.Events("""[{"event_name":"","event_params":null,"event_time_ms":1}]"""), "events[0].event_name must not be empty" },
        { "/collector/event", Bodies.Events("[{\"event_name\":\"" + new string('n', 257) + "\",\"event_params\":null,\"event_time_ms\":1}]"), "events[0].event_name is longer than 256 characters" },
        { "/collector/event", Bodies.Events("""[{"event_name":"x","event_params":null}]"""), "events[0] lacks the member event_time_ms" },
        { "/collector/event", Bodies.Events("""[{"event_name":"x","event_params":null,"event_time_ms":1,"extra":0}]"""), "unexpected member extra" },
        { "/collector/event", Bodies.Events("""[{"event_name":"x","event_params":{"a":1,"a":2},"event_time_ms":1}]"""), "holds the member a twice" },
        { "/collector/user-property", Bodies.UserProperties("\"a\":1"), "lacks the device member __app_version__" },
        { "/collector/user-property", Bodies.UserProperties(Bodies.DeviceMembers.Replace("\"__app_version__\":\"1.2.0\"", "\"__app_version__\":null")), "__app_version__ must be a string" },
        { "/collector/user-property", Bodies.UserProperties(Bodies.DeviceMembers.Replace("\"__geo_city__\":null", "\"__geo_city__\":5")), "__geo_city__ must be a string or null" },
        { "/collector/user-property", Bodies.UserProperties("\"a\":1,\"a\":2," + Bodies.DeviceMembers), "holds the member a twice" },
        { "/api/v1.0/experiment-variant", Bodies.Variants("[]"), "variants must not be empty" },
        { "/api/v1.0/experiment-variant", Bodies.Variants("""[{"experiment_id":10,"variant_id":0}]"""), "variant_id must not be 0" },
        { "/api/v1.0/experiment-variant", Bodies.Variants("""[{"experiment_id":"10","variant_id":1}]"""), "experiment_id must be a 32-bit integer" },
    };

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task RefusesMalformedBatchesWithClearMessage(string path, string body, string expected)
    {
        using var response = await _service.PostAsync(path, body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Contains lets the message carry more, such as the path in front of the member's name.
        Assert.Contains(expected, answer.RootElement.GetProperty("error").GetString());
        // One bad event or member refuses the whole batch; nothing of it is kept.
        Assert.Empty(_service.Server.Store.Batches());
    }

    [Fact]
    public async Task RefusesBodiesThatAreNotDeclaredJson()
    {
        // Created without JSON so that the content can be set by hand. Key and body are both
        // valid, which leaves the text/plain declaration as the only reason for the 415.
        using var request = _service.Request(HttpMethod.Post, "/collector/event");
        request.Content = new StringContent(Bodies.Events(), System.Text.Encoding.UTF8, "text/plain");
        using var response = await _service.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.Empty(_service.Server.Store.Batches());
    }

    [Fact]
    public async Task StoresUserPropertiesAndVariants()
    {
        using (var response = await _service.PostAsync("/collector/user-property", Bodies.UserProperties()))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        using (var response = await _service.PostAsync("/api/v1.0/experiment-variant", Bodies.Variants("""[{"experiment_id":10,"variant_id":2},{"experiment_id":11,"variant_id":1}]""")))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // ToDictionary throws on a repeated name, so this also checks that each property is listed
        // once.
        var properties = _service.Server.Store.UserProperties().ToDictionary(p => p.Name, p => p.ValueJson);
        Assert.Equal(9, properties.Count);
        Assert.Equal("1700000000000", properties["__last_session__"]);
        // Property values are kept as JSON text: a null is stored as the four letters null, unlike
        // absent event parameters, which read back as a null reference.
        Assert.Equal("null", properties["__geo_city__"]);
        // One request with two assignments gives two rows in the order sent, each carrying the
        // device's id.
        Assert.Equal(
            [("dev-1", 10, 2), ("dev-1", 11, 1)],
            _service.Server.Store.Variants().Select(v => (v.Idfv, v.ExperimentId, v.VariantId)));
    }

    [Fact]
    public async Task ServesTheConfigFileAsItStandsAtEachRequest()
    {
        using (var response = await _service.GetAsync("/api/v1.0/config"))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
            Assert.Contains("\"experiments\":[]", await response.Content.ReadAsStringAsync());
        }

        // The file changes while the service runs. The next answer must equal the new text
        // exactly, so a copy cached at start or by the first request would fail.
        await File.WriteAllTextAsync(_service.ConfigFile, """{"edited":true}""");
        using (var response = await _service.GetAsync("/api/v1.0/config"))
        {
            Assert.Equal("""{"edited":true}""", await response.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// Content that can be read but is no JSON object answers 500, whether cut off or of the wrong
    /// kind; a file that can't be read answers 503. Null stands for the missing file, since an
    /// attribute can't delete it itself.
    /// </summary>
    [Theory]
    [InlineData("{\"half\":", HttpStatusCode.InternalServerError, "not valid JSON")]
    [InlineData("[1,2]", HttpStatusCode.InternalServerError, "does not hold a JSON object")]
    [InlineData(null, HttpStatusCode.ServiceUnavailable, "cannot be read")]
    public async Task BrokenConfigFileIsAnErrorNotADocument(string? content, HttpStatusCode status, string expected)
    {
        if (content is null)
        {
            File.Delete(_service.ConfigFile);
        }
        else
        {
            await File.WriteAllTextAsync(_service.ConfigFile, content);
        }

        using var response = await _service.GetAsync("/api/v1.0/config");
        Assert.Equal(status, response.StatusCode);
        Assert.Contains(expected, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The key is left out on purpose, as this route is not among the guarded ones. The whole text
    /// is compared, so member order and spacing count too.
    /// </summary>
    [Fact]
    public async Task GeoAnswersCountryAndCityWithoutKey()
    {
        using var response = await _service.GetAsync("/geo", key: null);
        Assert.Equal("""{"countryCode":"DE","city":"Berlin"}""", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task OverviewPageEncodesWhatClientsSent()
    {
        // Markup is placed in the event name and in a parameter value, because the page shows both
        // and each needs encoding.
        var body = Bodies.Events("""[{"event_name":"<script>alert(1)</script>","event_params":{"x":"<img src=x>"},"event_time_ms":1}]""");
        (await _service.PostAsync("/collector/event", body)).Dispose();

        var page = await _service.Http.GetStringAsync("/");
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
        // These two checks cover the page as a whole, so adding a plain script tag or an image to
        // the page's own markup would fail them as well.
        Assert.DoesNotContain("<script>", page);
        Assert.DoesNotContain("<img", page);
        // Times show as UTC date-times, the raw milliseconds in the title.
        Assert.Contains("<td title=\"1\">1970-01-01 00:00:00.001</td>", page);
    }
}
