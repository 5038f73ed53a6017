using System.Globalization;
using System.Net;
using System.Text;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices.Api;

/// <summary>
/// A plain page of the newest arrivals, a page of rows per table. It reads on its own connection, never under the
/// intake lock. Everything shown came from clients: control and direction-override characters are shown as
/// escapes, and the rest is HTML-encoded.
/// </summary>
public static class OverviewPage
{
    public const int PageSize = 100;

    public static string Render(PublisherStore store, int page = 0)
    {
        page = Math.Max(0, page);
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Publisher services</title>")
            .Append("<style>body{font-family:sans-serif;margin:1em}table{border-collapse:collapse;margin-bottom:2em}")
            .Append("td,th{border:1px solid #ccc;padding:2px 6px;font-size:13px;vertical-align:top}th{background:#eee}</style>")
            .Append("</head><body>").Append(Config.ConfigPage.Navigation()).Append("<h1>Publisher services</h1>")
            .Append(CultureInfo.InvariantCulture, $"<p>Newest first, {PageSize} rows of each table per page; this is page {page + 1}.</p>");

        long most = 0;
        most = Math.Max(most, Table(html, store, OverviewTable.Events, "Events", ["batch", "name", "params", "time (ms)"], page,
            r => [Num(r.GetInt64(1)), r.GetString(2), r.IsDBNull(3) ? "null" : r.GetString(3), Num(r.GetInt64(4))]));
        most = Math.Max(most, Table(html, store, OverviewTable.UserProperties, "User properties", ["batch", "name", "value"], page,
            r => [Num(r.GetInt64(1)), r.GetString(2), r.GetString(3)]));
        most = Math.Max(most, Table(html, store, OverviewTable.Variants, "Experiment variants", ["batch", "idfv", "experiment", "variant"], page,
            r => [Num(r.GetInt64(1)), r.GetString(2), Num(r.GetInt64(3)), Num(r.GetInt64(4))]));
        most = Math.Max(most, Table(html, store, OverviewTable.Batches, "Batches", ["id", "kind", "received (ms)", "idfv", "idfm", "items", "answer lost"], page,
            r => [Num(r.GetInt64(0)), r.GetString(1), Num(r.GetInt64(2)), r.GetString(3), r.GetString(4), Num(r.GetInt64(5)), r.GetInt64(6) != 0 ? "yes" : ""]));
        most = Math.Max(most, Table(html, store, OverviewTable.Requests, "Requests", ["time (ms)", "method", "path", "status", "outcome"], page,
            r => [Num(r.GetInt64(1)), r.GetString(2), r.GetString(3), Num(r.GetInt64(4)), r.GetString(5)]));

        html.Append("<p>");
        if (page > 0)
        {
            html.Append(CultureInfo.InvariantCulture, $"<a href=\"/?page={page - 1}\">newer</a> ");
        }

        if ((long)(page + 1) * PageSize < most)
        {
            html.Append(CultureInfo.InvariantCulture, $"<a href=\"/?page={page + 1}\">older</a>");
        }

        return html.Append("</p></body></html>").ToString();
    }

    /// <summary>Shows characters that would hide or reorder the text around them as escapes.</summary>
    public static string Escape(string text)
    {
        StringBuilder? escaped = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (IsHidden(c))
            {
                escaped ??= new StringBuilder(text, 0, i, text.Length + 16);
                escaped.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                escaped?.Append(c);
            }
        }

        return escaped?.ToString() ?? text;
    }

    private static bool IsHidden(char c) =>
        char.IsControl(c) || c is '\u200E' or '\u200F' or '\u061C' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static long Table(
        StringBuilder html, PublisherStore store, OverviewTable table, string title, string[] headings, int page, Func<Microsoft.Data.Sqlite.SqliteDataReader, string[]> read)
    {
        var (rows, total) = store.Latest(table, page, PageSize, read);
        html.Append("<h2>").Append(WebUtility.HtmlEncode(title))
            .Append(CultureInfo.InvariantCulture, $" ({total})").Append("</h2><table><tr>");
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
                html.Append("<td>").Append(WebUtility.HtmlEncode(Escape(cell))).Append("</td>");
            }

            html.Append("</tr>");
        }

        html.Append("</table>");
        return total;
    }
}
