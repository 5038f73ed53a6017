using System.Text.Json.Nodes;

namespace VarnisSdk.Core.Utils;

/// <summary>Reads the SDK's stored JSON maps; damaged text is moved aside rather than stopping the SDK for good.</summary>
internal static class StoredJson
{
    public const string BackupSuffix = "/BACKUP";

    /// <summary>
    /// Parses the text stored under <paramref name="key"/> with <paramref name="parse"/>. Empty text gives <paramref name="empty"/>.
    /// Text that does not parse is copied to the backup key, logged, and replaced by <paramref name="empty"/>.
    /// </summary>
    public static T Load<T>(string key, Func<string, T> parse, Func<T> empty)
    {
        var text = Storage.GetString(key);
        if (text.Length == 0)
        {
            return empty();
        }

        try
        {
            return parse(text);
        }
        catch (Exception e)
        {
            var backupKey = key + BackupSuffix;
            Storage.SetString(backupKey, text);
            Storage.SetString(key, string.Empty);
            SdkServices.Log.Error($"Stored data under {Storage.GetKey(key)} is damaged ({e.Message}); kept it under {Storage.GetKey(backupKey)} and started empty");
            return empty();
        }
    }

    /// <summary>Parses a JSON object and touches every member, so that malformed text fails here.</summary>
    public static JsonObject ParseObject(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject obj)
        {
            throw new FormatException("not a JSON object");
        }

        foreach (var _ in obj)
        {
        }

        return obj;
    }
}
