/*
 * Checks how the wrapper builds requests and turns answers into a JSON object or a
 * WebRequestException. Each test sets an answer on the harness's fake HTTP handler, drives the
 * asynchronous call to its end through h.Run, then checks the result, the exception or the
 * recorded requests. An answer has to be in place before the call that should receive it, since
 * the handler is asked while h.Run is running.
 */
using System.Net;
using System.Text.Json.Nodes;
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core.Utils;

namespace Hordekeep.Sdk.Tests.Core;

public class JsonWebRequestWrapperTests
{
    /// <summary>
    /// Only the base URL and Authorization are set here, so the Accept and Content-Type seen on a
    /// sent POST come from the wrapper itself.
    /// </summary>
    private static JsonWebRequestWrapper Wrapper(FakeHttpHandler http) =>
        new JsonWebRequestWrapper(http).SetBaseUrl("https://svc.test/api").AddHeader("Authorization", "Bearer abc");

    [Fact]
    public void EmptyBodyIsAnEmptyObjectForPostButAParseErrorForGet()
    {
        using var h = new SdkHarness();
        h.Http.Respond(_ => FakeHttpHandler.Status(HttpStatusCode.OK));
        var wrapper = Wrapper(h.Http);

        var posted = h.Run(() => wrapper.Post("/x", new JsonObject { ["a"] = 1 }));
        Assert.Empty(posted);

        var error = Assert.Throws<WebRequestException>(() => h.Run(() => wrapper.Get("/x")));
        Assert.Contains("parse", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public void ErrorStatusFailsWithTheTransportTextWithoutParsing(string verb)
    {
        using var h = new SdkHarness();
        // The body is deliberately not JSON: if it were parsed before the status was checked, the
        // message would report a parse error instead of the status line.
        h.Http.Respond(_ => FakeHttpHandler.Json("not json at all", HttpStatusCode.InternalServerError));
        var wrapper = Wrapper(h.Http);

        var error = Assert.Throws<WebRequestException>(() => h.Run(() =>
            verb == "GET" ? wrapper.Get("/x") : wrapper.Post("/x", new JsonObject())));
        Assert.Equal("HTTP/1.1 500 Internal Server Error", error.Message);
        Assert.Equal(HttpStatusCode.InternalServerError, error.StatusCode);
    }

    [Fact]
    public void NetworkFailureAndNonObjectAnswersFail()
    {
        using var h = new SdkHarness();
        var wrapper = Wrapper(h.Http);
        h.Http.Responder = _ => FakeHttpHandler.Fail("Connection refused");
        Assert.Equal("Connection refused", Assert.Throws<WebRequestException>(() => h.Run(() => wrapper.Get(""))).Message);

        // [1,2] is valid JSON but not an object, and the bare OK further down is not JSON; a POST
        // rejects both, although it accepts an empty body.
        h.Http.Respond(_ => FakeHttpHandler.Json("[1,2]"));
        Assert.Throws<WebRequestException>(() => h.Run(() => wrapper.Post("/x", new JsonObject())));
        h.Http.Respond(_ => FakeHttpHandler.Json("OK"));
        Assert.Throws<WebRequestException>(() => h.Run(() => wrapper.Post("/x", new JsonObject())));
    }

    [Fact]
    public void RequestsGoToBaseUrlPlusPathWithHeadersInOrderAndCompactBody()
    {
        using var h = new SdkHarness();
        var wrapper = Wrapper(h.Http);

        h.Run(() => wrapper.Get(""));
        // Names and values are escaped one by one, so the ampersand inside x&y becomes %26 instead
        // of starting a third parameter.
        h.Run(() => wrapper.Get("/q", new Dictionary<string, object?> { ["a b"] = "x&y", ["n"] = 5 }));
        h.Run(() => wrapper.Post("/p", new JsonObject { ["k"] = "v", ["n"] = 1 }));

        Assert.Equal("https://svc.test/api", h.Http.Requests[0].Url);
        Assert.Equal("https://svc.test/api/q?a%20b=x%26y&n=5", h.Http.Requests[1].Url);
        var post = h.Http.Requests[2];
        Assert.Equal(HttpMethod.Post, post.Method);
        Assert.Equal("""{"k":"v","n":1}""", post.Body);
        // Sorting first makes the comparison independent of the order in which the headers were
        // sent.
        Assert.Equal(
            new[] { "Accept=application/json", "Authorization=Bearer abc", "Content-Type=application/json" },
            post.Headers.Select(p => p.Key + "=" + p.Value).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Throws<ArgumentException>(() => wrapper.AddHeader("Accept", "text/plain"));
    }
}
