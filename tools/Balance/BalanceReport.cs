/*
 * Condenses the runs into figures per level and presents them as a console table and as an HTML
 * page with PNG charts. Figures does the arithmetic for both outputs, so the table and the page
 * agree. Write draws the charts into the output folder first, then builds the page, which refers
 * to them by bare file name; page and images therefore have to stay in one folder. Nothing is kept
 * between calls.
 */
using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;

namespace Hordekeep.Balance;

/// <summary>The page: win rate and time by level, each level's crowds over time at seed 1, and the table of figures.</summary>
public static class BalanceReport
{
    /// <summary>
    /// Numbers are formatted with this culture so that a decimal point stays a point whatever the
    /// machine's locale.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Wins, Losses and Unfinished add up to Runs, and WinRate is a fraction from 0 to 1 that the
    /// outputs multiply by 100.
    /// </summary>
    public sealed record LevelFigures(string Level, int Runs, int Wins, int Losses, int Unfinished, double WinRate, double MeanSeconds, double MedianSeconds, double MaxSeconds, Dictionary<string, double> MeanCounts);

    /// <summary>
    /// Groups come out in the order in which levels first appear in runs, so the charts and tables
    /// follow the order the levels were played in. No runs give an empty list.
    /// </summary>
    public static List<LevelFigures> Figures(IReadOnlyList<RunResult> runs) => runs
        .GroupBy(r => r.Level)
        .Select(g =>
        {
            var list = g.ToList();
            var times = list.Select(r => r.Seconds).OrderBy(x => x).ToList();
            // The keys are gathered from all runs of the level, and a run without a key counts as
            // 0. With 10 runs of which one has 4 coins, the mean is 0.4, not 4.
            var counts = list.SelectMany(r => r.Counts.Keys).Distinct()
                .ToDictionary(k => k, k => list.Average(r => r.Counts.TryGetValue(k, out var v) ? v : 0));
            // Unfinished takes every run without a win or a loss, including a game that failed and
            // left its result empty with 0 seconds, and such runs also weigh on the times. The
            // median is the upper middle value: 10 sorted times give index 5, the sixth smallest.
            return new LevelFigures(g.Key, list.Count, list.Count(r => r.Won), list.Count(r => r.Result == "Lose"), list.Count(r => !r.Ended),
                list.Count(r => r.Won) / (double)list.Count, times.Average(), times[times.Count / 2], times.Max(), counts);
        })
        .ToList();

