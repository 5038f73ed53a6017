/*
 * Turns JSON text into checked values for content loaders such as GameContent. A loader makes one
 * reader per file, gets a JsonDocument from Parse, checks its root with Object, then walks lists
 * with Array and reads fields through the typed getters. The getters rest on Required, which
 * refuses an absent or null property, or on Optional, which reports it as not there. Fail builds
 * the error from the stored file name and the entry label that the caller passes along. That name
 * is the reader's only state, so values can be read in any order until the caller disposes the
 * document.
 */
using System.Numerics;
using System.Text.Json;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// The one reader of the files under content/: reads the values of one file and checks their kinds and ranges,
/// failing with a <see cref="ContentException"/> that names the file and the entry.
/// </summary>
public sealed class ContentReader
{
    /// <summary>
    /// The name is a label for error messages; nothing is opened here, and Parse takes the real
    /// path separately.
    /// </summary>
    public ContentReader(string file) => File = file;

    public string File { get; }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers write "throw Fail(...)", which
    /// also works inside a conditional or ?? expression and lets the compiler see that the path
    /// ends.
    /// </summary>
    public ContentException Fail(string entry, string problem, Exception? inner = null) => new(File, entry, problem, inner);

    /// <summary>Reads and parses the file at <paramref name="path"/>; a missing file fails as "not found".</summary>
    public JsonDocument Parse(string path)
    {
        string text;
        try
        {
            // The full name is needed because File alone means this class's own property.
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types derive from IOException, so this clause must stay ahead of the
            // broader one, or a missing file would be reported as "cannot be read".
            throw Fail("file", "not found", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail("file", $"cannot be read ({e.Message})", e);
        }
        return ParseText(text);
    }

    /// <summary>Parses content text that did not come from <see cref="File"/> on disk (tests, tools).</summary>
    public JsonDocument ParseText(string text)
    {
        try
        {
            // Content files may hold comments and trailing commas, which strict JSON forbids. The
            // caller owns the returned document and must finish reading its elements before
            // disposing it.
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Fail($"line {e.LineNumber + 1}", $"not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>
    /// Returns the element it was given, so the check can be wrapped around an argument. Run it on
    /// a list item before Optional, whose lookup throws InvalidOperationException on anything but
    /// an object.
    /// </summary>
    public JsonElement Object(JsonElement e, string entry)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(entry, $"expected an object, found {Describe(e)}");
        return e;
    }

    public JsonElement Required(JsonElement obj, string property, string entry)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Fail(entry, $"expected an object, found {Describe(obj)}");
        // An explicit null counts as missing. Property names match by exact case, and of duplicate
        // properties the last one is taken.
        if (!obj.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null)
            throw Fail(entry, $"missing \"{property}\"");
        return v;
    }

    /// <summary>
    /// False covers both absent and null, so writing null in a file selects the default. The value
    /// is meaningful only when the result is true.
    /// </summary>
    public bool Optional(JsonElement obj, string property, out JsonElement value) =>
        obj.TryGetProperty(property, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// The checks run at the call, not at the first step of the enumeration, because this is not an
    /// iterator method.
    /// </summary>
    public IEnumerable<JsonElement> Array(JsonElement obj, string property, string entry)
    {
        var v = Required(obj, property, entry);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(entry, $"\"{property}\" must be a list, found {Describe(v)}");
        // The property name doubles as the key into ContentLimits, so renaming a list in the files
        // changes its bound: "skins" has its own built-in limit, while "parts" is not named there
        // and gets the default. A list exactly at its bound passes.
        if (v.GetArrayLength() is var count && count > ContentLimits.MaxEntries(property))
            throw Fail(entry, $"\"{property}\" holds {count} entries, more than the {ContentLimits.MaxEntries(property)} it may");
        return v.EnumerateArray();
    }

    /// <summary>The list <paramref name="property"/>, or no items when it is absent or null.</summary>
    public IEnumerable<JsonElement> OptionalArray(JsonElement obj, string property, string entry) =>
        Optional(obj, property, out _) ? Array(obj, property, entry) : System.Array.Empty<JsonElement>();

    /// <summary>The object <paramref name="property"/> of <paramref name="obj"/>.</summary>
    public JsonElement ObjectOf(JsonElement obj, string property, string entry)
    {
        var v = Required(obj, property, entry);
        if (v.ValueKind != JsonValueKind.Object) throw Fail(entry, $"\"{property}\" must be an object, found {Describe(v)}");
        return v;
    }

    public string String(JsonElement obj, string property, string entry)
    {
        var v = Required(obj, property, entry);
        // Text made up of spaces alone is refused too, but accepted text is returned untrimmed.
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Fail(entry, $"\"{property}\" must be a non-empty text, found {Describe(v)}");
        return v.GetString()!;
    }

    /// <summary>A text, or null when it is absent, null or empty.</summary>
    public string? OptionalString(JsonElement obj, string property, string entry)
    {
        if (!Optional(obj, property, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(entry, $"\"{property}\" must be a text or null, found {Describe(v)}");
        var text = v.GetString()!;
        return text.Length == 0 ? null : text;
    }

    public int Int(JsonElement obj, string property, string entry, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Required(obj, property, entry);
        // TryGetInt32 fails on a fraction such as 1.5 and on a value beyond 32 bits such as
        // 3000000000, so both are reported as not whole numbers.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw Fail(entry, $"\"{property}\" must be a whole number, found {Describe(v)}");
        // Both bounds are inclusive. A level of 11 read with 0..10 gives "outside 0..10"; a freeHP
        // of 0 read with a minimum of 1 gives "it must be at least 1".
        if (n < min || n > max) throw Fail(entry, $"\"{property}\" is {n}, {Range(min, max)}");
        return n;
    }

    /// <summary>A whole number within <paramref name="min"/>..<paramref name="max"/>, or <paramref name="defaultValue"/> when absent.</summary>
    public int IntOr(JsonElement obj, string property, string entry, int defaultValue, int min = int.MinValue, int max = int.MaxValue) =>
        Optional(obj, property, out _) ? Int(obj, property, entry, min, max) : defaultValue;

    /// <summary>A finite number within <paramref name="min"/>..<paramref name="max"/>; <paramref name="defaultValue"/> when absent, if given.</summary>
    public float Float(JsonElement obj, string property, string entry, float min = float.MinValue, float max = float.MaxValue, float? defaultValue = null)
    {
        // The fallback is returned as it is, without the range check below. With no default given,
        // an absent property goes on to Required and fails.
        if (defaultValue is { } fallback && !Optional(obj, property, out _)) return fallback;
        var v = Required(obj, property, entry);
        // A number too large for a float, such as 1e50, reads as infinity, so the finite check is
        // what stops it.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
            throw Fail(entry, $"\"{property}\" must be a number, found {Describe(v)}");
        float f = v.GetSingle();
        if (f < min || f > max) throw Fail(entry, $"\"{property}\" is {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {FloatRange(min, max)}");
        return f;
    }

    /// <summary>
    /// A bound left at its float extreme means no limit on that side, so the message names just the
    /// side that was set. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string FloatRange(float min, float max)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return max >= float.MaxValue ? $"it must be at least {min.ToString(culture)}"
            : min <= float.MinValue ? $"it must be at most {max.ToString(culture)}"
            : $"outside {min.ToString(culture)}..{max.ToString(culture)}";
    }

    /// <summary>A number above zero (a size, a time, a radius); <paramref name="defaultValue"/> when absent, if given.</summary>
    public float Positive(JsonElement obj, string property, string entry, float? defaultValue = null)
    {
        // The default passes through the same test below, so a default of zero or less fails as
        // well.
        float f = Float(obj, property, entry, defaultValue: defaultValue);
        if (f <= 0f) throw Fail(entry, $"\"{property}\" is {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}, it must be above 0");
        return f;
    }

    /// <summary>A true or false that must be there.</summary>
    public bool Bool(JsonElement obj, string property, string entry)
    {
        // Called for its failure on an absent or null property; the false passed on the next line
        // is therefore never the result.
        Required(obj, property, entry);
        return Bool(obj, property, entry, false);
    }

    public bool Bool(JsonElement obj, string property, string entry, bool defaultValue)
    {
        if (!Optional(obj, property, out var v)) return defaultValue;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail(entry, $"\"{property}\" must be true or false, found {Describe(v)}");
        return v.GetBoolean();
    }

    public TEnum Enum<TEnum>(JsonElement obj, string property, string entry) where TEnum : struct, System.Enum
    {
        var text = String(obj, property, entry);
        // TryParse ignores case but also accepts digits. IsDefined refuses numbers that match no
        // member, and the int test refuses the rest, so "1" fails even where a member has that
        // value and files must use names.
        if (System.Enum.TryParse<TEnum>(text, true, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _))
            return value;
        throw Fail(entry, $"\"{property}\" is \"{text}\", not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    public Vector3 Vector(JsonElement obj, string property, string entry, Vector3 defaultValue, bool allowScalar = false)
    {
        if (!Optional(obj, property, out var v)) return defaultValue;
        // With allowScalar, one number fills all three axes: a scale of 2 becomes (2, 2, 2).
        if (allowScalar && v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
        var a = Numbers(v, $"\"{property}\"", entry, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>A point [x, y, z] that must be there.</summary>
    public Vector3 Vector(JsonElement obj, string property, string entry) =>
        Point(Required(obj, property, entry), $"\"{property}\"", entry);

    /// <summary>The point [x, y, z] <paramref name="v"/>, called <paramref name="what"/> in errors.</summary>
    public Vector3 Point(JsonElement v, string what, string entry)
    {
        var a = Numbers(v, what, entry, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>A pair [x, y] that must be there.</summary>
    public Vector2 Vector2(JsonElement obj, string property, string entry)
    {
        var a = Numbers(Required(obj, property, entry), $"\"{property}\"", entry, 2);
        return new Vector2(a[0], a[1]);
    }

    private float[] Numbers(JsonElement v, string what, string entry, int count)
    {
        // The kind is tested first because GetArrayLength throws on anything but a list. The
        // wording knows two and three, so another count needs a new message.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw Fail(entry, $"{what} must be a list of {(count == 2 ? "two" : "three")} numbers, found {Describe(v)}");
        var a = v.EnumerateArray().Select(n => n.GetSingle()).ToArray();
        if (a.Any(f => !float.IsFinite(f))) throw Fail(entry, $"{what} holds a number out of range");
        return a;
    }

    /// <summary>A colour "#RRGGBB" (or "#RRGGBBAA"), or "@slot" looked up in <paramref name="palette"/>.</summary>
    public Color Colour(JsonElement obj, string property, string entry, IReadOnlyDictionary<string, Color>? palette)
    {
        var text = String(obj, property, entry);
        if (text.StartsWith('@'))
        {
            // A slot is looked up without its "@", by the palette's own comparer. A null palette
            // makes any slot fail, which is how GameContent keeps one palette slot from naming
            // another.
            if (palette is not null && palette.TryGetValue(text[1..], out var c)) return c;
            throw Fail(entry, $"\"{property}\" names the colour slot \"{text[1..]}\", which the palette does not define");
        }
        if (text.StartsWith('#') && Color.TryParseHtml(text, out var colour)) return colour;
        throw Fail(entry, $"\"{property}\" is \"{text}\", not a colour of the form #RRGGBB");
    }

    /// <summary>
    /// Parts keep their order in the file and are labelled from zero, as in "entry part 0". With
    /// required false, an absent list gives an empty one; a list that is present but empty also
    /// passes, so a caller that needs parts must check the count.
    /// </summary>
    public List<ModelPart> Parts(JsonElement obj, string property, string entry, IReadOnlyDictionary<string, Color>? palette, bool required = true)
    {
        var parts = new List<ModelPart>();
        if (!required && !Optional(obj, property, out _)) return parts;
        int i = 0;
        foreach (var p in Array(obj, property, entry))
        {
            var at = $"{entry} part {i++}";
            // Must come before the fields are read, since the TryGetProperty call for the colour
            // throws on a part that is not an object.
            Object(p, at);
            parts.Add(new ModelPart
            {
                shape = Enum<PrimitiveType>(p, "shape", at),
                position = Vector(p, "position", at, Vector3.Zero),
                rotation = Vector(p, "rotation", at, Vector3.Zero),
                scale = Vector(p, "scale", at, Vector3.One, allowScalar: true),
                color = Colour(p, p.TryGetProperty("colour", out _) ? "colour" : "color", at, palette),
                owner = Bool(p, "owner", at, false),
            });
        }
        return parts;
    }

    /// <summary>
    /// Double holds each int exactly, so the limits print unchanged.
    /// </summary>
    private static string Range(double min, double max) =>
        max >= int.MaxValue ? $"it must be at least {min}" : min <= int.MinValue ? $"it must be at most {max}" : $"outside {min}..{max}";

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// The index counts from zero, giving skins[3] for the fourth item. Callers pass a null name
    /// until the name itself has been read.
    /// </summary>
    public static string Label(string list, int index, string? name) =>
        name is null ? $"{list}[{index}]" : $"{list}[{index}] \"{name}\"";

    /// <summary>
    /// Refuses every key of <paramref name="obj"/> outside <paramref name="known"/>, naming the nearest known key,
    /// so that a typo fails at load rather than being passed over as an absent value.
    /// </summary>
    public void KnownKeys(JsonElement obj, string entry, IReadOnlyCollection<string> known)
    {
        // A value of another kind passes quietly here; refusing it is left to Object or Required.
        if (obj.ValueKind != JsonValueKind.Object) return;
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name)) throw UnknownKey(entry, p.Name, known);
    }

    /// <summary>The fault of an unknown key: "unknown key "capp" (did you mean "cap"?)".</summary>
    public ContentException UnknownKey(string entry, string key, IReadOnlyCollection<string> known)
    {
        // Returns the fault without throwing it. When no key is close enough, the message lists
        // the known keys in ordinal order, so it reads the same on each run.
        var nearest = Nearest(key, known);
        return Fail(entry, nearest is null
            ? $"unknown key \"{key}\" (known keys: {string.Join(", ", known.Order(StringComparer.Ordinal))})"
            : $"unknown key \"{key}\" (did you mean \"{nearest}\"?)");
    }

    /// <summary>The known key a few edits from <paramref name="key"/> (case aside), or null when none is near.</summary>
    public static string? Nearest(string key, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = EditDistance(key.ToUpperInvariant(), k.ToUpperInvariant());
            // The strict comparison keeps the first of several equally near keys.
            if (d < bestDistance) (best, bestDistance) = (k, d);
        }
        // Two edits are allowed for keys of up to eight letters, then a third of the length: a key
        // of 12 letters may differ by four.
        return best is not null && bestDistance <= Math.Max(2, key.Length / 3) ? best : null;
    }

    /// <summary>
    /// Levenshtein distance kept in a single row: after pass i, row[j] is the fewest insertions,
    /// deletions and substitutions that turn the first i letters of a into the first j of b. For
    /// "CAPP" and "CAP" the row goes from 0 1 2 3 to 4 3 2 1, so the distance is 1.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // The old row[j] is saved before it is overwritten, because the next column needs
                // it as its diagonal.
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
