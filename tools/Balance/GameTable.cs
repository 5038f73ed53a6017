/*
 * Turns the results of the games into text for other tools, holding no state between calls and
 * leaving the saving of the string to the caller. The CSV and the JSON each gather the union of
 * count names over all the games first, then walk the games in one shared order, so both list the
 * same games and counts in the same sequence.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hordekeep.Balance;

/// <summary>One row per game, as CSV (for a spreadsheet) and JSON (for a script): level, seed, result, when, coins, every count, problems.</summary>
public static class GameTable
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>Every count any game reported, in a stable order.</summary>
    public static List<string> CountKeys(IReadOnlyList<RunResult> runs) =>
        runs.SelectMany(r => r.Counts.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();

    public static string Csv(IReadOnlyList<RunResult> runs)
    {
        // A game reports only its own counts, so the columns are settled before the header; header
        // and rows walk this same list, which keeps the cells aligned.
        var keys = CountKeys(runs);
        var sb = new StringBuilder();
        sb.Append("level,levelIndex,seed,result,decidedAt,levelCoins,coinsEarned");
        foreach (var k in keys) sb.Append(',').Append(k);
        sb.Append(",problems\n");
        foreach (var r in Ordered(runs))
        {
            // An unfinished game leaves decidedAt empty, although Seconds still holds how far its
            // samples got.
            sb.Append(Field(r.Level)).Append(',').Append(r.Index?.ToString(C) ?? "").Append(',').Append(r.Seed.ToString(C)).Append(',')
              .Append(r.Ended ? r.Result : "Unfinished").Append(',').Append(r.Ended ? r.Seconds.ToString("0.##", C) : "").Append(',')
              .Append(r.LevelCoins.ToString(C)).Append(',').Append(r.CoinsEarned.ToString(C));
            foreach (var k in keys) sb.Append(',').Append((r.Counts.TryGetValue(k, out var v) ? v : 0).ToString(C));
            sb.Append(',').Append(Field(string.Join("; ", r.Problems))).Append('\n');
        }
        return sb.ToString();
    }

    public static string Json(IReadOnlyList<RunResult> runs)
    {
        var keys = CountKeys(runs);
        var games = new JsonArray();
        foreach (var r in Ordered(runs))
        {
            var counts = new JsonObject();
            // Absent counts become 0, as in the CSV; a missing index or decision time becomes null
            // where the CSV has an empty cell.
            foreach (var k in keys) counts[k] = r.Counts.TryGetValue(k, out var v) ? v : 0;
            games.Add(new JsonObject
            {
                ["level"] = r.Level,
                ["levelIndex"] = r.Index,
                ["seed"] = r.Seed,
                ["result"] = r.Ended ? r.Result : "Unfinished",
                ["decidedAt"] = r.Ended ? Math.Round(r.Seconds, 2) : null,
                ["levelCoins"] = r.LevelCoins,
                ["coinsEarned"] = r.CoinsEarned,
                ["counts"] = counts,
                ["problems"] = new JsonArray(r.Problems.Select(p => (JsonNode?)p).ToArray()),
            });
        }
        return games.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Levels without an index sort after the indexed ones, by name and then seed.
    /// </summary>
    private static IEnumerable<RunResult> Ordered(IReadOnlyList<RunResult> runs) => runs.OrderBy(r => r.Index ?? int.MaxValue).ThenBy(r => r.Level, StringComparer.Ordinal).ThenBy(r => r.Seed);

    // A field with a comma, quote or line break is quoted, its quotes doubled.
    private static readonly System.Buffers.SearchValues<char> Special = System.Buffers.SearchValues.Create(",\"\n\r");

    /// <summary>
    /// For example, a,"b" becomes "a,""b""", while plain text passes unchanged.
    /// </summary>
    private static string Field(string s) => s.AsSpan().IndexOfAny(Special) < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
