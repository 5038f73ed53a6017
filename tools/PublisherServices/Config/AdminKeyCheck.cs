using System.Security.Cryptography;
using System.Text;

namespace Hordekeep.PublisherServices.Config;

/// <summary>
/// Checks the admin key an editor sends in the <c>X-Admin-Key</c> header. A header, not a form field or a
/// cookie, so that no other web page can make a browser send it; compared by hash in constant time.
/// </summary>
public sealed class AdminKeyCheck
{
    public const string Header = "X-Admin-Key";

    private readonly byte[]? _keyHash;

    public AdminKeyCheck(string? adminKey) =>
        _keyHash = string.IsNullOrEmpty(adminKey) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(adminKey));

    /// <summary>False when the service was started without an admin key: nothing can be edited then.</summary>
    public bool IsEnabled => _keyHash is not null;

    public bool IsAuthorized(string? offered) =>
        _keyHash is not null && !string.IsNullOrEmpty(offered) &&
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(offered)), _keyHash);
}
