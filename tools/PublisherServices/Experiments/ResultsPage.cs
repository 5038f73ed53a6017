/*
 * Serves the experiments' results over three routes: an HTML page, plain text and JSON. Each
 * request computes the figures afresh through ExperimentResults.Compute, so nothing is shared
 * between requests but the two stores. Render writes a table per experiment and has Chart add an
 * SVG under it, both walking ResultMetric.All so that columns and panels come in the same order.
 * Format is also used by ResultsText, so a change to it shows in the page and in the text alike.
 */
using System.Globalization;
using System.Text;
using Hordekeep.PublisherServices.Api;
using Hordekeep.PublisherServices.Config;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices.Experiments;

/// <summary>The experiments' results: a table and a chart of intervals on a page, and the same figures as JSON.</summary>
public static class ResultsPage
{
    public const string Json = "/results.json";

    /// <summary>
    /// Sizes in SVG units. Of a panel's 300, the labels take 90 and the right margin 14, which
    /// leaves 196 for the scale.
    /// </summary>
    private const int PanelWidth = 300;
    private const int RowHeight = 22;
    private const int LabelWidth = 90;

    private static readonly string[] Colours = ["#1f77b4", "#d62728", "#2ca02c", "#9467bd", "#ff7f0e", "#8c564b"];

