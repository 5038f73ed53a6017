/*
 * Reads typed members from JSON and turns a missing member or a wrong kind into a TunerException
 * that names the place. The typed readers go through Member first and then check the kind
 * themselves. Callers pass the path of the object they hold, and the readers append the member
 * name to it.
 */
using System.Globalization;
using System.Text.Json;

namespace VarnisSdk.Tuner;

/// <summary>Strict readers for the configuration document: a missing member or a wrong kind fails the whole activation.</summary>
internal static class ConfigJson
{
    public static JsonElement Member(JsonElement obj, string name, string path)
    {
        // The kind is checked first because TryGetProperty throws its own
        // InvalidOperationException on anything but an object.
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw Invalid(path, "expected an object");
        }

        if (!obj.TryGetProperty(name, out var value))
        {
            throw Invalid($"{path}.{name}", "member is missing");
        }

        // A member holding JSON null counts as present and is returned; it is up to the caller to
        // accept or refuse it.
        return value;
    }

    public static JsonElement Array(JsonElement obj, string name, string path)
    {
        var value = Member(obj, name, path);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Invalid($"{path}.{name}", "expected an array");
        }

        return value;
    }

    public static JsonElement Object(JsonElement obj, string name, string path)
    {
        var value = Member(obj, name, path);
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Invalid($"{path}.{name}", "expected an object");
        }

        return value;
    }

    public static int Int(JsonElement obj, string name, string path)
    {
        var value = Member(obj, name, path);
        // TryGetInt32 throws on elements that are not numbers, hence the kind check before it. It
        // returns false for 1.5 and for 3000000000, so both are refused, not rounded or wrapped.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var result))
        {
            throw Invalid($"{path}.{name}", "expected a 32-bit integer");
        }

        return result;
    }

    public static float Float(JsonElement obj, string name, string path)
    {
        var value = Member(obj, name, path);
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Invalid($"{path}.{name}", "expected a number");
        }

        // Narrowing to float keeps about seven significant digits, so 16777217 reads as 16777216.
        return (float)value.GetDouble();
    }

    /// <summary>A number, or JSON null which reads as 0.</summary>
    public static float FloatOrNull(JsonElement obj, string name, string path)
    {
        // Only an explicit null reads as 0; a missing member still throws in Member.
        var value = Member(obj, name, path);
        return value.ValueKind switch
        {
            JsonValueKind.Null => 0f,
            JsonValueKind.Number => (float)value.GetDouble(),
            _ => throw Invalid($"{path}.{name}", "expected a number or null"),
        };
    }

    public static bool Bool(JsonElement obj, string name, string path)
    {
        var value = Member(obj, name, path);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Invalid($"{path}.{name}", "expected a boolean"),
        };
    }

    public static string String(JsonElement obj, string name, string path)
    {
        var value = Member(obj, name, path);
        // JSON null is refused here, which is why GetString cannot return null below. Use Text for
        // members that may be null.
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Invalid($"{path}.{name}", "expected a string");
        }

        return value.GetString()!;
    }

    /// <summary>Informative texts (names, descriptions) may be null.</summary>
    public static string Text(JsonElement obj, string name, string path)
    {
        // Null becomes an empty text, so callers need no null check, but the member itself must
        // still be present.
        var value = Member(obj, name, path);
        return value.ValueKind switch
        {
            JsonValueKind.Null => string.Empty,
            JsonValueKind.String => value.GetString()!,
            _ => throw Invalid($"{path}.{name}", "expected a string"),
        };
    }

    /// <summary>
    /// Extends a path by an array position counted from zero: "experiments" and 2 give
    /// "experiments[2]".
    /// </summary>
    public static string Item(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw themselves and can
    /// use it as an arm of a switch expression.
    /// </summary>
    public static TunerException Invalid(string path, string problem) => new($"Invalid config at {path}: {problem}");
}
