namespace Hordekeep.PublisherServices.Api;

public static class ServicePaths
{
    public const string ConfigBase = "/api/v1.0";
    public const string Config = ConfigBase + "/config";
    public const string ExperimentVariant = ConfigBase + "/experiment-variant";
    public const string CollectorEvent = "/collector/event";
    public const string CollectorUserProperty = "/collector/user-property";
    public const string Geo = "/geo";

    /// <summary>The paths the SDK calls; faults and the request log apply to these only.</summary>
    public static readonly IReadOnlySet<string> Api =
        new HashSet<string>(StringComparer.Ordinal) { Config, ExperimentVariant, CollectorEvent, CollectorUserProperty, Geo };

    /// <summary>
    /// A path as routing sees it: letter case and one trailing slash do not matter. Faults, the request log and
    /// the API check all compare this form, so "/Collector/Event/" cannot slip past them.
    /// </summary>
    public static string Normalize(string? path)
    {
        var normalized = (path ?? string.Empty).ToLowerInvariant();
        return normalized.Length > 1 && normalized.EndsWith('/') ? normalized[..^1] : normalized;
    }
}