    /// <summary>
    /// The stores are resolved once, at mapping, so a missing registration fails at start and not
    /// on the first request.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var store = app.Services.GetRequiredService<PublisherStore>();
        var configs = app.Services.GetRequiredService<ConfigStore>();
        app.MapGet("/results", () => Results.Content(Render(ExperimentResults.Compute(store, configs)), "text/html; charset=utf-8"));
        app.MapGet(ResultsText.Path, () => Results.Text(ResultsText.Render(ExperimentResults.Compute(store, configs)), "text/plain; charset=utf-8"));
        // The metrics list gives a reader of the JSON the title of each key used in the figures.
        app.MapGet(Json, () => Results.Json(new
        {
            metrics = ResultMetric.All.Select(m => new { key = m.Key, title = m.Title, share = m.IsShare }),
            experiments = ExperimentResults.Compute(store, configs),
        }, AdminEndpoints.Json));
    }

    public static string Render(IReadOnlyList<ExperimentResult> experiments)
    {
        var html = new StringBuilder(ConfigPage.Head("Experiments")).Append("<h1>Experiments</h1>")
            .Append("<p>From what arrived: a device counts in the variant it reported first. Each figure has its 95 % interval in brackets ")
            .Append("(Student's t for means per device, Wilson for shares); under it, the difference against the first variant ")
            .Append("(Welch; Newcombe for shares). One device gives no interval. <a href=\"").Append(Json).Append("\">As JSON</a>.</p>");
        if (experiments.Count == 0)
        {
            html.Append("<p>No device has reported an experiment variant yet.</p>");
        }

        foreach (var experiment in experiments)
        {
            // Names come from the configuration document and can hold any character, so they are
            // encoded; ids and counts are numbers and go in as they are.
            html.Append("<h2>").Append(ConfigPage.Encode(experiment.Name))
                .Append(CultureInfo.InvariantCulture, $" (id {experiment.Id})</h2><table><tr><th>variant</th><th>devices</th>");
            foreach (var metric in ResultMetric.All)
            {
                html.Append("<th>").Append(ConfigPage.Encode(metric.Title)).Append("</th>");
            }

            html.Append("</tr>");
            foreach (var variant in experiment.Variants)
            {
                html.Append("<tr><td>").Append(ConfigPage.Encode(variant.Name))
                    .Append(CultureInfo.InvariantCulture, $" ({variant.Id})</td><td>{variant.Devices}</td>");
                foreach (var metric in ResultMetric.All)
                {
                    html.Append("<td class=\"fig\">").Append(ConfigPage.Encode(Format(variant.Figures[metric.Key], metric.IsShare, false)));
                    // Null for the first variant, whose cells therefore have no second line.
                    if (variant.Differences?[metric.Key] is { } difference)
                    {
                        html.Append("<br><small>").Append(ConfigPage.Encode(Format(difference, metric.IsShare, true))).Append("</small>");
                    }

                    html.Append("</td>");
                }

                html.Append("</tr>");
            }

            html.Append("</table>").Append(Chart(experiment));
        }

        return html.Append("</body></html>").ToString();
    }

    /// <summary>"1.50 [1.10, 1.90]", a share in per cent, a difference with its sign.</summary>
    public static string Format(Estimate e, bool share, bool difference)
    {
        // The three-part formats are for positive, negative and zero: a share difference of 0.125
        // gives "+12.5 %", and a mean difference of -0.001 rounds to zero and gives "0.00" without
        // a sign.
        string N(double v) => share
            ? (v * 100).ToString(difference ? "+0.0;-0.0;0.0" : "0.0", CultureInfo.InvariantCulture) + " %"
            : v.ToString(difference ? "+0.00;-0.00;0.00" : "0.00", CultureInfo.InvariantCulture);
        var text = (difference ? "Δ " : "") + N(e.Value);
        // Brackets need both ends; otherwise the value stands alone, as it does for a single
        // device.
        return e.Low is { } low && e.High is { } high ? $"{text} [{N(low)}, {N(high)}]" : text;
    }

    /// <summary>One panel per figure: each variant's value as a dot on its interval, on the panel's own scale.</summary>
    private static string Chart(ExperimentResult experiment)
    {
        var rows = experiment.Variants.Count;
        // 30 for the title, the rows, then 16 for the axis labels: two variants make 30 + 44 + 16
        // = 90.
        var panelHeight = 30 + (rows * RowHeight) + 16;
        var columns = 3;
        var width = columns * PanelWidth;
        // Rounds the number of panel rows up: 7 figures in 3 columns give (7 + 2) / 3 = 3 rows,
        // where plain division would cut off the last one.
        var height = ((ResultMetric.All.Count + columns - 1) / columns) * panelHeight;
        var svg = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" font-family=\"sans-serif\" font-size=\"11\">");
        for (var m = 0; m < ResultMetric.All.Count; m++)
        {
            var metric = ResultMetric.All[m];
            // Integer division is meant here: with two variants, m = 4 lands in column 1 of row 1,
            // at x0 = 300 and y0 = 90.
            double x0 = (m % columns) * PanelWidth, y0 = (m / columns) * panelHeight;
            var estimates = experiment.Variants.Select(v => v.Figures[metric.Key]).ToList();
            // An estimate without an interval enters the scale with its bare value. Min and Max
            // throw on an empty list, so an experiment must have at least one variant.
            var min = estimates.Min(e => e.Low ?? e.Value);
            var max = estimates.Max(e => e.High ?? e.Value);
            // When all values are equal, for instance all 0, X would divide by zero. Widening to
            // -0.5 and 0.5 puts the dots in the middle of the scale.
            if (max - min < 1e-9)
            {
                min -= 0.5;
                max += 0.5;
            }

            double left = x0 + LabelWidth, right = x0 + PanelWidth - 14;
            // Maps min to the left edge and max to the right one: on a scale from 1 to 3 in the
            // first panel, 2 lands at 90 + 0.5 * 196 = 188.
            double X(double v) => left + ((v - min) / (max - min) * (right - left));
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x0 + 4}\" y=\"{y0 + 14}\" font-weight=\"bold\">").Append(ConfigPage.Encode(metric.Title)).Append("</text>");
            var axis = y0 + 30 + (rows * RowHeight);
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left:0.#}\" y1=\"{axis:0.#}\" x2=\"{right:0.#}\" y2=\"{axis:0.#}\" stroke=\"#999\"/>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{left:0.#}\" y=\"{axis + 12:0.#}\" text-anchor=\"start\">{Tick(min, metric.IsShare)}</text>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{right:0.#}\" y=\"{axis + 12:0.#}\" text-anchor=\"end\">{Tick(max, metric.IsShare)}</text>");
            for (var r = 0; r < rows; r++)
            {
                var e = estimates[r];
                // Chosen by row, so a variant keeps its colour across the panels; a seventh
                // variant starts again with the first colour.
                var colour = Colours[r % Colours.Length];
                var y = y0 + 30 + (r * RowHeight) + (RowHeight / 2.0);
                // Shortened before encoding, so the cut can't fall inside an HTML entity.
                svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x0 + 4}\" y=\"{y + 4:0.#}\">").Append(ConfigPage.Encode(Shorten(experiment.Variants[r].Name))).Append("</text>");
                if (e.Low is { } low && e.High is { } high)
                {
                    svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{X(low):0.#}\" y1=\"{y:0.#}\" x2=\"{X(high):0.#}\" y2=\"{y:0.#}\" stroke=\"{colour}\" stroke-width=\"2\"/>");
                }

                // Drawn after the interval because SVG paints later elements on top.
                svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{X(e.Value):0.#}\" cy=\"{y:0.#}\" r=\"4\" fill=\"{colour}\"/>");
            }
        }

        return svg.Append("</svg>").ToString();
    }

    /// <summary>
    /// Coarser than Format to keep the axis short: 0.4 as a share reads "40 %", and 1.5 reads
    /// "1.5".
    /// </summary>
    private static string Tick(double value, bool share) =>
        share ? (value * 100).ToString("0", CultureInfo.InvariantCulture) + " %" : value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// 14 characters stay whole; 15 become 13 and the ellipsis, so a label is never longer than 14.
    /// </summary>
    private static string Shorten(string name) => name.Length > 14 ? name[..13] + "…" : name;
}
