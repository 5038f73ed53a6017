/*
 * Works out, for each experiment and variant, how the devices that reported it behaved. Compute
 * runs two queries on one read-only connection, one placing devices in variants and one adding up
 * events per device, and joins them in memory by device id. Value turns a device's counts into one
 * number per metric, which Figures and Differences hand to Estimate. Names from the newest
 * configuration serve just for labels and order, so an unreadable document changes no number.
 * Nothing is cached here: a call reads the database again.
 */
using System.Text.Json;
using Hordekeep.PublisherServices.Config;
using Hordekeep.PublisherServices.Storage;
using Microsoft.Data.Sqlite;

namespace Hordekeep.PublisherServices.Experiments;

/// <summary>What one device did, from the events that arrived from it.</summary>
public sealed record DeviceFigures(int Sessions, int Completed, int Failed, int AdImpressions, int Interstitials, long Coins);

/// <summary>
/// Both dictionaries are keyed by ResultMetric.Key and filled from ResultMetric.All. Differences is
/// null for the first variant of an experiment, which is the baseline of the others.
/// </summary>
public sealed record VariantResult(
    int Id, string Name, int Devices, IReadOnlyDictionary<string, Estimate> Figures, IReadOnlyDictionary<string, Estimate>? Differences);

public sealed record ExperimentResult(int Id, string Name, IReadOnlyList<VariantResult> Variants);

/// <summary>
/// Figures per experiment and variant from what arrived: a device belongs to the variant it first reported for
/// the experiment, and its events are counted by its device id. An event that arrived twice (a batch sent again
/// after a lost answer) counts once. Read on a connection of its own, so that intake never waits for it.
/// </summary>
public static class ExperimentResults
{
    /// <summary>
    /// The lowest row id stands for the first report. A device that reported variant 1 and later
    /// variant 2 of one experiment is counted in 1 alone, but it can still belong to other
    /// experiments.
    /// </summary>
    private const string DevicesSql = """
        SELECT v.experiment_id, v.variant_id, v.idfv FROM variants v
        WHERE v.id = (SELECT MIN(id) FROM variants w WHERE w.idfv = v.idfv AND w.experiment_id = v.experiment_id)
        """;

    /// <summary>
    /// A comparison yields 1 or 0 in SQLite, so SUM(name = ...) counts rows. DISTINCT drops repeats
    /// before the sums; time_ms is part of it so that two sessions begun at different times stay
    /// two. A new event name must go into the IN list as well as into a SUM, and Compute reads the
    /// columns by position.
    /// </summary>
    private const string FiguresSql = """
        SELECT idfv,
            SUM(name = 'session_start'), SUM(name = 'level_completed'), SUM(name = 'level_failed'),
            SUM(name = 'ad_impression'), SUM(name = 'interstitial_started'),
            SUM(CASE WHEN name = 'coins_taken' THEN COALESCE(CAST(json_extract(params, '$.coins_count') AS INTEGER), 0) ELSE 0 END)
        FROM (SELECT DISTINCT b.idfv AS idfv, e.name AS name, e.params AS params, e.time_ms AS time_ms
              FROM events e JOIN batches b ON b.id = e.batch_id
              WHERE e.name IN ('session_start', 'level_completed', 'level_failed', 'ad_impression', 'interstitial_started', 'coins_taken'))
        GROUP BY idfv
        """;

