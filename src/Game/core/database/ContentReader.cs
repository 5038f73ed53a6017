using System.Numerics;
using System.Text.Json;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>Reads the values of one content file, naming the file and the entry in every error.</summary>
internal sealed class ContentReader
{
    public ContentReader(string file) => File = file;

    public string File { get; }

    public ContentException Fail(string entry, string problem, Exception? inner = null) => new(File, entry, problem, inner);

    public JsonDocument Parse(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail("file", $"cannot be read ({e.Message})", e);
        }
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Fail($"line {e.LineNumber + 1}", $"not valid JSON ({e.Message})", e);
        }
    }

    public JsonElement Object(JsonElement e, string entry)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(entry, $"expected an object, found {Describe(e)}");
        return e;
    }

    public JsonElement Required(JsonElement obj, string property, string entry)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Fail(entry, $"expected an object, found {Describe(obj)}");
        if (!obj.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null)
            throw Fail(entry, $"missing \"{property}\"");
        return v;
    }

    public bool Optional(JsonElement obj, string property, out JsonElement value) =>
        obj.TryGetProperty(property, out value) && value.ValueKind != JsonValueKind.Null;

    public IEnumerable<JsonElement> Array(JsonElement obj, string property, string entry)
    {
        var v = Required(obj, property, entry);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(entry, $"\"{property}\" must be a list, found {Describe(v)}");
        return v.EnumerateArray();
    }

    public string String(JsonElement obj, string property, string entry)
    {
        var v = Required(obj, property, entry);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Fail(entry, $"\"{property}\" must be a non-empty text, found {Describe(v)}");
        return v.GetString()!;
    }

    public int Int(JsonElement obj, string property, string entry, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Required(obj, property, entry);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw Fail(entry, $"\"{property}\" must be a whole number, found {Describe(v)}");
        if (n < min || n > max) throw Fail(entry, $"\"{property}\" is {n}, outside {min}..{max}");
        return n;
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
        if (System.Enum.TryParse<TEnum>(text, true, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _))
            return value;
        throw Fail(entry, $"\"{property}\" is \"{text}\", not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    public Vector3 Vector(JsonElement obj, string property, string entry, Vector3 defaultValue, bool allowScalar = false)
    {
        if (!Optional(obj, property, out var v)) return defaultValue;
        if (allowScalar && v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw Fail(entry, $"\"{property}\" must be a list of three numbers, found {Describe(v)}");
        var a = v.EnumerateArray().Select(n => n.GetSingle()).ToArray();
        if (a.Any(f => !float.IsFinite(f))) throw Fail(entry, $"\"{property}\" holds a number out of range");
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>A colour "#RRGGBB" (or "#RRGGBBAA"), or "@slot" looked up in <paramref name="palette"/>.</summary>
    public Color Colour(JsonElement obj, string property, string entry, IReadOnlyDictionary<string, Color>? palette)
    {
        var text = String(obj, property, entry);
        if (text.StartsWith('@'))
        {
            if (palette is not null && palette.TryGetValue(text[1..], out var c)) return c;
            throw Fail(entry, $"\"{property}\" names the colour slot \"{text[1..]}\", which the palette does not define");
        }
        if (text.StartsWith('#') && Color.TryParseHtml(text, out var colour)) return colour;
        throw Fail(entry, $"\"{property}\" is \"{text}\", not a colour of the form #RRGGBB");
    }

    public List<ModelPart> Parts(JsonElement obj, string property, string entry, IReadOnlyDictionary<string, Color>? palette, bool required = true)
    {
        var parts = new List<ModelPart>();
        if (!required && !Optional(obj, property, out _)) return parts;
        int i = 0;
        foreach (var p in Array(obj, property, entry))
        {
            var at = $"{entry} part {i++}";
            Object(p, at);
            parts.Add(new ModelPart
            {
                shape = Enum<PrimitiveType>(p, "shape", at),
                position = Vector(p, "position", at, Vector3.Zero),
                rotation = Vector(p, "rotation", at, Vector3.Zero),
                scale = Vector(p, "scale", at, Vector3.One, allowScalar: true),
                color = Colour(p, p.TryGetProperty("colour", out _) ? "colour" : "color", at, palette),
            });
        }
        return parts;
    }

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

    public static string Label(string list, int index, string? name) =>
        name is null ? $"{list}[{index}]" : $"{list}[{index}] \"{name}\"";

}
