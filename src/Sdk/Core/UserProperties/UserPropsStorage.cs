using System.Text.Json;
using System.Text.Json.Nodes;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Core.UserProperties;

/// <summary>Persists the user properties and the event counters, each write delayed by 200 ms.</summary>
public static class UserPropsStorage
{
    public const string kUserProperties = "USER_PROPERTIES";
    public const string kEventsCounters = "EVENT_COUNTERS";

    /// <summary>
    /// Each map has its own dispatcher, because a new dispatch supersedes the pending one; with a
    /// shared one, a counter save could drop a waiting property save.
    /// </summary>
    private static DebounceDispatcher _upUpdatesDispatcher = new(200);
    private static DebounceDispatcher _ecUpdatesDispatcher = new(200);

    public static JsonObject GetUserProperties() =>
        StoredJson.Load(kUserProperties, StoredJson.ParseObject, () => new JsonObject());

    public static Dictionary<string, int> GetEventsCounters() =>
        StoredJson.Load(kEventsCounters, ParseCounters, () => new Dictionary<string, int>());

    /// <summary>
    /// The object is serialised when the action runs, not when it is dispatched, so the write
    /// includes changes made during the delay.
    /// </summary>
    public static void SaveUserProperties(JsonObject userProperties) =>
        _upUpdatesDispatcher.Dispatch(() => Storage.SetString(kUserProperties, userProperties.ToJsonString()));

    public static void SaveEventsCounters(Dictionary<string, int> eventsCounters) =>
        _ecUpdatesDispatcher.Dispatch(() => Storage.SetString(kEventsCounters, JsonSerializer.Serialize(eventsCounters)));

    /// <summary>Writes the pending snapshots now (app quit).</summary>
    public static void Flush()
    {
        // Flushing puts the text in the store without calling its Save; the caller does that once
        // afterwards.
        _upUpdatesDispatcher.Flush();
        _ecUpdatesDispatcher.Flush();
    }

    internal static void Reset()
    {
        _upUpdatesDispatcher = new DebounceDispatcher(200);
        _ecUpdatesDispatcher = new DebounceDispatcher(200);
    }

    private static Dictionary<string, int> ParseCounters(string text)
    {
        var counters = new Dictionary<string, int>();
        foreach (var (name, node) in StoredJson.ParseObject(text))
        {
            if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue<double>(out var number) ||
                number != Math.Floor(number))
            {
                throw new FormatException($"counter {name} is not an integer");
            }

            // A count no tracking could give (negative, past the largest integer) is repaired, not a reason to
            // drop every other counter with it.
            var repaired = (int)Math.Clamp(number, 0, int.MaxValue);
            if (repaired != number)
            {
                SdkServices.Log.Warning($"Stored event counter {name} was {number.ToString(System.Globalization.CultureInfo.InvariantCulture)}; repaired to {repaired}");
            }

            counters[name] = repaired;
        }

        return counters;
    }
}
