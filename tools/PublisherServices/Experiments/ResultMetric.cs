namespace Hordekeep.PublisherServices.Experiments;

/// <summary>One figure of the results table: its key in the JSON, its heading, and whether it is a share of devices.</summary>
public sealed record ResultMetric(string Key, string Title, bool IsShare)
{
    public static readonly IReadOnlyList<ResultMetric> All =
    [
        new("sessions_per_device", "sessions per device", false),
        new("level_completed_per_device", "level_completed per device", false),
        new("level_failed_per_device", "level_failed per device", false),
        new("second_session_share", "share with a second session", true),
        new("ad_impressions_per_device", "ad impressions per device", false),
        new("interstitials_per_device", "interstitials per device", false),
        new("coins_taken_per_device", "coins taken per device", false),
    ];
}
