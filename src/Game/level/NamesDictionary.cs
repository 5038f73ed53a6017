using System.Text.Json;
using Core.Data;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Game.Level;

/// <summary>"NamesDictionary": the names rivals are given, from content/data/names.json.</summary>
public sealed class NamesDictionary
{
    public const string AssetName = "NamesDictionary";
    public const string FileName = "names.json";

    public List<string> names = new();

    /// <summary>
    /// Shared by all callers and valid only for the path in _loadedFrom; a changed content path
    /// triggers a fresh read.
    /// </summary>
    private static NamesDictionary? _loaded;
    private static string? _loadedFrom;

    public static NamesDictionary Load()
    {
        var path = Path.Combine(Application.contentPath, "data", FileName);
        if (_loaded is not null && _loadedFrom == path) return _loaded;
        _loadedFrom = path;
        var result = new NamesDictionary();
        if (!File.Exists(path))
        {
            Log.Warning($"{AssetName}: {path} is missing; rivals go by a plain name");
            // The empty result is cached too, so the warning is not repeated for the same path.
            return _loaded = result;
        }
        var r = new ContentReader(path);
        using var doc = r.Parse(path);
        int i = 0;
        foreach (var n in r.Array(r.Object(doc.RootElement, "file"), "names", "file"))
        {
            // One blank or non-text entry rejects the whole file; i gives the entry's zero-based
            // position in the error.
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
                throw r.Fail(ContentReader.Label("names", i, null), $"must be a non-empty text, found {ContentReader.Describe(n)}");
            result.names.Add(n.GetString()!);
            i++;
        }
        return _loaded = result;
    }

    /// <summary>A name drawn uniformly; "Rival" when the dictionary is empty.</summary>
    public string GetName() => names.Count == 0 ? "Rival" : names[Random.Range(0, names.Count)];

    /// <summary>
    /// A name drawn uniformly that is not in <paramref name="taken"/>: a drawn name already taken gives way
    /// to the next free one in the list (one draw either way, so the rest of a seeded run is unchanged).
    /// When every name is taken the drawn one is given again.
    /// </summary>
    public string GetName(IReadOnlySet<string> taken)
    {
        if (names.Count == 0) return "Rival";
        int drawn = Random.Range(0, names.Count);
        return FreeFrom(drawn, name => !taken.Contains(name)) ?? names[drawn];
    }

    /// <summary>
    /// The name at <paramref name="drawn"/> or, when <paramref name="free"/> refuses it, the next one in the
    /// list (wrapping round) that it accepts; null when it accepts none. Lets each caller draw the index with
    /// its own random source.
    /// </summary>
    public string? FreeFrom(int drawn, Predicate<string> free)
    {
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[(drawn + i) % names.Count];
            if (free(name)) return name;
        }
        return null;
    }
}
