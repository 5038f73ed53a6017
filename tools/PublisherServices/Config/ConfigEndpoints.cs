/*
 * Maps the routes that list, show, save and restore configuration versions, and answers the
 * client's own request for the newest one. A save and a restore take the same path: ReadBody
 * checks the key and size, ReadObject checks the members both share, and Save checks the document
 * and hands it to the store. The steps report failure by value: a non-null IResult or fault text
 * means stop, and the other outputs are used only when it is null. ServeConfig stands apart,
 * getting its version from ConfigFeed rather than straight from the store.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordekeep.PublisherServices.Api;

namespace Hordekeep.PublisherServices.Config;

/// <summary>
/// The configuration's versions as JSON: read by anyone who may read the overview page, written only with the
/// admin key in its header. Every save is checked by the client's own reader and written only from the newest
/// version, so an editor working from an older one gets a conflict instead of undoing another's change.
/// </summary>
public static class ConfigEndpoints
{
    public const string Versions = "/configs";

    /// <summary>
    /// ReadObject refuses names outside this set, so a new member has to be added here as well as
    /// read.
    /// </summary>
    private static readonly HashSet<string> SaveMembers = new(StringComparer.Ordinal) { "base_version", "document", "comment" };

    /// <summary>
    /// No "document" here: a restore takes its text from the stored version, and a body that brings
    /// one is refused.
    /// </summary>
    private static readonly HashSet<string> RestoreMembers = new(StringComparer.Ordinal) { "base_version", "comment" };

    private const int MaxCommentLength = 500;

    public static void Map(WebApplication app, PublisherServerOptions options)
    {
        // Both services are resolved once, while mapping, so they must be registered before the
        // app is built or this throws.
        var store = app.Services.GetRequiredService<ConfigStore>();
        var admin = app.Services.GetRequiredService<AdminKeyCheck>();

        app.MapGet(Versions, () => Results.Json(store.List().Select(Summary), AdminEndpoints.Json));

        app.MapGet(Versions + "/{version:long}", (long version) =>
        {
            if (store.Get(version) is not { } found)
            {
                return ApiEndpoints.Error(StatusCodes.Status404NotFound, $"there is no version {version.ToString(CultureInfo.InvariantCulture)}");
            }

            // Without an earlier version this is null: "previous" is then null and the diff is
            // made against empty text.
            var before = store.Before(version);
            // The problems are worked out again on every read, because a version taken from the
            // configuration file was only checked to be a JSON object and may have some.
            return Results.Json(new
            {
                version = found.Version,
                savedMs = found.SavedMs,
                source = found.Source,
                baseVersion = found.BaseVersion,
                comment = found.Comment,
                previous = before?.Version,
                document = ParseOrText(found.Document),
                problems = ConfigCheck.Problems(found.Document),
                diff = ConfigDiff.Compare(before?.Document, found.Document),
            }, AdminEndpoints.Json);
        });

        app.MapPost(Versions, ApiEndpoints.Handler(async c =>
        {
            var (body, refused) = await ReadBody(c, admin, options.MaxConfigBytes);
            if (refused is not null)
            {
                return refused;
            }

            if (ReadSave(body!, out var baseVersion, out var comment, out var document) is { } fault)
            {
                return ApiEndpoints.Error(StatusCodes.Status400BadRequest, fault);
            }

            return Save(store, document!, baseVersion, ConfigSource.Edit, comment);
        }));

        app.MapPost(Versions + "/{version:long}/restore", ApiEndpoints.Handler(async c =>
        {
            var (body, refused) = await ReadBody(c, admin, options.MaxConfigBytes);
            if (refused is not null)
            {
                return refused;
            }

            // The route's long constraint has already matched this value, so the parse does not
            // meet text that is not a number.
            var version = long.Parse((string)c.Request.RouteValues["version"]!, CultureInfo.InvariantCulture);
            if (ReadRestore(body!, out var baseVersion, out var comment) is { } fault)
            {
                return ApiEndpoints.Error(StatusCodes.Status400BadRequest, fault);
            }

            if (store.Get(version) is not { } old)
            {
                return ApiEndpoints.Error(StatusCodes.Status404NotFound, $"there is no version {version.ToString(CultureInfo.InvariantCulture)}");
            }

            var text = comment.Length > 0 ? comment : $"restored version {version.ToString(CultureInfo.InvariantCulture)}";
            // The old text goes through the same checks as an edit, so a version that ConfigCheck
            // refuses cannot be restored, and base_version must still name the newest version, not
            // the one being restored.
            return Save(store, old.Document, baseVersion, ConfigSource.Restore, text);
        }));
    }

    /// <summary>Serves the newest version to the client, or why there is none.</summary>
    public static async Task<IResult> ServeConfig(HttpContext context, BearerKeyCheck keyCheck, ConfigFeed feed)
    {
        if (ApiEndpoints.Unauthorized(context, keyCheck) is { } refused)
        {
            return refused;
        }

        // This look can write: when the configuration file has changed, the feed takes it into the
        // store before answering.
        var look = await feed.NewestAsync(context.RequestAborted);
        if (look.Version is null)
        {
            return ApiEndpoints.Error(look.Status, look.Error!);
        }

        // Tested only after the look, so a changed file is already taken even when the answer is
        // then lost.
        if (FaultInjection.MustLoseAnswer(context))
        {
            FaultInjection.LoseAnswer(context);
            return Results.Empty;
        }

        // Set before the result runs, since headers can't change once the body has started.
        context.Response.Headers["X-Config-Version"] = look.Version.Version.ToString(CultureInfo.InvariantCulture);
        return Results.Text(look.Version.Document, "application/json", Encoding.UTF8);
    }

    private static object Summary(ConfigVersion v) => new { version = v.Version, savedMs = v.SavedMs, source = v.Source, baseVersion = v.BaseVersion, comment = v.Comment };

    private static IResult Save(ConfigStore store, string document, long baseVersion, string source, string comment)
    {
        var problems = ConfigCheck.Problems(document);
        if (problems.Count > 0)
        {
            return Results.Json(
                new { error = "the document is refused: " + problems[0], problems },
                AdminEndpoints.Json,
                statusCode: StatusCodes.Status400BadRequest);
        }

        var result = store.Save(document, baseVersion, source, comment);
        if (result.Saved is null)
        {
            // 0 stands for an empty store, matching the base_version a first save sends.
            var newestVersion = result.Conflict?.Version ?? 0;
            return Results.Json(
                new
                {
                    error = $"version {Num(baseVersion)} is not the newest: version {Num(newestVersion)} was saved since; nothing was saved, load the newest and make the change again",
                    newest = newestVersion,
                },
                AdminEndpoints.Json,
                statusCode: StatusCodes.Status409Conflict);
        }

        // "saved" passes on the store's Written flag separately, so a version number alone does
        // not tell the caller that something was written.
        return Results.Json(new { version = result.Saved.Version, saved = result.Written }, AdminEndpoints.Json);
    }

    /// <summary>
    /// The request's body after the admin key, type and size checks; a refusal otherwise. A body cut off by a
    /// lost connection is dropped before anything is looked at, so a half-sent document never reaches the store.
    /// </summary>
    private static async Task<(string? Body, IResult? Refused)> ReadBody(HttpContext context, AdminKeyCheck admin, long maxBytes)
    {
        // Asked before the key itself: without a configured key IsAuthorized is false for any
        // value, and the editor would get a misleading 401.
        if (!admin.IsEnabled)
        {
            return (null, ApiEndpoints.Error(StatusCodes.Status403Forbidden, "editing is off: start the service with an admin key (--admin-key, or PUBLISHER_AdminKey)"));
        }

        if (!admin.IsAuthorized(context.Request.Headers[AdminKeyCheck.Header]))
        {
            return (null, ApiEndpoints.Error(StatusCodes.Status401Unauthorized, $"missing or wrong admin key (send it in the {AdminKeyCheck.Header} header)"));
        }

        // Parsed rather than compared whole, so "application/json; charset=utf-8" passes too. The
        // charset is not used; the body is decoded as UTF-8 below.
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType ?? "", out var mediaType) ||
            !string.Equals(mediaType.MediaType, "application/json", StringComparison.OrdinalIgnoreCase))
        {
            return (null, ApiEndpoints.Error(StatusCodes.Status415UnsupportedMediaType, "Content-Type must be application/json"));
        }

        // A chunked request has no length, and null > maxBytes is false, so the loop below has to
        // count for itself.
        if (context.Request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                // Tested before the write, so the buffer holds at most maxBytes. With a limit of
                // 100 and 90 bytes held, a read of 10 is accepted and one of 11 is refused.
                if (buffer.Length + read > maxBytes)
                {
                    return (null, TooLarge(maxBytes));
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or BadHttpRequestException)
        {
            context.Abort();
            return (null, Results.Empty);
        }

        try
        {
            // GetBuffer may be longer than what was written, hence the explicit length. The strict
            // decoder throws where the default one would quietly put replacement characters into
            // the saved document.
            return (new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
        }
        catch (DecoderFallbackException)
        {
            return (null, ApiEndpoints.Error(StatusCodes.Status400BadRequest, "body is not valid UTF-8"));
        }
    }

    private static IResult TooLarge(long maxBytes) =>
        ApiEndpoints.Error(StatusCodes.Status413PayloadTooLarge, $"the body is over {Num(maxBytes)} bytes, the most a configuration may take; nothing was saved");

    private static string? ReadSave(string body, out long baseVersion, out string comment, out string? document)
    {
        document = null;
        if (ReadObject(body, SaveMembers, out baseVersion, out comment, out var root) is { } fault)
        {
            return fault;
        }

        using (root)
        {
            if (!root!.RootElement.TryGetProperty("document", out var element) || element.ValueKind != JsonValueKind.Object)
            {
                return "document must be a JSON object: the whole configuration (remote_config and experiments)";
            }

            // Copies the text out before root is disposed, keeping the spacing and member order
            // the editor sent.
            document = element.GetRawText();
            return null;
        }
    }

    private static string? ReadRestore(string body, out long baseVersion, out string comment)
    {
        var fault = ReadObject(body, RestoreMembers, out baseVersion, out comment, out var root);
        root?.Dispose();
        return fault;
    }

    /// <summary>The members every write carries: the version edited from and an optional comment; no others.</summary>
    private static string? ReadObject(string body, HashSet<string> members, out long baseVersion, out string comment, out JsonDocument? root)
    {
        // Set first because every return path needs them; a missing comment stays "".
        baseVersion = 0;
        comment = "";
        try
        {
            root = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            root = null;
            return "body is not valid JSON: " + e.Message;
        }

        var element = root.RootElement;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return "body must be a JSON object with " + string.Join(", ", members);
        }

        if (TextCheck.FindUndecodable(element) is { } field)
        {
            return $"{field} holds text that does not decode (a lone surrogate)";
        }

        // A misspelt "coment" is refused here instead of being silently dropped.
        foreach (var member in element.EnumerateObject())
        {
            if (!members.Contains(member.Name))
            {
                return $"body has an unknown member \"{member.Name}\" (expected {string.Join(", ", members)})";
            }
        }

        // The kind is tested first because TryGetInt64 throws on anything but a number; 1.5 or a
        // value beyond 64 bits makes it return false. 0 is accepted, -1 is not.
        if (!element.TryGetProperty("base_version", out var version) || version.ValueKind != JsonValueKind.Number ||
            !version.TryGetInt64(out baseVersion) || baseVersion < 0)
        {
            return "base_version must be the whole number of the version the change was made from (0 when none is saved yet)";
        }

        if (element.TryGetProperty("comment", out var text))
        {
            // An explicit null is refused as well; to send no comment, leave the member out.
            if (text.ValueKind != JsonValueKind.String)
            {
                return "comment must be a string";
            }

            comment = text.GetString()!;
            if (comment.Length > MaxCommentLength)
            {
                return $"comment is longer than {Num(MaxCommentLength)} characters";
            }
        }

        return null;
    }

    /// <summary>
    /// Lets the answer carry the document as nested JSON rather than an escaped string; text that
    /// does not parse is still shown, as a JSON string.
    /// </summary>
    private static JsonNode? ParseOrText(string document)
    {
        try
        {
            return JsonNode.Parse(document);
        }
        catch (JsonException)
        {
            return JsonValue.Create(document);
        }
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);
}