    public static string Table(IReadOnlyList<RunResult> runs)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"{"level",-20} {"runs",4} {"win%",5} {"lose",4} {"open",4} {"mean s",7} {"median",7} {"max s",6}");
        foreach (var f in Figures(runs))
            sb.AppendLine(string.Create(C, $"{f.Level,-20} {f.Runs,4} {f.WinRate * 100,5:0} {f.Losses,4} {f.Unfinished,4} {f.MeanSeconds,7:0.0} {f.MedianSeconds,7:0.0} {f.MaxSeconds,6:0}"));
        return sb.ToString();
    }

    /// <summary>Writes balance.html and its charts into the output folder; returns the page's path.</summary>
    public static string Write(IReadOnlyList<RunResult> runs, BalanceOptions options)
    {
        Directory.CreateDirectory(options.Out);
        var figures = Figures(runs);
        // Shortens the names to fit under the bars, for example Level_3 to L3; the crowd files and
        // tables keep the full name.
        var labels = figures.Select(f => f.Level.Replace("Level_", "L").Replace("Bonus_", "B:")).ToArray();

        BarChart(Path.Combine(options.Out, "win-rate.png"), "Win rate by level", "wins (%)", labels, figures.Select(f => f.WinRate * 100).ToArray(), Colors.SeaGreen);
        // The limit line marks the cap on game seconds, so a bar close to it points to a level
        // that often runs out of time.
        BarChart(Path.Combine(options.Out, "duration.png"), "Time to the result by level (mean of the seeds)", "game seconds", labels, figures.Select(f => f.MeanSeconds).ToArray(), Colors.SteelBlue, limit: options.MaxSeconds);

        var crowdCharts = new List<(string level, string file)>();
        foreach (var level in figures.Select(f => f.Level))
        {
            // Takes the lowest seed present. First() finds a run because the level names come from
            // the same runs.
            var first = runs.Where(r => r.Level == level).OrderBy(r => r.Seed).First();
            // The level name goes into the file name unchanged, so it must be valid there; the
            // page reuses the same string as the image source.
            var file = $"crowds-{level}.png";
            CrowdChart(Path.Combine(options.Out, file), first);
            crowdCharts.Add((level, file));
        }

        var page = Path.Combine(options.Out, "balance.html");
        File.WriteAllText(page, Html(figures, crowdCharts, runs, options));
        return page;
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
        foreach (var (name, player, followers) in run.Crowds)
        {
            // A leader without samples has nothing to draw and would only add an entry to the
            // legend.
            if (followers.Count == 0) continue;
            // Samples are one game second apart, so the index of a sample is its time on the x
            // axis.
            var xs = Enumerable.Range(0, followers.Count).Select(i => (double)i).ToArray();
            var line = plot.Add.Scatter(xs, followers.Select(f => (double)f).ToArray());
            line.MarkerSize = 0;
            // The player's line is twice as thick as the others, to stand out in a crowded chart.
            line.LineWidth = player ? 3 : 1.5f;
            line.LegendText = player ? "player" : name;
        }
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Title($"{run.Level}, seed {run.Seed}: {run.Result} after {run.Seconds:0} s");
        plot.XLabel("game seconds");
        plot.YLabel("followers");
        plot.SavePng(file, 560, 320);
    }

    private static string Html(List<LevelFigures> figures, List<(string level, string file)> crowds, IReadOnlyList<RunResult> runs, BalanceOptions options)
    {
        // Text that comes from runs, such as level names and problem messages, goes through this
        // before it enters the markup, because a message may hold characters like < or &.
        string E(string s) => WebUtility.HtmlEncode(s);
        // Fixes the count columns and their order for both the header and the rows. A count under
        // another name is left out of the page until its key is added here.
        var keys = new[] { "coins", "chests", "gifts", "boosts", "multipliers", "fences", "trapKills", "cannonShots", "bossesKilled" };
        var sb = new StringBuilder();
        sb.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>Hordekeep level balance</title><style>")
          .Append("body{font-family:sans-serif;margin:24px;color:#1f2937}table{border-collapse:collapse;margin:16px 0}td,th{border:1px solid #d1d5db;padding:4px 8px;text-align:right}")
          .Append("th{background:#f3f4f6}td:first-child,th:first-child{text-align:left}.bad{background:#fee2e2}.grid{display:flex;flex-wrap:wrap;gap:8px}")
          .Append("</style></head><body>");
        sb.Append(CultureInfo.InvariantCulture, $"<h1>Level balance</h1><p>{figures.Count} levels, seeds 1 to {options.Seeds}, played by the autopilot; a level still running after {options.MaxSeconds} game seconds counts as unfinished.</p>");
        sb.Append("<img src=\"win-rate.png\" alt=\"win rate by level\"><img src=\"duration.png\" alt=\"time by level\">");
        sb.Append("<table><tr><th>level</th><th>runs</th><th>win rate</th><th>wins</th><th>losses</th><th>unfinished</th><th>mean s</th><th>median s</th><th>max s</th>");
        foreach (var k in keys) sb.Append("<th>").Append(E(k)).Append("</th>");
        sb.Append("</tr>");
        foreach (var f in figures)
        {
            // One unfinished run is enough to colour the whole row.
            sb.Append(f.Unfinished > 0 ? "<tr class=\"bad\">" : "<tr>");
            sb.Append(C, $"<td>{E(f.Level)}</td><td>{f.Runs}</td><td>{f.WinRate * 100:0}%</td><td>{f.Wins}</td><td>{f.Losses}</td><td>{f.Unfinished}</td><td>{f.MeanSeconds:0.0}</td><td>{f.MedianSeconds:0.0}</td><td>{f.MaxSeconds:0}</td>");
            // A key that no run of this level reported shows as 0, which keeps the cells aligned
            // with the header.
            foreach (var k in keys) sb.Append(C, $"<td>{(f.MeanCounts.TryGetValue(k, out var v) ? v : 0):0.#}</td>");
            sb.Append("</tr>");
        }
        sb.Append("</table><p>Counts are the means per run of what the player's leader met.</p>");
        // Lists runs by their message, so a game that crashed can be told from one that ran out of
        // time, though both count as unfinished above.
        var problems = runs.Where(r => r.Problem is not null).ToList();
        if (problems.Count > 0)
        {
            sb.Append("<h2>Problems</h2><ul>");
            foreach (var r in problems) sb.Append(C, $"<li>{E(r.Level)} seed {r.Seed}: {E(r.Problem!)}</li>");
            sb.Append("</ul>");
        }
        sb.Append("<h2>Crowds over time (seed 1)</h2><div class=\"grid\">");
        foreach (var (level, file) in crowds) sb.Append(CultureInfo.InvariantCulture, $"<img src=\"{E(file)}\" alt=\"crowds in {E(level)}\">");
        sb.Append("</div></body></html>");
        return sb.ToString();
    }
}
