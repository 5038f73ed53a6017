using System.Globalization;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>
/// Reads the island's stored records. A record that does not parse is not silently replaced: its text
/// is kept under a side key, the error is logged, and the caller starts that record afresh, as the
/// store does for a damaged file of its own.
/// </summary>
public static class IslandRecords
{
    /// <summary>Ends the side key of a record that did not parse, before its time stamp.</summary>
    public const string UnreadableSuffix = ".unreadable.";

    /// <summary>True with the record when <paramref name="key"/> holds one that parses; false when it is absent or was moved aside.</summary>
    /// <param name="valid">Whether a record that parses also makes sense (an interval that ends before it starts would never fill).</param>
    public static bool TryRead<T>(string key, out T record, Func<T, bool>? valid = null) where T : new()
    {
        record = new T();
        var store = PlayerPrefs.Store;
        var kind = store.KindOf(key);
        if (kind is null) return false;
        string text = kind switch
        {
            PreferencesStore.ValueKind.Text => store.GetString(key),
            PreferencesStore.ValueKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
            _ => store.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        };
        if (kind == PreferencesStore.ValueKind.Text && Parses(text, out record) && (valid is null || valid(record))) return true;
        MoveAside(key, text);
        record = new T();
        return false;
    }

    private static bool Parses<T>(string text, out T record) where T : new()
    {
        // The JSON reader logs its own error; the move below says what happens next.
        if (!JsonUtility.TryFromJson(text, out record)) return false;
        return record is not null;
    }

    private static void MoveAside(string key, string text)
    {
        var aside = key + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(aside, text);
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        Log.Error($"Island: the record \"{key}\" could not be read; it was moved to \"{aside}\" and starts afresh");
    }

    public static void Write<T>(string key, T record) => Progress.SetRecord(key, record);
}
