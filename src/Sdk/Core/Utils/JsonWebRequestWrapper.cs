using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VarnisSdk.Core.Utils;

/// <summary>An HTTP client for one remote service: a base URL, fixed headers, JSON bodies both ways.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives as long as the service it talks to; the client does not own the shared handler.")]
public sealed class JsonWebRequestWrapper
{
    /// <summary>
    /// Sent with each request. AddHeader refuses a second value for these two names as well.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _headers = new()
    {
        new("Content-Type", "application/json"),
        new("Accept", "application/json"),
    };

    private readonly HttpClient _client;
    private string _baseUrl = string.Empty;
    private TimeSpan _timeout = Timeout.InfiniteTimeSpan;
    private long _maxAnswerBytes = long.MaxValue;

    /// <summary>
    /// Takes the handler in force now; a later SdkServices.Apply does not change an existing
    /// wrapper.
    /// </summary>
    public JsonWebRequestWrapper()
        : this(SdkServices.HttpHandler)
    {
    }

    public JsonWebRequestWrapper(HttpMessageHandler handler)
    {
        // The time-out is the wrapper's own, on the SDK's clock, and covers reading the answer too.
        _client = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public string BaseUrl => _baseUrl;

    public JsonWebRequestWrapper SetBaseUrl(string baseUrl)
    {
        // Base and path are joined as they stand, with no slash added: "api" and "users" would
        // give "apiusers".
        _baseUrl = baseUrl;
        return this;
    }

    /// <summary>Gives up on a request that has not answered in full within <paramref name="timeout"/>; zero or less: no limit.</summary>
    public JsonWebRequestWrapper SetTimeout(TimeSpan timeout)
    {
        _timeout = timeout > TimeSpan.Zero ? timeout : Timeout.InfiniteTimeSpan;
        return this;
    }

    /// <summary>Refuses an answer longer than <paramref name="maxBytes"/> without reading the rest of it.</summary>
    public JsonWebRequestWrapper SetMaxAnswerBytes(long maxBytes)
    {
        _maxAnswerBytes = maxBytes > 0 ? maxBytes : long.MaxValue;
        return this;
    }

    public TimeSpan RequestTimeout => _timeout;

    public JsonWebRequestWrapper AddHeader(string name, string value)
    {
        // Header names ignore case, so adding "accept" throws because "Accept" is there from the
        // start.
        if (_headers.Any(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException($"Header {name} is already set", nameof(name));
        }

        _headers.Add(new(name, value));
        return this;
    }

    public async Task<JsonObject> Get(string url, IReadOnlyDictionary<string, object?>? queryParams = null)
    {
        if (queryParams is { Count: > 0 })
        {
            // Names and values are escaped, and a null value becomes empty: q = "a b" and n = null
            // give "?q=a%20b&n=". Invariant formatting keeps 1.5 as "1.5" under any culture. The
            // url passed in must not already have a query, as "?" is added unconditionally.
            url += "?" + string.Join("&", queryParams.Select(p =>
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}={1}",
                    Uri.EscapeDataString(p.Key),
                    Uri.EscapeDataString(Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty))));
        }

        var body = await Send(HttpMethod.Get, url, null);
        // A GET is made for its data, so an empty body is an error here, while both POST methods
        // accept one as an empty object.
        return ParseObject(body, allowEmpty: false);
    }

    public async Task<JsonObject> Post(string url, JsonNode data)
    {
        var bytes = Encoding.UTF8.GetBytes(data.ToJsonString());
        var body = await Send(HttpMethod.Post, url, bytes);
        return ParseObject(body, allowEmpty: true);
    }

    /// <summary>Posts an already serialised JSON body.</summary>
    public async Task<JsonObject> PostRaw(string url, byte[] utf8Json)
    {
        var body = await Send(HttpMethod.Post, url, utf8Json);
        return ParseObject(body, allowEmpty: true);
    }

    private async Task<string> Send(HttpMethod method, string url, byte[]? body)
    {
        using var request = new HttpRequestMessage(method, _baseUrl + url);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
        }

        foreach (var (name, value) in _headers)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                // Content headers only exist on a request with a body.
                request.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var timeUp = _timeout == Timeout.InfiniteTimeSpan
            ? new CancellationTokenSource()
            : new CancellationTokenSource(_timeout, SdkServices.Time);
        HttpResponseMessage response;
        try
        {
            response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeUp.Token);
        }
        catch (HttpRequestException e)
        {
            throw new WebRequestException(e.Message, null, e);
        }
        catch (OperationCanceledException e)
        {
            throw new WebRequestException(TimeoutMessage(), null, e);
        }
        catch (InvalidOperationException e)
        {
            throw new WebRequestException(e.Message, null, e);
        }
        catch (UriFormatException e)
        {
            throw new WebRequestException(e.Message, null, e);
        }

        using (response)
        {
            if ((int)response.StatusCode >= 400)
            {
                var version = response.Version.ToString(2);
                throw new WebRequestException(
                    $"HTTP/{version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd(),
                    response.StatusCode);
            }

            try
            {
                return await ReadAnswer(response.Content, timeUp.Token);
            }
            catch (HttpRequestException e)
            {
                throw new WebRequestException(e.Message, null, e);
            }
            catch (IOException e)
            {
                throw new WebRequestException(e.Message, null, e);
            }
            catch (OperationCanceledException e)
            {
                throw new WebRequestException(TimeoutMessage(), null, e);
            }
        }
    }

    private string TimeoutMessage() => _timeout == Timeout.InfiniteTimeSpan
        ? "Request timeout"
        : $"Request timeout: no full answer within {_timeout.TotalMilliseconds:0} ms";

    private async Task<string> ReadAnswer(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } length && length > _maxAnswerBytes)
        {
            throw new WebRequestException(TooLong());
        }

        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel)) > 0)
        {
            if (body.Length + read > _maxAnswerBytes)
            {
                throw new WebRequestException(TooLong());
            }

            body.Write(chunk, 0, read);
        }

        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        // As the framework's own text read does, a leading byte-order mark is not part of the text.
        return Encoding.UTF8.GetString(bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes);

        string TooLong() => $"The answer is larger than {_maxAnswerBytes} bytes; it was not read";
    }

    private static JsonObject ParseObject(string body, bool allowEmpty)
    {
        // Only a body of length zero counts as empty; one made of spaces goes on to the parser and
        // fails.
        if (body.Length == 0 && allowEmpty)
        {
            return new JsonObject();
        }

        try
        {
            if (JsonNode.Parse(body) is JsonObject obj)
            {
                // Materialise now so that a malformed object fails here rather than at first use.
                _ = obj.Count;
                return obj;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // ArgumentException is in the list because a repeated member name raises it when the
            // object is materialised.
            throw new WebRequestException("JSON parse error: " + e.Message, null, e);
        }

        // Reached by valid JSON of another kind, such as [1], "text" or null.
        throw new WebRequestException("JSON parse error: the answer is not a JSON object");
    }
}
