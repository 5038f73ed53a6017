/*
 * Turns a JSON list of flag descriptions into painted sprites that callers look up by name or pick
 * at random. Load reads the content file and passes its text to Parse, which checks each entry and
 * has Paint draw it. The result stays in static fields and is reused while the content path is the
 * same. An empty list is a valid result, and the lookups answer it with null or an empty name.
 */
using System.Text.Json;
using Core.Data;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Game.Level;

/// <summary>"FlagsDictionary": the country flags, painted as stripes from content/data/flags.json.</summary>
public sealed class FlagsObject
{
    public const string AssetName = "FlagsDictionary";
    public const string FileName = "flags.json";
    private const int Width = 96;
    private const int Height = 64;

    public List<FlagObject> flags = new();

    private static FlagsObject? _loaded;
    private static string? _loadedFrom;

    /// <summary>The flags of the content folder, painted once per content path; none when the file is missing.</summary>
    public static FlagsObject Load()
    {
        var path = Path.Combine(Application.contentPath, "data", FileName);
        // An empty result for a missing file is kept too, so the warning is logged once per path,
        // not on each call.
        if (_loaded is not null && _loadedFrom == path) return _loaded;
        _loadedFrom = path;
        if (!File.Exists(path))
        {
            Log.Warning($"{AssetName}: {path} is missing; leaders show no flags");
            return _loaded = new FlagsObject();
        }
        return _loaded = Parse(File.ReadAllText(path), path);
    }

    public static FlagsObject Parse(string json, string source)
    {
        var result = new FlagsObject();
        var r = new ContentReader(source);
        using var doc = r.ParseText(json);
        int i = 0;
        foreach (var e in r.Array(r.Object(doc.RootElement, "file"), "flags", "file"))
        {
            var at = ContentReader.Label("flags", i++, null);
            r.Object(e, at);
            var name = r.String(e, "FlagName", at);
            // Errors up to here can only cite the index; from now on they carry the name too. The
            // counter has already moved on, hence i - 1.
            at = ContentReader.Label("flags", i - 1, name);
            // Only "v" makes the stripes upright; a missing key or another string leaves them
            // lying flat.
            bool vertical = r.Optional(e, "stripes", out _) && r.String(e, "stripes", at) == "v";
            var colors = new List<Color>();
            int c = 0;
            foreach (var colour in r.Array(e, "colors", at))
            {
                // The kind is tested first because GetString throws on a number or object, which
                // would lose the entry's position in the message.
                if (colour.ValueKind != JsonValueKind.String || !Color.TryParseHtml(colour.GetString() ?? "", out var parsed))
                    throw r.Fail($"{at} colors[{c}]", $"must be a colour of the form #RRGGBB, found {ContentReader.Describe(colour)}");
                colors.Add(parsed);
                c++;
            }
            if (colors.Count == 0) throw r.Fail(at, "\"colors\" is empty");
            Color? disc = r.Optional(e, "disc", out _) ? r.Colour(e, "disc", at, null) : null;
            Color? canton = r.Optional(e, "canton", out _) ? r.Colour(e, "canton", at, null) : null;
            result.flags.Add(new FlagObject { FlagName = name, FlagSprite = Paint(name, vertical, colors, disc, canton) });
        }
        return result;
    }

    /// <summary>
    /// Stripes, an optional block in the top-left corner over the upper stripes (a canton), and an optional
    /// disc in the middle for the flags that are a field with a sun or a dot.
    /// </summary>
    private static Sprite Paint(string name, bool vertical, List<Color> colors, Color? disc, Color? canton)
    {
        var tex = new Texture2D("flag " + name, Width, Height);
        int n = Math.Max(1, colors.Count);
        for (int i = 0; i < colors.Count; i++)
        {
            // Each stripe is one unit too thick so that fractional edges leave no gap, and the
            // next stripe covers the excess: five flat stripes are 12.8 high and start at 0, 12.8,
            // 25.6.
            if (vertical) tex.FillRect(i * Width / (float)n, 0, Width / (float)n + 1, Height, colors[i]);
            else tex.FillRect(0, i * Height / (float)n, Width, Height / (float)n + 1, colors[i]);
        }
        // Painted after the stripes to cover them. With thirteen flat stripes its height, about
        // 34.5 of 64, ends where the eighth begins.
        if (canton is { } k) tex.FillRect(0, 0, Width * 0.4f, Height * 7f / 13f, k);
        if (disc is { } d) tex.FillCircle(Width / 2f, Height / 2f, Height * 0.3f, d);
        tex.DrawRectOutline(0, 0, Width, Height, 2, new Color(0f, 0f, 0f, 0.35f));
        tex.Apply();
        return new Sprite(name, tex);
    }

    /// <summary>The picture of the last entry named <paramref name="name"/>; the first entry's when none is.</summary>
    public Sprite? GetFlagByName(string name)
    {
        // Searching from the end lets a later duplicate name win.
        for (int i = flags.Count - 1; i >= 0; i--)
            if (flags[i].FlagName == name) return flags[i].FlagSprite;
        return flags.Count > 0 ? flags[0].FlagSprite : null;
    }

    public string GetRandomFlagName() => flags.Count == 0 ? "" : flags[Random.Range(0, flags.Count)].FlagName;

    /// <summary>
    /// Draws independently of GetRandomFlagName, so the two results need not match; for a pair,
    /// pass the drawn name to GetFlagByName.
    /// </summary>
    public Sprite? GetRandomFlagSprite() => flags.Count == 0 ? null : flags[Random.Range(0, flags.Count)].FlagSprite;
}
