using System.Globalization;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// Typed access to the progress store with the game's encodings: booleans as text read
/// case-insensitively, date-times as ISO 8601 round-trip text, records as compact JSON.
/// </summary>
public static class Progress
{
    public static bool ParseBool(string? text, bool defaultValue, string? key = null)
    {
        if (bool.TryParse(text, out var value)) return value;
        Log.Error($"Progress: {(key is null ? "" : $"\"{key}\" ")}holds \"{text}\", not a boolean; reading {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// A stored count (levels won, coins, a step on the world's road): a value below 0 or above
    /// <paramref name="max"/> no play could have written (a hand edit, a damaged file, an older build's overflow)
    /// is repaired on read to the nearest possible one, written back and logged once.
    /// </summary>
    public static int GetCount(string key, int defaultValue = 0, int max = int.MaxValue)
    {
        int value = PlayerPrefs.GetInt(key, defaultValue);
        if (value >= 0 && value <= max) return value;
        int repaired = value < 0 ? 0 : max;
        Log.Error($"Progress: \"{key}\" holds {value}, outside 0 to {max}; repaired to {repaired}");
        PlayerPrefs.SetInt(key, repaired);
        return repaired;
    }

    /// <summary><paramref name="count"/> plus <paramref name="amount"/>, stopping at the largest count instead of wrapping negative.</summary>
    public static int AddSaturating(int count, int amount) => (int)Math.Clamp((long)count + amount, 0, int.MaxValue);

    public static bool GetBool(string key, bool defaultValue) =>
        PlayerPrefs.HasKey(key) ? ParseBool(PlayerPrefs.GetString(key, defaultValue.ToString()), defaultValue, key) : defaultValue;

    /// <summary>Writes "True" or "False".</summary>
    public static void SetBool(string key, bool value) => PlayerPrefs.SetString(key, value.ToString());

    /// <summary>The one form date-times are written in: ISO 8601 round-trip text of the local time, with its offset.</summary>
    public static string FormatDate(DateTime time) => ToLocal(time).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the round-trip form, and also the culture-formatted text earlier releases wrote
    /// (the device's culture first, then the invariant one). The result is local time.
    /// </summary>
    public static bool TryParseDate(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time))
        {
            time = ToLocal(time);
            return true;
        }
        return false;
    }

    public static DateTime GetDate(string key, DateTime defaultValue)
    {
        if (!PlayerPrefs.HasKey(key)) return defaultValue;
        var text = PlayerPrefs.GetString(key);
        if (TryParseDate(text, out var time)) return time;
        Log.Error($"Progress: \"{key}\" holds \"{text}\", not a date; reading {FormatDate(defaultValue)}");
        return defaultValue;
    }

    public static void SetDate(string key, DateTime time) => PlayerPrefs.SetString(key, FormatDate(time));

    /// <summary>The record under <paramref name="key"/>; a fresh one when absent or unreadable.</summary>
    public static T GetRecord<T>(string key) where T : new()
    {
        if (!PlayerPrefs.HasKey(key)) return new T();
        var json = PlayerPrefs.GetString(key);
        if (JsonUtility.TryFromJson<T>(json, out var record)) return record;
        Log.Error($"Progress: \"{key}\" holds an unreadable {typeof(T).Name}; a fresh one is used");
        return record;
    }

    public static void SetRecord<T>(string key, T record) => PlayerPrefs.SetString(key, JsonUtility.ToJson(record));

    public static void Save() => PlayerPrefs.Save();

    private static DateTime ToLocal(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time.ToLocalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Local),
        _ => time,
    };
}
