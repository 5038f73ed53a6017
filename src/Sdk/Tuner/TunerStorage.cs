/*
 * Keeps the experiment state in static maps and mirrors it to Storage as JSON text. Initialize has
 * to run first: it settles the first-launch flag and fills the maps. Lookups are then answered
 * from memory, while a change updates its map at once and leaves the write to that map's debounce
 * dispatcher, or to Flush. The fetched document and its time have no copy in memory and go
 * straight to and from Storage.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Tuner;

/// <summary>The config client's stored state: first-launch flag, fetch cache, saved variants and skipped experiments.</summary>
public static class TunerStorage
{
    public const string kIsNotFirstLaunch = "TUNER/INFL";
    public const string kFetchCache = "TUNER/FC";
    public const string kFetchTime = "TUNER/FT";
    public const string kSavedVariants = "TUNER/SV";
    public const string kSkippedExperiments = "TUNER/SE";

    /// <summary>JSON object: experiment id to variant id of variants kept on the device whose report has not got through.</summary>
    public const string kUnreportedVariants = "TUNER/UV";

    /// <summary>
    /// The write methods read the map fields when they run, so a delayed write stores the map as it
    /// is then, with changes made since the dispatch included.
    /// </summary>
    private static readonly Action WriteSavedVariantsAction = WriteSavedVariants;
    private static readonly Action WriteSkippedExperimentsAction = WriteSkippedExperiments;
    private static readonly Action WriteUnreportedAction = WriteUnreported;

    private static Dictionary<int, int> _savedVariants = new();
    private static Dictionary<int, bool> _skippedExperiments = new();
    private static DebounceDispatcher _savedVariantsDispatcher = new(500);
    private static DebounceDispatcher _skippedExperimentsDispatcher = new(500);
    private static Dictionary<int, int> _unreported = new();
    private static DebounceDispatcher _unreportedDispatcher = new(500);
    private static bool _isLoaded;

    public static bool IsFirstLaunch { get; private set; }

    /// <summary>
    /// Turns true only as the last step of Initialize, so it stays false if loading a map throws.
    /// </summary>
    public static bool IsLoaded => _isLoaded;

    public static void Initialize()
    {
        // The flag is stored in the negative: a stored true means an earlier launch was seen.
        // IsFirstLaunch then stays true for the rest of this process, although the stored flag has
        // already changed.
        if (!Storage.GetBool(kIsNotFirstLaunch))
        {
            IsFirstLaunch = true;
            Storage.SetBoot(kIsNotFirstLaunch, true);
        }

        // Each load gets a parser that throws on a badly laid out map and a factory for an empty
        // one.
        _savedVariants = StoredJson.Load(kSavedVariants, text => ParseMap(text, ReadInt), () => new Dictionary<int, int>());
        _skippedExperiments = StoredJson.Load(kSkippedExperiments, text => ParseMap(text, ReadBool), () => new Dictionary<int, bool>());
        _unreported = StoredJson.Load(kUnreportedVariants, text => ParseMap(text, ReadInt), () => new Dictionary<int, int>());
        _isLoaded = true;
    }

    /// <summary>The cached configuration document; fails with "Config cache is empty" when nothing was fetched.</summary>
    public static JsonObject GetFetchCache()
    {
        // Read outside the try, so the exceptions for an empty or oversized cache reach the caller
        // with their own messages and are not wrapped as parse failures.
        var text = GetFetchCacheText();
        try
        {
            return StoredJson.ParseObject(text);
        }
        catch (Exception e)
        {
            throw new TunerException("Cached config does not parse: " + e.Message, e);
        }
    }

    internal static string GetFetchCacheText()
    {
        var text = Storage.GetString(kFetchCache);
        if (text.Length == 0)
        {
            throw new TunerException(TunerException.CacheEmptyMessage);
        }

        // A document cached by a build that took any size is refused like a fetched one would be now.
        if (text.Length > SdkServices.Options.ConfigMaxBytes)
        {
            throw new TunerException($"The cached config is larger than {SdkServices.Options.ConfigMaxBytes} bytes; it is not used");
        }

        return text;
    }

    /// <summary>
    /// Does not touch the fetch time; the caller records that separately with SaveFetchTime.
    /// </summary>
    public static void SaveFetchCache(JsonObject document) => Storage.SetString(kFetchCache, document.ToJsonString());

    /// <summary>Time of the last fetch; the Unix epoch when none is stored.</summary>
    public static DateTimeOffset GetFetchTime()
    {
        var text = Storage.GetString(kFetchTime);
        // The bounds are the range FromUnixTimeMilliseconds accepts. It throws beyond them, so a
        // damaged number falls back to the epoch like text that does not parse.
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) &&
               ms >= -62135596800000 && ms <= 253402300799999
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms)
            : DateTimeOffset.UnixEpoch;
    }

    /// <summary>
    /// Written with the invariant culture because GetFetchTime parses it that way. Anything finer
    /// than a millisecond is dropped.
    /// </summary>
    public static void SaveFetchTime(DateTimeOffset time) =>
        Storage.SetString(kFetchTime, time.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Gives 0 when nothing is saved for the experiment, so a caller cannot tell that from a saved
    /// variant id of 0.
    /// </summary>
    public static int GetSavedVariantId(int experimentId) => _savedVariants.GetValueOrDefault(experimentId);

    public static void SaveVariant(int experimentId, int variantId)
    {
        _savedVariants[experimentId] = variantId;
        _savedVariantsDispatcher.Dispatch(WriteSavedVariantsAction);
    }

    /// <summary>
    /// An experiment with no entry counts as not skipped.
    /// </summary>
    public static bool IsExperimentSkipped(int experimentId) => _skippedExperiments.GetValueOrDefault(experimentId);

    /// <summary>
    /// Passing false keeps an entry with the value false instead of removing it;
    /// IsExperimentSkipped answers the same either way.
    /// </summary>
    public static void SetSkippedExperiment(int experimentId, bool isSkipped)
    {
        _skippedExperiments[experimentId] = isSkipped;
        _skippedExperimentsDispatcher.Dispatch(WriteSkippedExperimentsAction);
    }

    /// <summary>Saved variants still to be reported, with their variant ids.</summary>
    public static IReadOnlyDictionary<int, int> UnreportedVariants() =>
        _unreported.Where(p => _savedVariants.GetValueOrDefault(p.Key) == p.Value).ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Adds to the entries already waiting and replaces the variant of an experiment that is listed
    /// twice. UnreportedVariants returns an entry only while it equals the saved variant: with 5 →
    /// 2 here and 5 → 3 saved, experiment 5 is left out.
    /// </summary>
    public static void SetUnreported(IReadOnlyDictionary<int, int> variants)
    {
        foreach (var (experimentId, variantId) in variants)
        {
            _unreported[experimentId] = variantId;
        }

        _unreportedDispatcher.Dispatch(WriteUnreportedAction);
    }

    public static void SetReported(IEnumerable<int> experimentIds)
    {
        var changed = false;
        foreach (var id in experimentIds)
        {
            // The non-short-circuit |= makes Remove run for each id, even after one has been
            // found.
            changed |= _unreported.Remove(id);
        }

        // Ids that were not waiting leave the map as it was, so no write is scheduled for them.
        if (changed)
        {
            _unreportedDispatcher.Dispatch(WriteUnreportedAction);
        }
    }

    /// <summary>Writes the pending maps now (app quit).</summary>
    public static void Flush()
    {
        _savedVariantsDispatcher.Flush();
        _skippedExperimentsDispatcher.Flush();
        _unreportedDispatcher.Flush();
    }

    /// <summary>
    /// Clears only the state in memory. The stored values stay, so a later Initialize loads them
    /// again.
    /// </summary>
    internal static void Reset()
    {
        _savedVariants = new();
        _skippedExperiments = new();
        _savedVariantsDispatcher = new(500);
        _skippedExperimentsDispatcher = new(500);
        _unreported = new();
        _unreportedDispatcher = new(500);
        IsFirstLaunch = false;
        _isLoaded = false;
    }

    private static void WriteSavedVariants() => Storage.SetString(kSavedVariants, WriteMap(_savedVariants, (w, v) => w.WriteNumberValue(v)));

    private static void WriteUnreported() => Storage.SetString(kUnreportedVariants, WriteMap(_unreported, (w, v) => w.WriteNumberValue(v)));

    private static void WriteSkippedExperiments() => Storage.SetString(kSkippedExperiments, WriteMap(_skippedExperiments, (w, v) => w.WriteBooleanValue(v)));

    /// <summary>
    /// JSON property names are strings, so the ids are written as invariant digits: 12 → 3 becomes
    /// {"12":3}, which ParseMap reads back.
    /// </summary>
    private static string WriteMap<T>(Dictionary<int, T> map, Action<Utf8JsonWriter, T> writeValue)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it on disposal, so this block has to end
        // before the stream is read below.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (id, value) in map)
            {
                writer.WritePropertyName(id.ToString(CultureInfo.InvariantCulture));
                writeValue(writer, value);
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Accepts the whole map or throws; one bad member discards the rest. If an id occurs twice,
    /// the last value wins.
    /// </summary>
    private static Dictionary<int, T> ParseMap<T>(string text, Func<JsonElement, T> read)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not a JSON object");
        }

        var map = new Dictionary<int, T>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (!int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                throw new FormatException($"experiment id {member.Name} is not an integer");
            }

            map[id] = read(member.Value);
        }

        return map;
    }

    /// <summary>
    /// The kind is checked first because TryGetInt32 throws its own exception for a value that is
    /// not a number. A number such as 1.5 or 2147483648 makes it return false and ends in the
    /// FormatException.
    /// </summary>
    private static int ReadInt(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw new FormatException("a variant id is not an integer");

    /// <summary>
    /// Only JSON true and false pass; 1 or the string "true" is refused.
    /// </summary>
    private static bool ReadBool(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException("a skipped flag is not a boolean"),
    };
}
