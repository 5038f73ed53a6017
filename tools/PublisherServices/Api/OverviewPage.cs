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
    /// <summary>
    /// Serves both as the row limit given to the store and as the factor in the "older" link test,
    /// which must agree.
    /// </summary>
    public const int PageSize = 100;

    /// <summary>Longest text shown in a cell; a longer value is cut, with a link to the whole record.</summary>
    public const int CellChars = 200;

    public const string RecordPath = "/record/{table}/{id:long}";

    /// <summary>Maps the page and the whole-record view.</summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/", async (HttpContext context, PublisherStore store, int? page) =>
        {
            if (page is < 0)
            {
                await ApiEndpoints.Error(StatusCodes.Status400BadRequest, "page must be 0 or more").ExecuteAsync(context);
                return;
            }

            context.Response.ContentType = "text/html; charset=utf-8";
            await using var writer = new StreamWriter(context.Response.Body, new UTF8Encoding(false), 16 * 1024);
            await RenderAsync(store, page ?? 0, writer, context.RequestAborted);
        });
        app.MapGet(RecordPath, (PublisherStore store, string table, long id) =>
        {
            var text = table switch
            {
                "event" => store.EventParams(id),
                "user-property" => store.UserPropertyValue(id),
                _ => null,
            };
            if (text is null)
            {
                return ApiEndpoints.Error(StatusCodes.Status404NotFound, "no such record");
            }

            // Shown as the JSON it is, never as a page: what a client sent cannot run here.
            return Results.Text(text, "application/json; charset=utf-8");
        });
    }

    public static string Render(PublisherStore store, int page = 0)
    {
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        RenderAsync(store, page, writer, CancellationToken.None).GetAwaiter().GetResult();
        return writer.ToString();
    }

    /// <summary>
    /// Writes the page table by table: each holds at most a page of rows with cells of at most
    /// <see cref="CellChars"/> characters, so a page costs the same however large the records behind it.
    /// </summary>
    public static async Task RenderAsync(PublisherStore store, int page, TextWriter output, CancellationToken cancel)
    {
        page = Math.Max(0, page);
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Publisher services</title>")
            .Append("<style>body{font-family:sans-serif;margin:1em}table{border-collapse:collapse;margin-bottom:2em}")
            .Append("td,th{border:1px solid #ccc;padding:2px 6px;font-size:13px;vertical-align:top}th{background:#eee}</style>")
            .Append("</head><body>").Append(Config.ConfigPage.Navigation()).Append("<h1>Publisher services</h1>")
            .Append(CultureInfo.InvariantCulture, $"<p>Newest first, {PageSize} rows of each table per page; this is page {page + 1}.</p>")
            .Append(CultureInfo.InvariantCulture, $"<p>Repeated events recognised and not stored again: {store.RepeatedEvents()}.</p>");
        await Flush(html, output, cancel);

        long most = 0;
        most = Math.Max(most, Table(html, store, OverviewTable.Events, "Events", ["batch", "name", "params", "time (UTC)"], page,
            r => [Num(r.GetInt64(1)), Cell(r, 2), Cell(r, 3, "event"), Time(r.GetInt64(4))]));
        await Flush(html, output, cancel);
        most = Math.Max(most, Table(html, store, OverviewTable.UserProperties, "User properties", ["batch", "name", "value"], page,
            r => [Num(r.GetInt64(1)), Cell(r, 2), Cell(r, 3, "user-property")]));
        await Flush(html, output, cancel);
        most = Math.Max(most, Table(html, store, OverviewTable.Variants, "Experiment variants", ["batch", "idfv", "experiment", "variant"], page,
            r => [Num(r.GetInt64(1)), Cell(r, 2), Num(r.GetInt64(3)), Num(r.GetInt64(4))]));
        await Flush(html, output, cancel);
        most = Math.Max(most, Table(html, store, OverviewTable.Batches, "Batches", ["id", "kind", "received (UTC)", "idfv", "idfm", "items", "answer lost"], page,
            r => [Num(r.GetInt64(0)), Cell(r, 1), Time(r.GetInt64(2)), Cell(r, 3), Cell(r, 4), Num(r.GetInt64(5)), new Cell(r.GetInt64(6) != 0 ? "yes" : "", null)]));
        await Flush(html, output, cancel);
        most = Math.Max(most, Table(html, store, OverviewTable.Requests, "Requests", ["time (UTC)", "method", "path", "status", "outcome"], page,
            r => [Time(r.GetInt64(1)), Cell(r, 2), Cell(r, 3), Num(r.GetInt64(4)), Cell(r, 5)]));

        html.Append("<p>");
        if (page > 0)
        {
            html.Append(CultureInfo.InvariantCulture, $"<a href=\"/?page={page - 1}\">newer</a> ");
        }

        if ((long)(page + 1) * PageSize < most)
        {
            html.Append(CultureInfo.InvariantCulture, $"<a href=\"/?page={page + 1}\">older</a>");
        }

        html.Append("</p></body></html>");
        await Flush(html, output, cancel);
    }

    private static async Task Flush(StringBuilder html, TextWriter output, CancellationToken cancel)
    {
        await output.WriteAsync(html, cancel);
        await output.FlushAsync(cancel);
        html.Clear();
    }

    /// <summary>
    /// A cell as the store read it: at most <see cref="CellChars"/> characters; a longer value shows cut, with a
    /// link to the whole record where it has one.
    /// </summary>
    private static Cell Cell(Microsoft.Data.Sqlite.SqliteDataReader r, int column, string? record = null)
    {
        if (r.IsDBNull(column))
        {
            return new Cell("null", null);
        }

        var (text, cut) = PublisherStore.CutText(r, column, CellChars);
        return !cut
            ? new Cell(text, null)
            : new Cell(text + "\u2026", record is null ? null : $"/record/{record}/{r.GetInt64(0).ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Shows characters that would hide or reorder the text around them as escapes.</summary>
    public static string Escape(string text)
    {
        // Stays null until a hidden character turns up, so ordinary text is returned as the same
        // string without copying.
        StringBuilder? escaped = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (IsHidden(c))
            {
                // Starts with the i characters already passed over; from then on each further
                // character is appended, either escaped or as it is.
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

    /// <summary>
    /// Covers control characters, line breaks and tabs included, plus the marks, embeddings,
    /// overrides and isolates that change text direction. HTML encoding alone would not make these
    /// visible.
    /// </summary>
    private static bool IsHidden(char c) =>
        char.IsControl(c) || c is '\u200E' or '\u200F' or '\u061C' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static Cell Num(long value) => new(value.ToString(CultureInfo.InvariantCulture), null);

    /// <summary>Unix milliseconds as a UTC date and time, the raw value in the cell's title; a value no date holds (a client's) shows raw.</summary>
    public static string TimeText(long ms) =>
        ms is >= 0 and <= 253_402_300_799_999
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)
            : ms.ToString(CultureInfo.InvariantCulture);

    private static Cell Time(long ms) => new(TimeText(ms), null, ms.ToString(CultureInfo.InvariantCulture));

    private static long Table(
        StringBuilder html, PublisherStore store, OverviewTable table, string title, string[] headings, int page, Func<Microsoft.Data.Sqlite.SqliteDataReader, Cell[]> read)
    {
        var (rows, total) = store.Latest(table, page, PageSize, CellChars, read);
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
                html.Append(cell.Title is null ? "<td>" : $"<td title=\"{WebUtility.HtmlEncode(cell.Title)}\">").Append(WebUtility.HtmlEncode(Escape(cell.Text)));
                if (cell.Link is { } link)
                {
                    html.Append(" <a href=\"").Append(WebUtility.HtmlEncode(link)).Append("\">whole record</a>");
                }

                html.Append("</td>");
            }

            html.Append("</tr>");
        }

        html.Append("</table>");
        return total;
    }
}

/// <summary>One cell of the page: its text, the link to the whole record when the text was cut, and a tooltip (a time's raw value).</summary>
internal readonly record struct Cell(string Text, string? Link, string? Title = null);
