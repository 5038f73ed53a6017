using System.Text.Json;
using System.Text.Json.Nodes;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Loglark;

/// <summary>The two persistent upload queues: events and user-property changes not yet accepted by the collector.</summary>
public static class LoglarkStorage
{
    /// <summary>
    /// Prefix of the stored keys: segment 1 of the events sits under "LOGLARK/ED/1". Changing it
    /// would leave records already stored unread.
    /// </summary>
    public const string kEventsDataStore = "LOGLARK/ED";
    public const string kUserPropsStore = "LOGLARK/UP";

    private static PersistentQueue<EventData> _events = NewEvents();
    private static PersistentQueue<UserPropData> _userProps = NewUserProps();
    private static bool _isLoaded;

    public static bool IsLoaded => _isLoaded;

    /// <summary>
    /// A live view of the queue, not a copy; use SnapshotEvents for a list that later pushes do not
    /// alter.
    /// </summary>
    public static IReadOnlyDictionary<string, EventData> Events => _events.Records;

    public static IReadOnlyDictionary<string, UserPropData> UserProps => _userProps.Records;

    internal static DebounceDispatcher EventsDispatcher => _events.Dispatcher;

    internal static DebounceDispatcher UserPropsDispatcher => _userProps.Dispatcher;

    public static void Initialize()
    {
        _events.MaxRecords = SdkServices.Options.QueueMaxRecords;
        _userProps.MaxRecords = SdkServices.Options.QueueMaxRecords;
        _events.MaxBytes = SdkServices.Options.QueueMaxBytes;
        _userProps.MaxBytes = SdkServices.Options.QueueMaxBytes;
        _events.Load(ReadEvent);
        _userProps.Load(ReadUserProp);
        _isLoaded = true;
    }

    /// <summary>
    /// Returns the key really used: with "1000" taken, the record goes in as "1000-0001". The
    /// params are not cloned here; TrackEvent passes its own clone.
    /// </summary>
    public static string PushEvent(string key, EventData eventData) => _events.Push(key, eventData);

    /// <summary>
    /// The clone keeps the queued value independent of a node the caller may still change.
    /// </summary>
    public static string PushUserProp(string key, string name, JsonNode? value) =>
        _userProps.Push(key, new UserPropData(name, value?.DeepClone()));

    public static void RemoveEvent(string key) => _events.Remove(new[] { key });

    public static void RemoveEvents(IEnumerable<string> keys) => _events.Remove(keys);

    public static void RemoveUserProp(string key) => _userProps.Remove(new[] { key });

    public static void RemoveUserProps(IEnumerable<string> keys) => _userProps.Remove(keys);

    /// <summary>Removes delivered records and writes the queue at once (see <see cref="PersistentQueue{T}.RemoveNow"/>).</summary>
    internal static void RemoveEventsNow(IEnumerable<string> keys) => _events.RemoveNow(keys);

    internal static void RemoveUserPropsNow(IEnumerable<string> keys) => _userProps.RemoveNow(keys);

    /// <summary>Records dropped for room and not yet told to the collector (events, user-property changes).</summary>
    internal static (long Events, long UserProps) DroppedUnreported => (_events.DroppedUnreported, _userProps.DroppedUnreported);

    internal static void ClearDroppedUnreported(long events, long userProps)
    {
        _events.ClearDroppedUnreported(events);
        _userProps.ClearDroppedUnreported(userProps);
    }

    /// <summary>Bytes of stored record text queued (events, user-property changes).</summary>
    public static (long Events, long UserProps) QueuedBytes => (_events.Bytes, _userProps.Bytes);

    public static void SaveEvents() => _events.Save();

    public static void SaveUserProps() => _userProps.Save();

    /// <summary>Writes the pending queue snapshots now (app quit).</summary>
    public static void Flush()
    {
        // Each queue has its own dispatcher, so both need flushing. Varnis.Flush saves the store
        // afterwards.
        _events.Dispatcher.Flush();
        _userProps.Dispatcher.Flush();
    }

    internal static List<KeyValuePair<string, EventData>> SnapshotEvents() => _events.Snapshot();

    internal static List<KeyValuePair<string, UserPropData>> SnapshotUserProps() => _userProps.Snapshot();

    /// <summary>The oldest queued events that fit one upload.</summary>
    internal static List<KeyValuePair<string, EventData>> SnapshotEvents(int maxCount, long maxBytes) => _events.Snapshot(maxCount, maxBytes);

    /// <summary>
    /// With a limit of 1,000 bytes, two records of 600 yield only the first. Sizes count the stored
    /// record text, not the request body.
    /// </summary>
    internal static List<KeyValuePair<string, UserPropData>> SnapshotUserProps(int maxCount, long maxBytes) => _userProps.Snapshot(maxCount, maxBytes);

    /// <summary>Records dropped from the full queues in this run.</summary>
    public static long DroppedEventsCount => _events.DroppedCount;

    public static long DroppedUserPropsCount => _userProps.DroppedCount;

    internal static string SerializeEvents() => _events.Serialize();

    internal static void WriteEvents() => _events.Write();

    /// <summary>
    /// Replaces only the queues in memory and deletes nothing from the store. Tracking throws until
    /// Initialize runs again.
    /// </summary>
    internal static void Reset()
    {
        _events = NewEvents();
        _userProps = NewUserProps();
        _isLoaded = false;
    }

    /// <summary>
    /// The 500 is the debounce in milliseconds. The delegate runs when a record is appended and its
    /// text is reused by later writes. Member names must match those ReadEvent looks up.
    /// </summary>
    private static PersistentQueue<EventData> NewEvents() => new(kEventsDataStore, "event", 500, static (writer, e) =>
    {
        writer.WriteStartObject();
        writer.WriteString("Name", e.Name);
        writer.WritePropertyName("Params");
        if (e.Params is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            e.Params.WriteTo(writer);
        }

        writer.WriteNumber("Timestamp", e.Timestamp);
        writer.WriteEndObject();
    });

    private static PersistentQueue<UserPropData> NewUserProps() => new(kUserPropsStore, "user-property", 500, static (writer, p) =>
    {
        writer.WriteStartObject();
        writer.WriteString("Name", p.Name);
        writer.WritePropertyName("Value");
        if (p.Value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            p.Value.WriteTo(writer);
        }

        writer.WriteEndObject();
    });

    /// <summary>
    /// A missing member or wrong kind throws, which abandons the whole stored text being read, not
    /// just this record.
    /// </summary>
    private static EventData ReadEvent(JsonElement element)
    {
        var name = element.GetProperty("Name");
        var parameters = element.GetProperty("Params");
        var timestamp = element.GetProperty("Timestamp");
        if (name.ValueKind != JsonValueKind.String || timestamp.ValueKind != JsonValueKind.Number ||
            parameters.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
        {
            throw new FormatException("an event record is malformed");
        }

        // The clone outlives the JsonDocument, which ReadObject disposes after reading.
        var paramsNode = parameters.ValueKind == JsonValueKind.Null ? null : JsonObject.Create(parameters.Clone());
        return new EventData(name.GetString()!, paramsNode, timestamp.GetInt64());
    }

    private static UserPropData ReadUserProp(JsonElement element)
    {
        var name = element.GetProperty("Name");
        var value = element.GetProperty("Value");
        if (name.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("a user-property record is malformed");
        }

        // Parsing the raw text gives a node independent of the document; a stored null comes back
        // as a null Value.
        return new UserPropData(name.GetString()!, JsonNode.Parse(value.GetRawText()));
    }
}
