using System.Buffers;
using System.Text;
using System.Text.Json;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Loglark;

/// <summary>
/// A queue of records mirrored into storage as one JSON object. Each record's member text is built once, when
/// it is queued, so writing a long queue is a concatenation rather than a serialisation of every record.
/// </summary>
internal sealed class PersistentQueue<T>
    where T : class
{
    private readonly string _storageKey;
    private readonly Action<Utf8JsonWriter, T> _writeRecord;
    private readonly Dictionary<string, T> _records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _members = new(StringComparer.Ordinal);
    private readonly DebounceDispatcher _dispatcher;
    private readonly Action _write;
    private long _membersLength;

    public PersistentQueue(string storageKey, int debounceMs, Action<Utf8JsonWriter, T> writeRecord)
    {
        _storageKey = storageKey;
        _writeRecord = writeRecord;
        _dispatcher = new DebounceDispatcher(debounceMs);
        _write = Write;
    }

    public IReadOnlyDictionary<string, T> Records => _records;

    public DebounceDispatcher Dispatcher => _dispatcher;

    public void Load(Func<JsonElement, T> readRecord)
    {
        var loaded = StoredJson.Load(
            _storageKey,
            text =>
            {
                using var document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("not a JSON object");
                }

                var records = new List<KeyValuePair<string, T>>();
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    records.Add(new(member.Name, readRecord(member.Value)));
                }

                return records;
            },
            () => new List<KeyValuePair<string, T>>());

        _records.Clear();
        _members.Clear();
        _membersLength = 0;
        foreach (var (key, record) in loaded)
        {
            Remove(key);
            Add(key, record);
        }
    }

    /// <summary>Queues the record under the key, with "0" put in front until the key is free; returns the key used.</summary>
    public string Push(string key, T record)
    {
        while (_records.ContainsKey(key))
        {
            key = "0" + key;
        }

        Add(key, record);
        Save();
        return key;
    }

    public void Remove(IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            Remove(key);
        }

        Save();
    }

    public List<KeyValuePair<string, T>> Snapshot() => _records.ToList();

    public void Save() => _dispatcher.Dispatch(_write);

    /// <summary>Stores the whole current queue.</summary>
    public void Write() => Storage.SetString(_storageKey, Serialize());

    public string Serialize()
    {
        var length = _membersLength + Math.Max(0, _members.Count - 1) + 2;
        return string.Create(checked((int)length), _members, static (span, members) =>
        {
            span[0] = '{';
            var at = 1;
            var first = true;
            foreach (var member in members.Values)
            {
                if (!first)
                {
                    span[at++] = ',';
                }

                first = false;
                member.AsSpan().CopyTo(span[at..]);
                at += member.Length;
            }

            span[at] = '}';
        });
    }

    private void Add(string key, T record)
    {
        var member = MemberText(key, record);
        _records[key] = record;
        _members[key] = member;
        _membersLength += member.Length;
    }

    private void Remove(string key)
    {
        if (_members.Remove(key, out var member))
        {
            _membersLength -= member.Length;
        }

        _records.Remove(key);
    }

    private string MemberText(string key, T record)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            // Written inside an object so the writer accepts a property name; the braces are cut off below.
            writer.WriteStartObject();
            writer.WritePropertyName(key);
            _writeRecord(writer, record);
            writer.WriteEndObject();
        }

        var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        return text[1..^1];
    }
}
