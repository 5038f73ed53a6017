using System.Text.Json;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// JSON for plain records: one member per public field, in declaration order, named like the field,
/// nested records as nested objects, no whitespace.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Parses a record; text that does not parse gives a fresh record and logs the error.</summary>
    public static T FromJson<T>(string? json) where T : new() =>
        TryFromJson<T>(json, out var record) ? record : new T();

    public static bool TryFromJson<T>(string? json, out T record) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"JSON: empty text where a {typeof(T).Name} was expected");
            record = new T();
            return false;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(json, Options);
            if (parsed is null)
            {
                Log.Error($"JSON: null where a {typeof(T).Name} was expected");
                record = new T();
                return false;
            }
            record = parsed;
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"JSON: cannot read a {typeof(T).Name} from {Shorten(json)}: {e.Message}");
            record = new T();
            return false;
        }
    }

    private static string Shorten(string text) => text.Length <= 120 ? $"\"{text}\"" : $"\"{text[..120]}...\"";
}
