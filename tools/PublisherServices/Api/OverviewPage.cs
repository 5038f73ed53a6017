using System.Globalization;
using System.Net;
using System.Text;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices.Api;

/// <summary>A plain page listing the newest arrivals. Everything shown came from clients, so all of it is encoded.</summary>
public static class OverviewPage
{
    private const int Shown = 100;

    public static string Render(PublisherStore store)
    {
        var counts = store.Counts();
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Publisher services</title>")
            .Append("<style>body{font-family:sans-serif;margin:1em}table{border-collapse:collapse;margin-bottom:2em}")
            .Append("td,th{border:1px solid #ccc;padding:2px 6px;font-size:13px;vertical-align:top}th{background:#eee}</style>")
            .Append("</head><body><h1>Publisher services</h1>")
            .Append(CultureInfo.InvariantCulture, $"<p>{counts.Batches} batches, {counts.Events} events, {counts.UserProperties} user properties, ")
            .Append(CultureInfo.InvariantCulture, $"{counts.Variants} experiment variants, {counts.Requests} requests. Newest first, at most {Shown} each.</p>");

        Table(html, "Events", ["batch", "name", "params", "time (ms)"],
            store.Events().TakeLast(Shown).Reverse().Select(e => new[] { Num(e.BatchId), e.Name, e.ParamsJson ?? "null", Num(e.TimeMs) }));
        Table(html, "User properties", ["batch", "name", "value"],
            store.UserProperties().TakeLast(Shown).Reverse().Select(p => new[] { Num(p.BatchId), p.Name, p.ValueJson }));
        Table(html, "Experiment variants", ["batch", "idfv", "experiment", "variant"],
            store.Variants().TakeLast(Shown).Reverse().Select(v => new[] { Num(v.BatchId), v.Idfv, Num(v.ExperimentId), Num(v.VariantId) }));
        Table(html, "Batches", ["id", "kind", "received (ms)", "idfv", "idfm", "items", "answer lost"],
            store.Batches().TakeLast(Shown).Reverse().Select(b => new[]
            {
                Num(b.Id), b.Kind, Num(b.ReceivedMs), b.Idfv, b.Idfm, Num(b.ItemCount), b.AnswerLost ? "yes" : "",
            }));
        Table(html, "Requests", ["time (ms)", "method", "path", "status", "outcome"],
            store.Requests().TakeLast(Shown).Reverse().Select(r => new[] { Num(r.TimeMs), r.Method, r.Path, Num(r.Status), r.Outcome }));
        return html.Append("</body></html>").ToString();
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Table(StringBuilder html, string title, string[] headings, IEnumerable<string[]> rows)
    {
        html.Append("<h2>").Append(WebUtility.HtmlEncode(title)).Append("</h2><table><tr>");
        foreach (var heading in headings)
        {
            html.Append("<th>").Append(WebUtility.HtmlEncode(heading)).Append("</th>");
        }

        html.Append("</tr>");
        foreach (var row in rows)
        {
            html.Append("<tr>");
            foreach (var cell in row)
            {
                html.Append("<td>").Append(WebUtility.HtmlEncode(cell)).Append("</td>");
            }

            html.Append("</tr>");
        }

        html.Append("</table>");
    }
}
