/*
 * Turns a posted JSON body into a ReceivedBatch, with one public method for each kind of batch.
 * Each first settles the body's exact member set with RequireMembers, then the types of its
 * values, and throws a BatchFormatException at the first break, so a batch is taken whole or not
 * at all. The GetProperty calls lean on that order: they would throw KeyNotFoundException on a
 * member not yet known to exist. Results hold strings and numbers rather than elements of the
 * caller's document, so they outlive it.
 */
using System.Text.Json;
using Hordekeep.PublisherServices.Storage;

namespace Hordekeep.PublisherServices.Api;

/// <summary>
/// Checks the bodies the SDK posts against their wire formats. Strict on purpose: the service exists to catch
/// a client that drifts from the format, so a missing, mistyped, duplicate or unknown member is refused.
/// </summary>
public static class BatchValidator
{
    /// <summary>The longest event name taken; the SDK refuses a longer one when it is tracked.</summary>
    public const int MaxEventNameLength = 256;

    /// <summary>
    /// Members both the event and the user property bodies must carry as strings; a name added here
    /// becomes both required and allowed in the two of them.
    /// </summary>
    private static readonly string[] DefaultArgs = ["platform", "idfa", "idfv", "idfm", "appsflyer_uid"];

    private static readonly string[] ReservedUserProperties =
    [
        "__app_version__", "__device_type__", "__device_vendor__", "__device_country__",
        "__device_locale__", "__os_version__", "__geo_city__", "__geo_country__",
    ];

    /// <summary>
    /// A subset of ReservedUserProperties: these may be null but still may not be left out.
    /// </summary>
    private static readonly HashSet<string> NullableReserved = ["__geo_city__", "__geo_country__"];

