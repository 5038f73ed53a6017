using System.Net;

namespace VarnisSdk.Core.Utils;

/// <summary>A web request that failed: network failure, error status or an answer that does not parse.</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException(string message, HttpStatusCode? statusCode = null, Exception? inner = null)
        : base(message, inner)
    {
        StatusCode = statusCode;
    }

    /// <summary>The HTTP status when the server answered with an error status.</summary>
    public HttpStatusCode? StatusCode { get; }
}
