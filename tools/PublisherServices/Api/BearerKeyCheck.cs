using System.Security.Cryptography;
using System.Text;

namespace Hordekeep.PublisherServices.Api;

/// <summary>Checks "Authorization: Bearer KEY" against the configured key without leaking it through timing.</summary>
public sealed class BearerKeyCheck
{
    private const string Scheme = "Bearer ";
    private readonly byte[] _keyHash;

    public BearerKeyCheck(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("The service needs a non-empty key.", nameof(key));
        }

        _keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
    }

    public bool IsAuthorized(string? authorizationHeader)
    {
        if (authorizationHeader is null || !authorizationHeader.StartsWith(Scheme, StringComparison.Ordinal))
        {
            return false;
        }

        // Hashing first makes both sides the same length, so the comparison time says nothing about the key.
        var offered = SHA256.HashData(Encoding.UTF8.GetBytes(authorizationHeader[Scheme.Length..]));
        return CryptographicOperations.FixedTimeEquals(offered, _keyHash);
    }
}