    /// <summary>
    /// An empty events array passes and gives a batch with no events, unlike ValidateVariants,
    /// which refuses an empty list.
    /// </summary>
    public static ReceivedBatch ValidateEvents(JsonElement root)
    {
        RequireMembers(root, "body", [.. DefaultArgs, "app_version", "os_version", "events"]);
        foreach (var name in DefaultArgs.Append("app_version").Append("os_version"))
        {
            RequireString(root.GetProperty(name), name);
        }

        var events = root.GetProperty("events");
        if (events.ValueKind != JsonValueKind.Array)
        {
            throw new BatchFormatException("events must be an array");
        }

        var received = new List<ReceivedEvent>();
        var index = 0;
        foreach (var item in events.EnumerateArray())
        {
            var where = $"events[{index++}]";
            RequireMembers(item, where, ["event_name", "event_params", "event_time_ms"]);
            var name = RequireString(item.GetProperty("event_name"), where + ".event_name");
            if (name.Length == 0)
            {
                throw new BatchFormatException($"{where}.event_name must not be empty");
            }

            // Counted in UTF-16 units: 256 pass, 257 are refused.
            if (name.Length > MaxEventNameLength)
            {
                throw new BatchFormatException($"{where}.event_name is longer than {MaxEventNameLength} characters");
            }

            var parameters = item.GetProperty("event_params");
            if (parameters.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            {
                throw new BatchFormatException($"{where}.event_params must be an object or null");
            }

            // Looks at the top level only; names inside nested objects are not compared.
            if (parameters.ValueKind == JsonValueKind.Object)
            {
                RejectDuplicates(parameters, where + ".event_params");
            }

            var time = RequireInteger(item.GetProperty("event_time_ms"), where + ".event_time_ms");
            // Null parameters stay null, while an empty object is kept as its raw text, such as
            // {}.
            received.Add(new ReceivedEvent(
                name,
                parameters.ValueKind == JsonValueKind.Null ? null : parameters.GetRawText(),
                time));
        }

        return new ReceivedBatch(BatchKind.Events, Text(root, "idfv"), Text(root, "idfm"), received, [], []);
    }

    /// <summary>
    /// The inner object is open: names beyond the reserved ones are allowed, once each, since
    /// RequireMembers is applied only to the body around it.
    /// </summary>
    public static ReceivedBatch ValidateUserProperties(JsonElement root)
    {
        RequireMembers(root, "body", [.. DefaultArgs, "user_properties"]);
        foreach (var name in DefaultArgs)
        {
            RequireString(root.GetProperty(name), name);
        }

        var properties = root.GetProperty("user_properties");
        if (properties.ValueKind != JsonValueKind.Object)
        {
            throw new BatchFormatException("user_properties must be an object");
        }

        // Needed before the look-ups below, because TryGetProperty finds the last of two members
        // of the same name and would hide the first.
        RejectDuplicates(properties, "user_properties");
        foreach (var reserved in ReservedUserProperties)
        {
            if (!properties.TryGetProperty(reserved, out var value))
            {
                throw new BatchFormatException($"user_properties lacks the device member {reserved}");
            }

            // A null __geo_city__ passes; a null __os_version__ or a numeric __geo_city__ does
            // not.
            if (!(value.ValueKind == JsonValueKind.String || (value.ValueKind == JsonValueKind.Null && NullableReserved.Contains(reserved))))
            {
                throw new BatchFormatException(NullableReserved.Contains(reserved)
                    ? $"user_properties.{reserved} must be a string or null"
                    : $"user_properties.{reserved} must be a string");
            }
        }

        // The reserved members are handed on along with the rest. Values keep their raw JSON, so a
        // string is held with its quotes and stays distinct from a number or null.
        var received = properties.EnumerateObject()
            .Select(p => new ReceivedUserProperty(p.Name, p.Value.GetRawText()))
            .ToList();
        return new ReceivedBatch(BatchKind.UserProperties, Text(root, "idfv"), Text(root, "idfm"), [], received, []);
    }

    /// <summary>
    /// This body has no platform or appsflyer_uid, so DefaultArgs cannot be used: it would make
    /// those two required here.
    /// </summary>
    public static ReceivedBatch ValidateVariants(JsonElement root)
    {
        RequireMembers(root, "body", ["idfa", "idfv", "idfm", "variants"]);
        foreach (var name in new[] { "idfa", "idfv", "idfm" })
        {
            RequireString(root.GetProperty(name), name);
        }

        var variants = root.GetProperty("variants");
        if (variants.ValueKind != JsonValueKind.Array)
        {
            throw new BatchFormatException("variants must be an array");
        }

        var received = new List<ReceivedVariant>();
        var index = 0;
        foreach (var item in variants.EnumerateArray())
        {
            var where = $"variants[{index++}]";
            RequireMembers(item, where, ["experiment_id", "variant_id"]);
            var experiment = RequireInt32(item.GetProperty("experiment_id"), where + ".experiment_id");
            var variant = RequireInt32(item.GetProperty("variant_id"), where + ".variant_id");
            // Zero is the one 32-bit value refused; negative ids pass, as does an experiment_id of
            // 0.
            if (variant == 0)
            {
                throw new BatchFormatException($"{where}.variant_id must not be 0");
            }

            received.Add(new ReceivedVariant(experiment, variant));
        }

        if (received.Count == 0)
        {
            throw new BatchFormatException("variants must not be empty");
        }

        return new ReceivedBatch(BatchKind.ExperimentVariants, Text(root, "idfv"), Text(root, "idfm"), [], [], received);
    }

    /// <summary>
    /// For members already passed by RequireString, so GetString cannot give null.
    /// </summary>
    private static string Text(JsonElement root, string name) => root.GetProperty(name).GetString()!;

    /// <summary>
    /// On return the element is an object with exactly these names, once each. Missing names are
    /// reported before unexpected ones, so a body with evnts in place of events is told it lacks
    /// events.
    /// </summary>
    private static void RequireMembers(JsonElement element, string where, string[] names)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new BatchFormatException($"{where} must be a JSON object");
        }

        RejectDuplicates(element, where);
        foreach (var name in names)
        {
            if (!element.TryGetProperty(name, out _))
            {
                throw new BatchFormatException($"{where} lacks the member {name}");
            }
        }

        foreach (var member in element.EnumerateObject())
        {
            if (!names.Contains(member.Name, StringComparer.Ordinal))
            {
                throw new BatchFormatException($"{where} has an unexpected member {member.Name}");
            }
        }
    }

    /// <summary>
    /// Ordinal comparison makes Level and level two different members. The element must already be
    /// known to be an object, or EnumerateObject throws.
    /// </summary>
    private static void RejectDuplicates(JsonElement element, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                throw new BatchFormatException($"{where} holds the member {member.Name} twice");
            }
        }
    }

    private static string RequireString(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new BatchFormatException($"{where} must be a string");

    /// <summary>
    /// The kind is tested first because TryGetInt64 throws on an element that is not a number. 1.5
    /// and values beyond 64 bits give false and are refused.
    /// </summary>
    private static long RequireInteger(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)
            ? number
            : throw new BatchFormatException($"{where} must be an integer");

    /// <summary>
    /// Works as RequireInteger does, but 2147483648, one above the largest int, is refused.
    /// </summary>
    private static int RequireInt32(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new BatchFormatException($"{where} must be a 32-bit integer");
}
