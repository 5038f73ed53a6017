/*
 * Builds the configuration's two HTML pages on the server and gives the browser script the data it
 * starts from. Map sends a request to Editor or VersionView, which read from the store, append
 * fragments to one StringBuilder and end in Finish, the step that adds the data block and the
 * script and closes the page. Head opens the page and leaves the body open, so a builder starts
 * with it. Nothing here writes to the store: saves and restores are posted by the script to other
 * routes. The element ids and data attributes written here are the contract with that script.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordekeep.PublisherServices.Api;

namespace Hordekeep.PublisherServices.Config;

/// <summary>
/// The configuration's pages: the editor over the newest version, and each saved version with what changed
/// since the one before. Everything from the store is HTML-encoded; the document reaches the editor's script
/// as JSON whose markup characters are escaped. No page ever holds a key: the editor asks for the admin key in
/// a masked field and sends it only in the save's header.
/// </summary>
public static class ConfigPage
{
    /// <summary>
    /// Handed to ConfigDiff.AroundChanges, which decides the lines of a comparison that are shown;
    /// the others collapse into gap markers.
    /// </summary>
    private const int Context = 3;

    /// <summary>
    /// Read once, when the class is initialised, and reused for every page. A missing resource
    /// therefore fails the initialisation of the whole class, not just one request.
    /// </summary>
    private static readonly string Script = ReadScript();

    public static void Map(WebApplication app)
    {
        // Both services are resolved once, while routes are mapped, and shared by all requests to
        // these pages. An unregistered one throws here rather than on the first page view.
        var store = app.Services.GetRequiredService<ConfigStore>();
        var admin = app.Services.GetRequiredService<AdminKeyCheck>();
        app.MapGet("/config", () => Html(Editor(store, admin)));
        // The long constraint keeps text such as /config/abc from matching this route at all; a
        // number that matches but has no saved version gets the 404 below.
        app.MapGet("/config/{version:long}", (long version) => store.Get(version) is { } found
            ? Html(VersionView(store, found, admin))
            : ApiEndpoints.Error(StatusCodes.Status404NotFound, $"there is no version {Num(version)}"));
    }

    /// <summary>The links at the head of every page of the service.</summary>
    public static string Navigation() =>
        "<nav><a href=\"/\">arrivals</a> · <a href=\"/config\">configuration</a> · <a href=\"/results\">experiments</a></nav>";

    /// <summary>
    /// Takes the title as raw text and encodes it itself, so callers must not encode it first. The
    /// body stays open for the caller to fill and close. The col- classes are set by the editor's
    /// script and add, del and gap by the comparison, so renaming a style means changing it there
    /// too.
    /// </summary>
    public static string Head(string title) =>
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>" + Encode(title) + "</title><style>" +
        "body{font-family:sans-serif;margin:1em;max-width:80em}table{border-collapse:collapse;margin-bottom:1em}" +
        "td,th{border:1px solid #ccc;padding:2px 6px;font-size:13px;vertical-align:top;text-align:left}th{background:#eee}" +
        "label{display:block;margin:.4em 0}textarea{width:100%;font-family:monospace}#form{border:1px solid #99c;padding:.5em;margin:1em 0}" +
        "table.items{table-layout:fixed;width:100%}table.items td{overflow:hidden;text-overflow:ellipsis;white-space:nowrap}" +
        "table.items td.col-description{white-space:normal;overflow-wrap:anywhere}.col-id{width:3em}.col-priority,.col-percentage{width:6em}" +
        ".col-status,.col-new_users_only{width:8em}.col-description{width:35%}.col-actions{width:9em}" +
        ".problem,.del{color:#a00}.add{color:#070}.gap{color:#888}.fig{white-space:nowrap}pre{background:#f6f6f6;padding:.5em;overflow:auto}nav{margin-bottom:1em}" +
        "</style></head><body>" + Navigation();

    /// <summary>
    /// HtmlEncode comes last, so that whatever OverviewPage.Escape returns still lands in the page
    /// as text and not as markup. Encode a text once only: a second pass would show the entities
    /// themselves.
    /// </summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(OverviewPage.Escape(text));

    /// <summary>Text of several lines, each encoded as <see cref="Encode"/> does, the line breaks kept.</summary>
    private static string EncodeLines(string text) => string.Join('\n', text.Split('\n').Select(l => Encode(l.TrimEnd('\r'))));

    private static IResult Html(string page) => Results.Content(page, "text/html; charset=utf-8");

    /// <summary>
    /// Lays out a shell whose tables and form are empty until the script fills them from the data
    /// block. The one part complete without the script is the list of versions.
    /// </summary>
    private static string Editor(ConfigStore store, AdminKeyCheck admin)
    {
        var newest = store.Newest();
        var html = new StringBuilder(Head("Configuration")).Append("<h1>Configuration</h1>");
        if (newest is null)
        {
            html.Append("<p>No configuration is saved yet: build one below, or start the service with --config-file.</p>");
        }
        else
        {
            // The version is a number and needs no encoding, while the description can hold a
            // saved comment and does. The invariant culture keeps the server's locale out of the
            // link.
            html.Append(CultureInfo.InvariantCulture, $"<p>Served to devices: <a href=\"/config/{newest.Version}\">version {newest.Version}</a>, ")
                .Append(Encode(Describe(newest))).Append(".</p>");
            // ConfigStore checks no document when it writes, so a stored version can have
            // problems. Only the first is shown, as a hint to the person about to edit.
            if (ConfigCheck.Problems(newest.Document) is { Count: > 0 } problems)
            {
                html.Append("<p class=\"problem\">This version would not pass the checks of a save: ").Append(Encode(problems[0])).Append("</p>");
            }
        }

        KeyField(html, admin);
        // Each id must equal a key of the script's kinds table: the script finds the table by that
        // key and the button by "add-" followed by it.
        foreach (var (id, title) in new[] { ("parameters", "Parameters"), ("conditions", "Conditions"), ("experiments", "Experiments") })
        {
            html.Append("<h2>").Append(title).Append(CultureInfo.InvariantCulture, $"</h2><table class=\"items\" id=\"{id}\"></table>")
                .Append(CultureInfo.InvariantCulture, $"<button type=\"button\" id=\"add-{id}\">add</button>");
        }

        html.Append("<div id=\"form\" hidden></div>")
            .Append("<h2>Save</h2><p id=\"changes\"></p><label>Comment <input id=\"comment\" size=\"60\" maxlength=\"500\"></label>")
            .Append("<button type=\"button\" id=\"save\">Save as a new version</button><div id=\"status\"></div>")
            .Append("<details><summary>The whole document as JSON</summary><textarea id=\"whole\" rows=\"24\"></textarea>")
            .Append("<button type=\"button\" id=\"use-whole\">Use this text</button></details>");

        html.Append("<h2>Versions</h2><table><tr><th>version</th><th>saved (UTC)</th><th>from</th><th>comment</th></tr>");
        // List leaves out the documents' text, so rows can use only the metadata; the document for
        // the editor comes from Newest above.
        foreach (var version in store.List())
        {
            html.Append(CultureInfo.InvariantCulture, $"<tr><td><a href=\"/config/{version.Version}\">{version.Version}</a></td>")
                .Append("<td>").Append(When(version.SavedMs)).Append("</td><td>").Append(Encode(From(version))).Append("</td><td>")
                .Append(Encode(version.Comment)).Append("</td></tr>");
        }

        html.Append("</table>");
        // The script sends version back as the base of a save. With version 7 on the page and 8
        // saved meanwhile, ConfigStore.Save sees base 7 against newest 8 and refuses. The 0 for an
        // empty store is the base Save expects there, and a null document makes the script start
        // from an empty one.
        var data = new JsonObject
        {
            ["version"] = newest?.Version ?? 0,
            ["newest"] = newest?.Version ?? 0,
            ["document"] = newest is null ? null : Parse(newest.Document),
        };
        return Finish(html, data);
    }

    private static string VersionView(ConfigStore store, ConfigVersion version, AdminKeyCheck admin)
    {
        // The nearest lower version that exists, not simply the number minus one, so a gap in the
        // numbers would not break the comparison.
        var before = store.Before(version.Version);
        // Cannot be null here: the version being shown is itself in the store, and ConfigStore has
        // no way to delete one.
        var newest = store.Newest()!;
        var html = new StringBuilder(Head($"Configuration version {Num(version.Version)}"))
            .Append(CultureInfo.InvariantCulture, $"<h1>Configuration version {version.Version}</h1><p>")
            .Append(Encode(Describe(version))).Append(".</p>");
        if (ConfigCheck.Problems(version.Document) is { Count: > 0 } problems)
        {
            html.Append("<p class=\"problem\">It would not pass the checks of a save: ").Append(Encode(problems[0])).Append("</p>");
        }

        // Only an older version can be restored, so only then are the key field and status element
        // needed by the script written. The button's number is a forecast from this moment:
        // viewing 3 while 7 is newest offers version 8.
        if (version.Version != newest.Version)
        {
            KeyField(html, admin);
            html.Append(CultureInfo.InvariantCulture, $"<p><button type=\"button\" data-restore=\"{version.Version}\">Restore: save it again as version {newest.Version + 1}</button></p><div id=\"status\"></div>");
        }
        else
        {
            html.Append("<p>This is the version devices are served.</p>");
        }

        if (before is null)
        {
            html.Append("<h2>The first version</h2><pre>").Append(EncodeLines(ConfigDiff.Pretty(version.Document))).Append("</pre>");
        }
        else
        {
            html.Append("<h2>").Append(Encode($"Changes since version {Num(before.Version)}")).Append("</h2><pre>");
            var lines = ConfigDiff.Compare(before.Document, version.Document);
            // Runs parallel to lines: shown[i] tells whether lines[i] is printed.
            var shown = ConfigDiff.AroundChanges(lines, Context);
            if (!shown.Contains(true))
            {
                html.Append("(the same document)");
            }

            for (var i = 0; i < lines.Count; i++)
            {
                if (!shown[i])
                {
                    // Writes one marker per hidden run, at its first line. For shown values false,
                    // false, true, true, false the markers come at 0 and 4, and index 1 adds none.
                    if (i == 0 || shown[i - 1])
                    {
                        html.Append("<span class=\"gap\">  ...</span>\n");
                    }

                    continue;
                }

                var css = lines[i].Kind switch { "+" => "add", "-" => "del", _ => "" };
                html.Append(CultureInfo.InvariantCulture, $"<span class=\"{css}\">").Append(lines[i].Kind).Append(' ').Append(Encode(lines[i].Text)).Append("</span>\n");
            }

            html.Append("</pre><details><summary>The whole document</summary><pre>").Append(EncodeLines(ConfigDiff.Pretty(version.Document))).Append("</pre></details>");
        }

        // Without a document in the data, the script has only the restore button to serve, and it
        // sends this number as the base.
        return Finish(html, new JsonObject { ["newest"] = newest.Version });
    }

    /// <summary>
    /// The script reads the value of the element with id key on every send, so the branch without
    /// an admin key still writes a hidden one; without it the read would fail on null.
    /// </summary>
    private static void KeyField(StringBuilder html, AdminKeyCheck admin) =>
        html.Append(admin.IsEnabled
            ? "<p><label>Admin key (sent only with a save) <input type=\"password\" id=\"key\" autocomplete=\"off\"></label></p>"
            : "<p class=\"problem\">Editing is off: the service was started without an admin key (--admin-key).</p><input type=\"hidden\" id=\"key\">");

    /// <summary>
    /// Must be the last call on a page. The data element comes before the script because the script
    /// parses it as soon as it runs, and by then every element above exists too. The script is
    /// inserted as it is, so its source must never contain a closing script tag.
    /// </summary>
    private static string Finish(StringBuilder html, JsonObject data) =>
        // The serializer's default escaping turns <, > and & into \u escapes, so no text of the document can end the script.
        html.Append("<script type=\"application/json\" id=\"data\">").Append(JsonSerializer.Serialize(data))
            .Append("</script><script>").Append(Script).Append("</script></body></html>").ToString();

    /// <summary>
    /// Returns raw text, including the comment as it was saved; callers must encode it.
    /// </summary>
    private static string Describe(ConfigVersion v) => $"saved {When(v.SavedMs)} UTC, {From(v)}" + (v.Comment.Length > 0 ? ": " + v.Comment : "");

    /// <summary>
    /// ConfigStore.Save records the version that was newest as the base, so "restored, over version
    /// 7" names the version that was replaced, not the one whose text came back. An edit without a
    /// base is a first save into an empty store.
    /// </summary>
    private static string From(ConfigVersion v) => v.Source switch
    {
        ConfigSource.File => "from the configuration file",
        ConfigSource.Restore => $"restored, over version {Num(v.BaseVersion ?? 0)}",
        _ => v.BaseVersion is { } b ? $"edited from version {Num(b)}" : "edited",
    };

    /// <summary>
    /// The result carries no zone, so the text around it has to say UTC.
    /// </summary>
    private static string When(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Stored text may not be JSON, since the store takes a file's text as it is. Null then lets
    /// the page render instead of failing the request.
    /// </summary>
    private static JsonNode? Parse(string document)
    {
        try
        {
            return JsonNode.Parse(document);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string ReadScript()
    {
        // The name must match the embedded resource exactly; otherwise the stream is null and the
        // reader's constructor throws.
        using var stream = typeof(ConfigPage).Assembly.GetManifestResourceStream("Hordekeep.PublisherServices.Config.config-editor.js")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