    public static IReadOnlyList<ExperimentResult> Compute(PublisherStore store, ConfigStore configs)
    {
        // With no stored configuration the document is null and the fallback labels below are
        // used.
        var names = Names(configs.Newest()?.Document);
        var members = new Dictionary<(int Experiment, int Variant), List<string>>();
        var figures = new Dictionary<string, DeviceFigures>(StringComparer.Ordinal);
        // Read-only mode neither writes nor creates the file, and without pooling the file is
        // really closed on dispose instead of being held by an idle connection.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            connection.Open();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = DevicesSql;
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    var key = (reader.GetInt32(0), reader.GetInt32(1));
                    // A list is made only together with its first device, so no variant here is
                    // empty and variantIds[0] below exists.
                    if (!members.TryGetValue(key, out var list))
                    {
                        members[key] = list = [];
                    }

                    list.Add(reader.GetString(2));
                }
            }

            using (var command = connection.CreateCommand())
            {
                command.CommandText = FiguresSql;
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // The IN list lets no null name through, so the sums are not null. Coins are
                    // read as 64 bits because they add up amounts, not events.
                    figures[reader.GetString(0)] = new DeviceFigures(
                        reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), reader.GetInt64(6));
                }
            }
        }

        var results = new List<ExperimentResult>();
        // Experiments missing from the configuration sort last; the sort is stable, so they keep
        // the order in which they were read.
        foreach (var experimentId in members.Keys.Select(k => k.Experiment).Distinct().OrderBy(Order(names.Experiments)))
        {
            var known = names.Variants.GetValueOrDefault(experimentId) ?? [];
            // FindIndex gives -1 for an unlisted variant, which would sort first, hence
            // int.MaxValue. With 2, 1 configured and 1, 2, 5 reported, the order is 2, 1, 5.
            var variantIds = members.Keys.Where(k => k.Experiment == experimentId).Select(k => k.Variant)
                .OrderBy(v => known.FindIndex(n => n.Id == v) is var i and >= 0 ? i : int.MaxValue).ThenBy(v => v).ToList();
            // The baseline is the first variant that has devices: if the first configured one has
            // none yet, the next one takes its place.
            var firstDevices = Devices(members[(experimentId, variantIds[0])], figures);
            var variants = new List<VariantResult>();
            foreach (var variantId in variantIds)
            {
                var devices = Devices(members[(experimentId, variantId)], figures);
                // The list is still empty only on the first pass, so the baseline is not compared
                // with itself.
                var differences = variants.Count == 0 ? null : Differences(devices, firstDevices);
                // FirstOrDefault on tuples gives a null name when nothing matches, which leads to
                // a label such as "variant 5".
                variants.Add(new VariantResult(
                    variantId,
                    known.FirstOrDefault(n => n.Id == variantId).Name ?? $"variant {variantId}",
                    devices.Count,
                    Figures(devices),
                    differences));
            }

            results.Add(new ExperimentResult(
                experimentId, names.Experiments.GetValueOrDefault(experimentId).Name ?? $"experiment {experimentId}", variants));
        }

        return results;
    }

    /// <summary>The per-device values of a figure, in the order of <see cref="ResultMetric.All"/>.</summary>
    public static double Value(DeviceFigures f, string metric) => metric switch
    {
        "sessions_per_device" => f.Sessions,
        "level_completed_per_device" => f.Completed,
        "level_failed_per_device" => f.Failed,
        "second_session_share" => f.Sessions >= 2 ? 1 : 0,
        "ad_impressions_per_device" => f.AdImpressions,
        "interstitials_per_device" => f.Interstitials,
        "coins_taken_per_device" => f.Coins,
        _ => throw new ArgumentOutOfRangeException(nameof(metric), metric, "no such figure"),
    };

    /// <summary>
    /// A device without counted events has no row in the second query, yet it must stay in the
    /// denominator: sessions of 2, 1 and none give a mean of 1.0, not 1.5.
    /// </summary>
    private static List<DeviceFigures> Devices(List<string> idfvs, Dictionary<string, DeviceFigures> figures) =>
        idfvs.Select(id => figures.GetValueOrDefault(id) ?? new DeviceFigures(0, 0, 0, 0, 0, 0)).ToList();

    private static Dictionary<string, Estimate> Figures(List<DeviceFigures> devices)
    {
        var result = new Dictionary<string, Estimate>(StringComparer.Ordinal);
        foreach (var metric in ResultMetric.All)
        {
            var values = devices.Select(d => Value(d, metric.Key)).ToList();
            // A share's values are 0 or 1, so their sum is the number of devices that qualify:
            // sessions 1, 2, 3 become 0, 1, 1 and give Share(2, 3).
            result[metric.Key] = metric.IsShare ? Estimate.Share((int)values.Sum(), values.Count) : Estimate.Mean(values);
        }

        return result;
    }

    private static Dictionary<string, Estimate> Differences(List<DeviceFigures> devices, List<DeviceFigures> first)
    {
        var result = new Dictionary<string, Estimate>(StringComparer.Ordinal);
        foreach (var metric in ResultMetric.All)
        {
            var values = devices.Select(d => Value(d, metric.Key)).ToList();
            var baseline = first.Select(d => Value(d, metric.Key)).ToList();
            // In both calls the variant goes in first and the baseline second; keep that order, as
            // the sign depends on it.
            result[metric.Key] = metric.IsShare
                ? Estimate.ShareDifference((int)values.Sum(), values.Count, (int)baseline.Sum(), baseline.Count)
                : Estimate.MeanDifference(values, baseline);
        }

        return result;
    }

    private static Func<int, int> Order(Dictionary<int, (string? Name, int Index)> experiments) =>
        id => experiments.TryGetValue(id, out var e) ? e.Index : int.MaxValue;

    /// <summary>Experiment and variant names from the newest configuration, in its order; a document that does not read gives none.</summary>
    private static (Dictionary<int, (string? Name, int Index)> Experiments, Dictionary<int, List<(int Id, string? Name)>> Variants) Names(string? document)
    {
        // Filled while reading, so entries read before an exception are still returned.
        var experiments = new Dictionary<int, (string? Name, int Index)>();
        var variants = new Dictionary<int, List<(int Id, string? Name)>>();
        if (document is null)
        {
            return (experiments, variants);
        }

        try
        {
            using var parsed = JsonDocument.Parse(document);
            if (!parsed.RootElement.TryGetProperty("experiments", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return (experiments, variants);
            }

            var index = 0;
            foreach (var experiment in list.EnumerateArray())
            {
                // A skipped entry takes no index. An id that is not a number makes TryGetInt32
                // throw, which ends the reading in the catch below.
                if (experiment.ValueKind != JsonValueKind.Object || !experiment.TryGetProperty("id", out var id) || !id.TryGetInt32(out var experimentId))
                {
                    continue;
                }

                // The first entry wins when an id repeats, here and for the variants below. The
                // index still advances, so ids 7, 7, 9 get 0 and 2; gaps do no harm, as only the
                // order counts.
                experiments.TryAdd(experimentId, (TextOf(experiment), index++));
                var known = new List<(int Id, string? Name)>();
                if (experiment.TryGetProperty("variants", out var arms) && arms.ValueKind == JsonValueKind.Array)
                {
                    foreach (var arm in arms.EnumerateArray())
                    {
                        if (arm.ValueKind == JsonValueKind.Object && arm.TryGetProperty("id", out var armId) && armId.TryGetInt32(out var variantId))
                        {
                            known.Add((variantId, TextOf(arm)));
                        }
                    }
                }

                variants.TryAdd(experimentId, known);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Names are a courtesy: the figures stand without them.
        }

        return (experiments, variants);
    }

    /// <summary>
    /// An empty or non-text name counts as none, so the caller's fallback label applies. The
    /// element must be an object, which both callers check first.
    /// </summary>
    private static string? TextOf(JsonElement element) =>
        element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } text ? text : null;
}
