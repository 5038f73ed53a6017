using System.Net.Http.Headers;
using Microsoft.Extensions.Time.Testing;

namespace Hordekeep.Sdk.IntegrationTests.Sdk;

/// <summary>The SDK's HTTP handler in tests: real sockets, with every request noted at the fake time it left.</summary>
public sealed class RecordingHandler : DelegatingHandler
{
    private readonly FakeTimeProvider _time;

    // The delegating handler owns its inner handler and disposes it with itself.
    public RecordingHandler(FakeTimeProvider time)
    {
        _time = time;
        InnerHandler = new SocketsHttpHandler();
    }

    private readonly Lock _gate = new();
    private readonly List<SentRequest> _sent = [];
    private int _inFlight;
    private int _completed;

    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Called on the SDK's thread as a request leaves, with its path; lets a test act mid-upload.</summary>
    public Action<string>? BeforeSend { get; set; }

    /// <summary>Requests finished since the last call; the driver then lets their continuations arrive.</summary>
    public int TakeCompleted() => Interlocked.Exchange(ref _completed, 0);

    public IReadOnlyList<SentRequest> Sent
    {
        get
        {
            lock (_gate)
            {
                return _sent.ToList();
            }
        }
    }

    public IReadOnlyList<SentRequest> SentTo(string path) => Sent.Where(r => r.Path == path).ToList();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        var headers = request.Headers.Concat(request.Content?.Headers ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
            .Select(h => (h.Key, string.Join(",", h.Value)))
            .ToList();
        lock (_gate)
        {
            _sent.Add(new SentRequest(_time.GetUtcNow(), request.Method.Method, request.RequestUri!.AbsolutePath, headers, body));
        }

        BeforeSend?.Invoke(request.RequestUri.AbsolutePath);
        Interlocked.Increment(ref _inFlight);
        try
        {
            // Off the SDK's context: the only continuation posted there per request must be the SDK's own.
            var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);

            // Read here, so the whole exchange counts as in flight: the fake clock must not move meanwhile.
            await response.Content.LoadIntoBufferAsync(cancellationToken).ConfigureAwait(false);
            return response;
        }
        finally
        {
            // Counted as finished before it stops counting as in flight, so no one sees neither.
            Interlocked.Increment(ref _completed);
            Interlocked.Decrement(ref _inFlight);
        }
    }
}

public sealed record SentRequest(
    DateTimeOffset At, string Method, string Path, IReadOnlyList<(string Name, string Value)> Headers, string? Body)
{
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}
