using System.Buffers;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Loglark;

/// <summary>
/// A queue of records in insertion order, mirrored into storage in segments of at most
/// <see cref="SegmentSize"/> records: "KEY/SEGMENTS" lists the segment numbers oldest first and
/// "KEY/n" holds segment n as one JSON object. A write stores only the segments that changed, so
/// tracking one event on a long queue rewrites one small segment, not the whole queue. A queue stored
/// whole under "KEY" (the older layout) is read first and moved into segments on the next write.
/// </summary>
internal sealed class PersistentQueue<T> : IReadOnlyDictionary<string, T>
    where T : class
{
    public const int SegmentSize = 200;
    public const string SegmentsSuffix = "/SEGMENTS";

    private readonly string _storageKey;
    private readonly string _label;
    private readonly Action<Utf8JsonWriter, T> _writeRecord;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> _order = new();
    private readonly LinkedList<Segment> _segments = new();
    private readonly List<long> _deletedSegments = new();
    // Only these are looked at by a write, so its cost follows what changed, not the queue's length.
    private readonly List<Segment> _dirtySegments = new();
    private readonly DebounceDispatcher _dispatcher;
    private readonly Action _write;
    private long _nextSegmentId = 1;
    private bool _indexDirty;
    private bool _hasLegacy;
    private long _dropped;
    private long _droppedSinceWarning;
    private long _droppedUnreported;
    private bool _droppedDirty;
    private long _bytes;
    private string _lastBase = string.Empty;
    private int _lastSuffix;

    public PersistentQueue(string storageKey, string label, int debounceMs, Action<Utf8JsonWriter, T> writeRecord)
    {
        _storageKey = storageKey;
        _label = label;
        _writeRecord = writeRecord;
        _dispatcher = new DebounceDispatcher(debounceMs);
        _write = Write;
    }

    /// <summary>Most records held; pushing onto a full queue drops the oldest. Zero or less: no bound.</summary>
    public int MaxRecords { get; set; }

    /// <summary>Most bytes of stored record text held; pushing past it drops the oldest. Zero or less: no bound.</summary>
    public long MaxBytes { get; set; }

    /// <summary>Bytes of stored record text held now.</summary>
    public long Bytes => _bytes;

    /// <summary>Records dropped for room and not yet told to the collector; kept across starts.</summary>
    public long DroppedUnreported => _droppedUnreported;

    public IReadOnlyDictionary<string, T> Records => this;

    public DebounceDispatcher Dispatcher => _dispatcher;

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _order.Select(e => e.Key);

    public IEnumerable<T> Values => _order.Select(e => e.Record);

    public T this[string key] => _entries[key].Record;

    /// <summary>Records dropped for room since the queue was created.</summary>
    public long DroppedCount => _dropped;

    public bool ContainsKey(string key) => _entries.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out T value)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            value = entry.Record;
            return true;
        }

        value = null;
        return false;
    }

    public IEnumerator<KeyValuePair<string, T>> GetEnumerator()
    {
        foreach (var entry in _order)
        {
            yield return new(entry.Key, entry.Record);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Load(Func<JsonElement, T> readRecord)
    {
        _entries.Clear();
        _order.Clear();
        _segments.Clear();
        _deletedSegments.Clear();
        _dirtySegments.Clear();
        _nextSegmentId = 1;
        _indexDirty = false;
        _bytes = 0;
        _droppedUnreported = StoredJson.Load(DroppedKey, ReadCount, () => 0L);
        _droppedDirty = false;

        var ids = StoredJson.Load(_storageKey + SegmentsSuffix, ReadIndex, () => new List<long>());
        _nextSegmentId = ids.Count == 0 ? 1 : ids.Max() + 1;

        var legacy = StoredJson.Load(_storageKey, text => ReadObject(text, readRecord), () => new List<KeyValuePair<string, T>>());
        _hasLegacy = Storage.HasKey(_storageKey);
        foreach (var (key, record) in legacy)
        {
            Remove(key);
            Append(key, record, TailSegment());
        }

        foreach (var id in ids)
        {
            var records = StoredJson.Load(SegmentKey(id), text => ReadObject(text, readRecord), () => new List<KeyValuePair<string, T>>());
            var segment = new Segment(id) { FromStore = true };
            segment.Node = _segments.AddLast(segment);
            foreach (var (key, record) in records)
            {
                Remove(key);
                Append(key, record, segment);
            }
        }

        // Stored as they are; a segment needs a write only if a duplicate key moved out of it.
        _dirtySegments.RemoveAll(segment =>
        {
            if (segment.Live != segment.Appended || !segment.FromStore)
            {
                return false;
            }

            segment.Dirty = false;
            return true;
        });
        EnforceBounds();

        if (_hasLegacy)
        {
            // The whole-queue text goes once its records sit in segments.
            _indexDirty = true;
            Save();
        }
    }

    /// <summary>
    /// Queues the record under the key; a key in use gets a counter suffix ("K-0001", "K-0002", ...), so a burst
    /// in one millisecond keeps short keys. Returns the key used.
    /// </summary>
    public string Push(string key, T record)
    {
        if (_entries.ContainsKey(key))
        {
            var suffix = string.Equals(key, _lastBase, StringComparison.Ordinal) ? _lastSuffix : 0;
            string candidate;
            do
            {
                suffix++;
                candidate = key + "-" + suffix.ToString("D4", CultureInfo.InvariantCulture);
            }
            while (_entries.ContainsKey(candidate));

            _lastBase = key;
            _lastSuffix = suffix;
            key = candidate;
        }

        Append(key, record, TailSegment());
        EnforceBounds();
        Save();
        return key;
    }

    /// <summary>Drops the oldest records while the queue holds more than its bounds allow (never the newest).</summary>
    private void EnforceBounds()
    {
        while (_order.First is { } oldest && _order.First != _order.Last &&
               ((MaxRecords > 0 && _entries.Count > MaxRecords) || (MaxBytes > 0 && _bytes > MaxBytes)))
        {
            Remove(oldest.Value.Key);
            _dropped++;
            _droppedSinceWarning++;
            _droppedUnreported++;
            _droppedDirty = true;
        }
    }

    /// <summary>The drops were told to the collector; the count starts again from zero.</summary>
    public void ClearDroppedUnreported(long reported)
    {
        _droppedUnreported = Math.Max(0, _droppedUnreported - reported);
        _droppedDirty = true;
        Save();
    }

    /// <summary>
    /// Removes the records and writes the queue at once, not after the delay: records the collector accepted
    /// must be gone from storage before anything else is sent, or a kill would send them again.
    /// </summary>
    public void RemoveNow(IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            Remove(key);
        }

        Write();
        SdkServices.Store.Save();
    }

    public void Remove(IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            Remove(key);
        }

        Save();
    }

    public List<KeyValuePair<string, T>> Snapshot() => this.ToList();

    /// <summary>The oldest records, at most <paramref name="maxCount"/> of them and <paramref name="maxBytes"/> of stored text (at least one).</summary>
    public List<KeyValuePair<string, T>> Snapshot(int maxCount, long maxBytes)
    {
        var batch = new List<KeyValuePair<string, T>>(Math.Min(Math.Max(maxCount, 1), _entries.Count));
        long bytes = 0;
        foreach (var entry in _order)
        {
            if (batch.Count > 0 && (batch.Count >= maxCount || bytes + entry.Bytes > maxBytes))
            {
                break;
            }

            batch.Add(new(entry.Key, entry.Record));
            bytes += entry.Bytes;
        }

        return batch;
    }

    public void Save() => _dispatcher.Dispatch(_write);

    /// <summary>Stores the segments changed since the last write, and the segment list when it changed.</summary>
    public void Write()
    {
        foreach (var segment in _dirtySegments)
        {
            if (segment.Dirty && !segment.Deleted)
            {
                Storage.SetString(SegmentKey(segment.Id), segment.Serialize());
            }

            segment.Dirty = false;
        }

        _dirtySegments.Clear();

        foreach (var id in _deletedSegments)
        {
            Storage.DeleteKey(SegmentKey(id));
        }

        _deletedSegments.Clear();
        if (_indexDirty)
        {
            Storage.SetString(_storageKey + SegmentsSuffix, "[" + string.Join(",", _segments.Select(s => s.Id.ToString(CultureInfo.InvariantCulture))) + "]");
            _indexDirty = false;
        }

        if (_hasLegacy)
        {
            Storage.DeleteKey(_storageKey);
            _hasLegacy = false;
        }

        if (_droppedDirty)
        {
            Storage.SetString(DroppedKey, _droppedUnreported.ToString(CultureInfo.InvariantCulture));
            _droppedDirty = false;
        }

        if (_droppedSinceWarning > 0)
        {
            SdkServices.Log.Warning($"The {_label} queue is full ({MaxRecords} records or {MaxBytes} bytes): dropped the {_droppedSinceWarning} oldest");
            _droppedSinceWarning = 0;
        }
    }

    private string DroppedKey => _storageKey + "/DROPPED";

    private static long ReadCount(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException("not a count");

    /// <summary>The whole queue as one JSON object, in order (the older single-key layout).</summary>
    public string Serialize() => Segment.Join(_order);

    private string SegmentKey(long id) => _storageKey + "/" + id.ToString(CultureInfo.InvariantCulture);

    private Segment TailSegment()
    {
        if (_segments.Last is { } last && last.Value.Appended < SegmentSize)
        {
            return last.Value;
        }

        var segment = new Segment(_nextSegmentId++);
        segment.Node = _segments.AddLast(segment);
        _indexDirty = true;
        return segment;
    }

    private void Append(string key, T record, Segment segment)
    {
        var member = MemberText(key, record);
        var entry = new Entry(key, record, member, Encoding.UTF8.GetByteCount(member), segment);
        entry.Node = _order.AddLast(entry);
        _entries[key] = entry;
        _bytes += entry.Bytes;
        segment.Add(entry);
        MarkDirty(segment);
    }

    private void MarkDirty(Segment segment)
    {
        if (!segment.Dirty)
        {
            segment.Dirty = true;
            _dirtySegments.Add(segment);
        }
    }

    private void Remove(string key)
    {
        if (!_entries.Remove(key, out var entry))
        {
            return;
        }

        _order.Remove(entry.Node!);
        _bytes -= entry.Bytes;
        var segment = entry.Segment;
        segment.Live--;
        MarkDirty(segment);
        entry.Removed = true;
        if (segment.Live == 0 && (segment.Appended >= SegmentSize || _segments.Last?.Value != segment))
        {
            _segments.Remove(segment.Node!);
            segment.Deleted = true;
            _deletedSegments.Add(segment.Id);
            _indexDirty = true;
        }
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

    private static List<KeyValuePair<string, T>> ReadObject(string text, Func<JsonElement, T> readRecord)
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
    }

    private static List<long> ReadIndex(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("not a JSON array");
        }

        return document.RootElement.EnumerateArray().Select(e => e.GetInt64()).ToList();
    }

    private sealed class Entry(string key, T record, string member, int bytes, Segment segment)
    {
        public string Key { get; } = key;

        public T Record { get; } = record;

        public string Member { get; } = member;

        public int Bytes { get; } = bytes;

        public Segment Segment { get; } = segment;

        public LinkedListNode<Entry>? Node { get; set; }

        public bool Removed { get; set; }
    }

    private sealed class Segment(long id)
    {
        private List<Entry> _entries = new();

        public long Id { get; } = id;

        public int Live { get; set; }

        public bool Dirty { get; set; }

        public bool Deleted { get; set; }

        public LinkedListNode<Segment>? Node { get; set; }

        /// <summary>Read from storage, so its stored text already matches its records.</summary>
        public bool FromStore { get; set; }

        /// <summary>Records ever put in this segment; a segment takes no more once it reached the size.</summary>
        public int Appended { get; private set; }

        public void Add(Entry entry)
        {
            _entries.Add(entry);
            Appended++;
            Live++;
        }

        public string Serialize()
        {
            if (_entries.Count != Live)
            {
                _entries = _entries.Where(e => !e.Removed).ToList();
            }

            return Join(_entries);
        }

        public static string Join(IEnumerable<Entry> entries)
        {
            var text = new StringBuilder("{");
            var first = true;
            foreach (var entry in entries)
            {
                if (!first)
                {
                    text.Append(',');
                }

                first = false;
                text.Append(entry.Member);
            }

            return text.Append('}').ToString();
        }
    }
}
