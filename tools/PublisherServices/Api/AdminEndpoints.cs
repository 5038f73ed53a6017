/*
 * Maps the routes with which a test steers the server and inspects what it recorded. The fault
 * routes read and replace the shared FaultPlan, the reset route empties both plan and store, and
 * the remaining routes return what the store holds. Each handler begins with the key check from
 * ApiEndpoints and stops there when it yields a refusal.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Hordekeep.PublisherServices.Faults;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices.Api;

/// <summary>Switches faults and reads what arrived; guarded by the same key as the API, so no web page can reach it.</summary>
public static class AdminEndpoints
{
    /// <summary>
    /// Disallowing unmapped members makes a misspelt setting fail with a JsonException, and so a
    /// 400, instead of being ignored and leaving the fault off. Enum values travel as snake case
    /// strings and null members are left out of answers.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static void Map(WebApplication app)
    {
        // Resolved once while mapping, so all requests work on these instances; a service that is
        // not registered fails here at startup.
        var keyCheck = app.Services.GetRequiredService<BearerKeyCheck>();
        var store = app.Services.GetRequiredService<PublisherStore>();
        var faults = app.Services.GetRequiredService<FaultPlan>();

        // Unauthorized returns null when the key is right, so the right side runs, and the plan is
        // read, only then.
        app.MapGet("/admin/faults", (HttpContext c) =>
            ApiEndpoints.Unauthorized(c, keyCheck) ?? Results.Json(faults.Snapshot(), Json));

        app.MapPost("/admin/faults", ApiEndpoints.Handler(async c =>
        {
            if (ApiEndpoints.Unauthorized(c, keyCheck) is { } refused)
            {
                return refused;
            }

            try
            {
                // A body of the JSON literal null deserializes to null and is taken as the default
                // settings; an empty body is not JSON and ends in the 400 below.
                var plan = await JsonSerializer.DeserializeAsync<FaultPlanSettings>(c.Request.Body, Json, c.RequestAborted)
                    ?? new FaultPlanSettings();
                // Replaces the plan, then answers with a snapshot so that the caller sees what is
                // in force.
                faults.Set(plan);
                return Results.Json(faults.Snapshot(), Json);
            }
            catch (JsonException e)
            {
                return ApiEndpoints.Error(StatusCodes.Status400BadRequest, "fault plan is not valid: " + e.Message);
            }
            catch (ArgumentException e)
            {
                // ArgumentException appends the parameter name to its message, as in "too large
                // (Parameter 'x')"; the split keeps only the part before it.
                return ApiEndpoints.Error(StatusCodes.Status400BadRequest, "fault plan is not valid: " + e.Message.Split(" (Parameter")[0]);
            }
        }));

        app.MapPost("/admin/reset", (HttpContext c) =>
        {
            if (ApiEndpoints.Unauthorized(c, keyCheck) is { } refused)
            {
                return refused;
            }

            // Faults and records are cleared together, so the next test inherits neither.
            faults.Clear();
            store.Clear();
            return Results.Json(new { reset = true });
        });

        app.MapGet("/admin/received", (HttpContext c) =>
        {
            if (ApiEndpoints.Unauthorized(c, keyCheck) is { } refused)
            {
                return refused;
            }

            return Results.Json(new
            {
                batches = store.Batches(),
                events = store.Events(),
                userProperties = store.UserProperties(),
                variants = store.Variants(),
            }, Json);
        });

        app.MapGet("/admin/requests", (HttpContext c) =>
            ApiEndpoints.Unauthorized(c, keyCheck) ?? Results.Json(store.Requests(), Json));
    }
}
