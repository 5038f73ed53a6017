/*
 * Lays the results out as fixed-width text, with input computed by the route that ResultsPage maps
 * at Path. Render sends each line of a table through Row, always with one cell per variant in the
 * same order, which keeps the columns aligned. The numbers are worded by ResultsPage.Format, so
 * they match the page.
 */
using System.Globalization;
using System.Text;

namespace Hordekeep.PublisherServices.Experiments;

/// <summary>The results as a plain table for a terminal: a column per variant, a line per figure, the difference against the first variant under it.</summary>
public static class ResultsText
{
    public const string Path = "/results.txt";

    /// <summary>
    /// These are least widths, as PadRight never cuts: "Δ +12.5 % [+10.1 %, +14.9 %]" has 28
    /// characters and fits, while a longer cell pushes the rest of its line to the right.
    /// </summary>
    private const int Label = 30;
    private const int Column = 30;

    public static string Render(IReadOnlyList<ExperimentResult> experiments)
    {
        var text = new StringBuilder();
        if (experiments.Count == 0)
        {
            return "No device has reported an experiment variant yet.\n";
        }

        foreach (var experiment in experiments)
        {
            text.Append(CultureInfo.InvariantCulture, $"Experiment \"{experiment.Name}\" (id {experiment.Id}), 95 % intervals in brackets, Δ against the first variant\n");
            Row(text, "", experiment.Variants.Select(v => $"{v.Name} ({v.Id})"));
            Row(text, "devices", experiment.Variants.Select(v => v.Devices.ToString(CultureInfo.InvariantCulture)));
            foreach (var metric in ResultMetric.All)
            {
                Row(text, metric.Title, experiment.Variants.Select(v => ResultsPage.Format(v.Figures[metric.Key], metric.IsShare, false)));
                if (experiment.Variants.Count > 1)
                {
                    // The first variant gets an empty cell, not a missing one, so the others stay
                    // under their own headings.
                    Row(text, "", experiment.Variants.Select(v => v.Differences?[metric.Key] is { } d ? ResultsPage.Format(d, metric.IsShare, true) : ""));
                }
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static void Row(StringBuilder text, string label, IEnumerable<string> cells)
    {
        text.Append("  ").Append(label.PadRight(Label));
        foreach (var cell in cells)
        {
            text.Append(cell.PadRight(Column));
        }

        text.Append('\n');
    }
}
