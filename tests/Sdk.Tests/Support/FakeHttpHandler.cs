/*
 * Stands in for the network beneath the SDK's HTTP client. SendAsync copies each request into a
 * RecordedRequest, adds it to Requests and then asks Responder for the answer. Tests use Respond
 * for immediate answers, or set Responder to an unfinished task that Answer completes later, and
 * look up what was sent with To.
 */
using System.Net;
using System.Text;

namespace Hordekeep.Sdk.Tests.Support;

public sealed record RecordedRequest(HttpMethod Method, string Url, List<KeyValuePair<string, string>> Headers, string? Body)
{
    public string Path => new Uri(Url).AbsolutePath;
}

/// <summary>Answers requests from a responder; by default 200 with "{}". Records every request.</summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    public List<RecordedRequest> Requests { get; } = new();

    public Func<RecordedRequest, Task<HttpResponseMessage>> Responder { get; set; } = _ => Task.FromResult(Json("{}"));

    public static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8) };

    public static HttpResponseMessage Status(HttpStatusCode status) => new(status) { Content = new ByteArrayContent(Array.Empty<byte>()) };

    /// <summary>Answers a held-back request with 200 and <paramref name="body"/>; the client awaiting it owns the response.</summary>
    public static void Answer(TaskCompletionSource<HttpResponseMessage> pending, string body)
    {
#pragma warning disable CA2000 // The response goes to the HTTP client awaiting the request, which disposes it.
        pending.SetResult(Json(body));
#pragma warning restore CA2000
    }

    public static Task<HttpResponseMessage> Fail(string message) => Task.FromException<HttpResponseMessage>(new HttpRequestException(message));

    /// <summary>
    /// The function runs for each request, so it should build a new response each time: the client
    /// may dispose the one it received.
    /// </summary>
    public void Respond(Func<RecordedRequest, HttpResponseMessage> responder) => Responder = r => Task.FromResult(responder(r));

    /// <summary>
    /// The query is lazy and sees requests added later; materialize it before anything sends while
    /// it is being enumerated.
    /// </summary>
    public IEnumerable<RecordedRequest> To(string path) => Requests.Where(r => r.Path.EndsWith(path, StringComparison.Ordinal));

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, string.Join(",", h.Value))).ToList();
        if (request.Content != null)
        {
            headers.AddRange(request.Content.Headers.Select(h => new KeyValuePair<string, string>(h.Key, string.Join(",", h.Value))));
        }

        // The body is read now, because the content may be disposed once the request is over. It
        // is null for a request without content.
        var body = request.Content?.ReadAsStringAsync(cancellationToken).GetAwaiter().GetResult();
        var recorded = new RecordedRequest(request.Method, request.RequestUri!.AbsoluteUri, headers, body);
        // Recording comes before the responder runs, so a responder that counts requests includes
        // the current one.
        Requests.Add(recorded);
        // Like a real transport, a request given up by the client ends at once.
        return Responder(recorded).WaitAsync(cancellationToken);
    }
}
