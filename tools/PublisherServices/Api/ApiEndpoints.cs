/*
 * Wires the SDK's routes to their handlers and holds the path a posted batch takes. The three POST
 * routes share AcceptBatch and differ only in the validator passed to it, which turns the JSON
 * into a ReceivedBatch or throws. A batch is checked for key, content type, encoding, JSON and
 * format in that order, and only one that passes them all is stored. The key check, store and
 * configuration feed are resolved once in Map and shared by the requests.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices.Api;

/// <summary>The endpoints the SDK speaks to: collector, config service and geo look-up.</summary>
public static class ApiEndpoints
{
    public static void Map(WebApplication app, PublisherServerOptions options)
    {
        var keyCheck = app.Services.GetRequiredService<BearerKeyCheck>();
        var store = app.Services.GetRequiredService<PublisherStore>();

        app.MapPost(ServicePaths.CollectorEvent, Handler(c => AcceptBatch(c, keyCheck, store, BatchValidator.ValidateEvents)));
        app.MapPost(ServicePaths.CollectorUserProperty, Handler(c => AcceptBatch(c, keyCheck, store, BatchValidator.ValidateUserProperties)));
        app.MapPost(ServicePaths.ExperimentVariant, Handler(c => AcceptBatch(c, keyCheck, store, BatchValidator.ValidateVariants)));
        var feed = app.Services.GetRequiredService<Config.ConfigFeed>();
        app.MapGet(ServicePaths.Config, Handler(c => Config.ConfigEndpoints.ServeConfig(c, keyCheck, feed)));

        // The SDK's geo look-up sends no bearer token, like the public geolocation services it stands for.
        app.MapGet(ServicePaths.Geo, (HttpContext c) =>
        {
            if (FaultInjection.MustLoseAnswer(c))
            {
                FaultInjection.LoseAnswer(c);
                return Results.Empty;
            }

            var answer = new Dictionary<string, string> { ["countryCode"] = options.GeoCountryCode };
            // Without a configured city the member is left out rather than sent as null.
            if (options.GeoCity is { } city)
            {
                answer["city"] = city;
            }

            return Results.Json(answer);
        });
    }

    /// <summary>Types a handler so the framework writes the result it returns.</summary>
    public static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    /// <summary>
    /// Returns null when the key is accepted, otherwise the 401 answer, which the caller must
    /// return at once; the challenge header names the scheme expected.
    /// </summary>
    public static IResult? Unauthorized(HttpContext context, BearerKeyCheck keyCheck)
    {
        if (keyCheck.IsAuthorized(context.Request.Headers.Authorization))
        {
            return null;
        }

        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(StatusCodes.Status401Unauthorized, "missing or wrong bearer key");
    }

    private static async Task<IResult> AcceptBatch(
        HttpContext context, BearerKeyCheck keyCheck, PublisherStore store, Func<JsonElement, ReceivedBatch> validate)
    {
        if (Unauthorized(context, keyCheck) is { } refused)
        {
            return refused;
        }

        var contentType = context.Request.ContentType ?? "";
        // Only the media type is compared, so application/json; charset=utf-8 passes; a missing
        // header becomes empty text, fails to parse and gets 415.
        if (!MediaTypeHeaderValue.TryParse(contentType, out var mediaType) ||
            !string.Equals(mediaType.MediaType, "application/json", StringComparison.OrdinalIgnoreCase))
        {
            return Error(StatusCodes.Status415UnsupportedMediaType, "Content-Type must be application/json");
        }

        string body;
        // The strict decoder throws on bad bytes; a lenient one would swap in replacement
        // characters, and the store would be given a body the client never sent.
        using (var reader = new StreamReader(context.Request.Body, new UTF8Encoding(false, throwOnInvalidBytes: true)))
        {
            try
            {
                body = await reader.ReadToEndAsync(context.RequestAborted);
            }
            catch (DecoderFallbackException)
            {
                return Error(StatusCodes.Status400BadRequest, "body is not valid UTF-8");
            }
        }

        ReceivedBatch batch;
        try
        {
            // The document is disposed when the try block ends, so the batch must hold strings of
            // its own and no JsonElement.
            using var document = JsonDocument.Parse(body);
            // Must run before validate: GetString throws InvalidOperationException on a lone
            // surrogate, which neither catch below takes.
            if (TextCheck.FindUndecodable(document.RootElement) is { } field)
            {
                return Error(StatusCodes.Status400BadRequest, $"{field} holds text that does not decode (a lone surrogate)");
            }

            batch = validate(document.RootElement);
        }
        catch (JsonException e)
        {
            return Error(StatusCodes.Status400BadRequest, "body is not valid JSON: " + e.Message);
        }
        catch (BatchFormatException e)
        {
            return Error(StatusCodes.Status400BadRequest, e.Message);
        }

        // Decided before storing, because the store is told of it too. A batch whose answer is
        // lost is stored all the same; the client just does not hear that it was accepted.
        var loseAnswer = FaultInjection.MustLoseAnswer(context);
        store.AddBatch(batch, body, contentType, context.Request.Headers.Accept.ToString(), loseAnswer);
        if (loseAnswer)
        {
            FaultInjection.LoseAnswer(context);
            return Results.Empty;
        }

        return Results.Json(new { accepted = batch.ItemCount });
    }
}
