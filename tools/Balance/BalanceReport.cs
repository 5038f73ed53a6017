using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;

namespace Hordekeep.Balance;

/// <summary>
/// The figures of a sweep, wins and losses apart: the console table, the problems with the command that
/// replays each, and the page (win rate and time by level, the crowds over time of each level's first seed and
/// of every problem game, the tables).
/// </summary>
public static class BalanceReport
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    /// <summary>Crowd charts drawn for problem games at most, so a bad sweep still writes a page quickly.</summary>
    public const int MaxProblemCharts = 60;

    /// <summary>Time, coins and counts of one side (the wins, or the losses) of a level.</summary>
    public sealed record Side(int Games, double MeanSeconds, double MaxSeconds, double MeanCoins, Dictionary<string, double> MeanCounts)
    {
        public static Side Of(List<RunResult> games, IReadOnlyList<string> keys) => games.Count == 0
            ? new Side(0, double.NaN, double.NaN, double.NaN, new())
            : new Side(games.Count, games.Average(r => r.Seconds), games.Max(r => r.Seconds), games.Average(r => r.CoinsEarned),
                keys.ToDictionary(k => k, k => games.Average(r => r.Counts.TryGetValue(k, out var v) ? v : 0)));
    }

    public sealed record LevelFigures(string Level, int Runs, int Unfinished, double WinRate, Side Wins, Side Losses, int Problems);

    public static List<LevelFigures> Figures(IReadOnlyList<RunResult> runs)
    {
        var keys = GameTable.CountKeys(runs);
        return runs.GroupBy(r => r.Level)
            .Select(g =>
            {
                var list = g.ToList();
                var ended = list.Where(r => r.Ended).ToList();
                return new LevelFigures(g.Key, list.Count, list.Count(r => !r.Ended),
                    ended.Count == 0 ? 0 : ended.Count(r => r.Won) / (double)list.Count,
                    Side.Of(list.Where(r => r.Won).ToList(), keys), Side.Of(list.Where(r => r.Lost).ToList(), keys),
                    list.Count(r => r.Problems.Count > 0));
            })
            .OrderBy(f => runs.First(r => r.Level == f.Level).Index ?? int.MaxValue)
            .ToList();
    }

    public static string Table(IReadOnlyList<RunResult> runs)
    {
        static string S(double v, string f) => double.IsNaN(v) ? "-" : v.ToString(f, C);
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(C, $"{"level",-18} {"runs",4} {"win%",5} {"wins",4} {"mean s",6} {"max s",5} {"coins",5} | {"loss",4} {"mean s",6} {"max s",5} {"coins",5} | {"unfinished",10} {"problems",8}"));
        foreach (var f in Figures(runs))
            sb.AppendLine(string.Create(C, $"{f.Level,-18} {f.Runs,4} {f.WinRate * 100,5:0} {f.Wins.Games,4} {S(f.Wins.MeanSeconds, "0.0"),6} {S(f.Wins.MaxSeconds, "0"),5} {S(f.Wins.MeanCoins, "0"),5} | {f.Losses.Games,4} {S(f.Losses.MeanSeconds, "0.0"),6} {S(f.Losses.MaxSeconds, "0"),5} {S(f.Losses.MeanCoins, "0"),5} | {f.Unfinished,10} {f.Problems,8}"));
        sb.AppendLine("seconds: game seconds from the level's start to its result; coins: the balance gained per game.");
        return sb.ToString();
    }

    /// <summary>Every problem game, one line each, with the command that plays it again in the window.</summary>
    public static string ProblemList(IReadOnlyList<RunResult> runs, BalanceOptions options)
    {
        var sb = new StringBuilder();
        var problems = runs.Where(r => r.Problems.Count > 0).OrderBy(r => r.Index ?? int.MaxValue).ThenBy(r => r.Level, StringComparer.Ordinal).ThenBy(r => r.Seed).ToList();
        if (problems.Count == 0) return "no problems\n";
        sb.AppendLine(string.Create(C, $"{problems.Count} problem games:"));
        foreach (var r in problems)
        {
            sb.AppendLine(string.Create(C, $"  {r.Level} seed {r.Seed}: {string.Join("; ", r.Problems)}"));
            sb.AppendLine("    " + LevelProblems.Replay(r, options));
        }
        return sb.ToString();
    }

    /// <summary>Writes balance.html, games.csv, games.json and the charts into the output folder; returns the page's path. <paramref name="interrupted"/> (a sweep stopped early) heads the page.</summary>
    public static string Write(IReadOnlyList<RunResult> runs, BalanceOptions options, string? interrupted = null)
    {
        Directory.CreateDirectory(options.Out);
        File.WriteAllText(Path.Combine(options.Out, "games.csv"), GameTable.Csv(runs));
        File.WriteAllText(Path.Combine(options.Out, "games.json"), GameTable.Json(runs));
        var figures = Figures(runs);
        var labels = figures.Select(f => f.Level.Replace("Level_", "L", StringComparison.Ordinal).Replace("Bonus_", "B:", StringComparison.Ordinal)).ToArray();

        BarChart(Path.Combine(options.Out, "win-rate.png"), "Win rate by level", "wins (%)", labels, figures.Select(f => f.WinRate * 100).ToArray(), Colors.SeaGreen);
        BarChart(Path.Combine(options.Out, "duration-wins.png"), "Time to a win by level (mean of the seeds)", "game seconds", labels, figures.Select(f => Zero(f.Wins.MeanSeconds)).ToArray(), Colors.SteelBlue, limit: options.LongSeconds);
        BarChart(Path.Combine(options.Out, "duration-losses.png"), "Time to a loss by level (mean of the seeds)", "game seconds", labels, figures.Select(f => Zero(f.Losses.MeanSeconds)).ToArray(), Colors.IndianRed, limit: options.LongSeconds);

        var charted = new List<(RunResult run, string file)>();
        foreach (var level in figures.Select(f => f.Level))
            charted.Add(Chart(options.Out, runs.Where(r => r.Level == level).OrderBy(r => r.Seed).First()));
        foreach (var r in runs.Where(r => r.Problems.Count > 0 && r.Crowds.Count > 0).OrderBy(r => r.Index ?? int.MaxValue).ThenBy(r => r.Seed).Take(MaxProblemCharts))
            if (!charted.Any(c => ReferenceEquals(c.run, r))) charted.Add(Chart(options.Out, r));

        var page = Path.Combine(options.Out, "balance.html");
        File.WriteAllText(page, Html(figures, charted, runs, options, interrupted));
        return page;
    }

    private static double Zero(double v) => double.IsNaN(v) ? 0 : v;

    private static (RunResult, string) Chart(string folder, RunResult run)
    {
        var file = string.Create(C, $"crowds-{run.Level}-{run.Seed}.png");
        CrowdChart(Path.Combine(folder, file), run);
        return (run, file);
    }

    private static void BarChart(string file, string title, string unit, string[] labels, double[] values, Color color, double? limit = null)
    {
        var plot = new Plot();
        var bars = plot.Add.Bars(values);
        bars.Color = color;
        // Bars given as plain values stand at 0, 1, 2 and so on, so the ticks use those positions
        // to put each label under its own bar. Labels and values must have the same length and
        // order.
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, labels.Length).Select(i => (double)i).ToArray(), labels);
        plot.Axes.Bottom.TickLabelStyle.Rotation = -45;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        // Reserves height for the slanted labels, which could otherwise be cut off.
        plot.Axes.Bottom.MinimumSize = 70;
        if (limit is { } l)
        {
            var line = plot.Add.HorizontalLine(l);
            line.Color = Colors.Red;
            line.LinePattern = LinePattern.Dashed;
        }
        // Removes the gap below the bars so that they stand on the axis.
        plot.Axes.Margins(bottom: 0);
        plot.Title(title);
        plot.YLabel(unit);
        plot.SavePng(file, 900, 420);
    }

    private static void CrowdChart(string file, RunResult run)
    {
        var plot = new Plot();
        foreach (var crowd in run.Crowds)
        {
            if (crowd.Samples.Count == 0) continue;
            var line = plot.Add.Scatter(crowd.Samples.Select(s => (double)s.Second).ToArray(), crowd.Samples.Select(s => (double)s.Followers).ToArray());
            line.MarkerSize = 0;
            line.LineWidth = crowd.Player ? 3 : 1.5f;
            line.LegendText = crowd.Player ? "player" : crowd.Name;
        }
        plot.ShowLegend(Alignment.UpperLeft);
        var end = run.Ended ? string.Create(C, $"{run.Result} after {run.Seconds:0} s") : "unfinished";
        plot.Title($"{run.Level}, seed {run.Seed}: {end}");
        plot.XLabel("game seconds");
        plot.YLabel("followers");
        plot.SavePng(file, 560, 320);
    }

    private static string Html(List<LevelFigures> figures, List<(RunResult run, string file)> crowds, IReadOnlyList<RunResult> runs, BalanceOptions options, string? interrupted)
    {
        static string E(string s) => WebUtility.HtmlEncode(s);
        static string N(double v, string f) => double.IsNaN(v) ? "-" : v.ToString(f, C);
        var keys = GameTable.CountKeys(runs);
        var sb = new StringBuilder();
        sb.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>Hordekeep level balance</title><style>")
          .Append("body{font-family:sans-serif;margin:24px;color:#1f2937}table{border-collapse:collapse;margin:16px 0}td,th{border:1px solid #d1d5db;padding:4px 8px;text-align:right}")
          .Append("th{background:#f3f4f6}td:first-child,th:first-child{text-align:left}.bad{background:#fee2e2}.grid{display:flex;flex-wrap:wrap;gap:8px}pre{background:#f9fafb;padding:8px}")
          .Append("</style></head><body>");
        if (interrupted is not null) sb.Append("<p class=\"bad\"><strong>").Append(E(interrupted)).Append("</strong>: the sweep was stopped; the figures are of these games only.</p>");
        sb.Append(C, $"<h1>Level balance</h1><p>{figures.Count} levels, seeds {options.FirstSeed} to {options.LastSeed}, played by the autopilot {(options.Ads ? "taking every rewarded claim" : "skipping the ads")}; a level still running after {options.MaxSeconds} game seconds counts as unfinished, one decided after {options.LongSeconds} s as too long. Per game: <a href=\"games.csv\">games.csv</a>, <a href=\"games.json\">games.json</a>.</p>");
        sb.Append("<img src=\"win-rate.png\" alt=\"win rate by level\"><img src=\"duration-wins.png\" alt=\"time to a win by level\"><img src=\"duration-losses.png\" alt=\"time to a loss by level\">");
        sb.Append("<table><tr><th rowspan=\"2\">level</th><th rowspan=\"2\">runs</th><th rowspan=\"2\">win rate</th><th rowspan=\"2\">unfinished</th><th rowspan=\"2\">problems</th>");
        sb.Append(C, $"<th colspan=\"{4 + keys.Count}\">wins</th><th colspan=\"{4 + keys.Count}\">losses</th></tr><tr>");
        for (int side = 0; side < 2; side++)
        {
            sb.Append("<th>games</th><th>mean s</th><th>max s</th><th>coins</th>");
            foreach (var k in keys) sb.Append("<th>").Append(E(k)).Append("</th>");
        }
        sb.Append("</tr>");
        foreach (var f in figures)
        {
            sb.Append(f.Unfinished > 0 || f.Problems > 0 ? "<tr class=\"bad\">" : "<tr>");
            sb.Append(C, $"<td>{E(f.Level)}</td><td>{f.Runs}</td><td>{f.WinRate * 100:0}%</td><td>{f.Unfinished}</td><td>{f.Problems}</td>");
            foreach (var s in new[] { f.Wins, f.Losses })
            {
                sb.Append(C, $"<td>{s.Games}</td><td>{N(s.MeanSeconds, "0.0")}</td><td>{N(s.MaxSeconds, "0")}</td><td>{N(s.MeanCoins, "0")}</td>");
                foreach (var k in keys) sb.Append(C, $"<td>{(s.MeanCounts.TryGetValue(k, out var v) ? v : double.NaN).ToString("0.#", C).Replace("NaN", "-", StringComparison.Ordinal)}</td>");
            }
            sb.Append("</tr>");
        }
        sb.Append("</table><p>Counts are the means per game of what the player's leader met up to the result; coins the balance gained per game.</p>");
        sb.Append("<h2>Economy</h2><pre>").Append(E(Economy.Table(runs, options))).Append("</pre>");
        sb.Append("<h2>Problems</h2><pre>").Append(E(ProblemList(runs, options))).Append("</pre>");
        sb.Append("<h2>Crowds over time</h2><p>The first seed of each level, then the problem games.</p><div class=\"grid\">");
        foreach (var (run, file) in crowds) sb.Append(C, $"<img src=\"{E(file)}\" alt=\"crowds in {E(run.Level)} at seed {run.Seed}\">");
        sb.Append("</div></body></html>");
        return sb.ToString();
    }
}
