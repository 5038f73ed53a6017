namespace Hordekeep.PublisherServices.Config;

/// <summary>One saved configuration document. <see cref="BaseVersion"/> is the version it was edited from (none for the first, or one taken from the file).</summary>
public sealed record ConfigVersion(long Version, long SavedMs, string Source, long? BaseVersion, string Comment, string Document);

/// <summary>Where a version came from.</summary>
public static class ConfigSource
{
    public const string File = "file";
    public const string Edit = "edit";
    public const string Restore = "restore";
}
