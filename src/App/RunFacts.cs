using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Hordekeep.App;

/// <summary>Facts about what a run is made of: the build's commit and a hash of the content it reads.</summary>
internal static class RunFacts
{
    /// <summary>The commit the game was built from (stamped at build time), or "unknown".</summary>
    public static string Commit() =>
        typeof(RunFacts).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Commit")?.Value is { Length: > 0 } c ? c : "unknown";

    /// <summary>
    /// SHA-256 over every file of the content folder (relative path and bytes, in ordinal order of the paths),
    /// as 16 hex digits: two runs with the same hash read the same levels and data.
    /// </summary>
    public static string ContentHash(string contentDir)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(contentDir, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (relative, full) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            hash.AppendData(File.ReadAllBytes(full));
            hash.AppendData("\n"u8);
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
    }
}
