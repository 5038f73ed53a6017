using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Data;
using Game.Level;

namespace Game.Editor;

/// <summary>
/// A level file open in the editor: its JSON tree, edited in place, so that keys keep their order and the values
/// nobody touched keep the text they were written with. Every edit goes through <see cref="Edit"/>, which
/// keeps the state before it for undo.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly List<string> _undo = new();
    private readonly List<string> _redo = new();

    private LevelDocument(string name, string path, JsonObject root)
    {
        Name = name;
        Path = path;
        Root = root;
    }

    /// <summary>The most steps undo keeps; a level's text is a few kilobytes.</summary>
    public const int UndoDepth = 200;

    public string Name { get; }
    public string Path { get; }
    public JsonObject Root { get; private set; }

    /// <summary>Changed since it was opened or last saved.</summary>
    public bool Dirty { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Opens a level's text; a text that is no JSON object fails as the reader would put it.</summary>
    public static LevelDocument Parse(string name, string path, string text)
    {
        var reader = new ContentReader(path);
        using (reader.ParseText(text)) { }
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (node is not JsonObject root) throw reader.Fail("level", "expected an object");
        return new LevelDocument(name, path, root);
    }

    /// <summary>The text the file is saved as: two-space indents, one value a line, like the shipped files.</summary>
    public string Text() => Root.ToJsonString(Indented);

    /// <summary>Reads the document through the game's own level reader; throws its fault when it would refuse it.</summary>
    public LevelSceneData Check() => LevelSceneReader.Parse(Text(), Path);

    /// <summary>Runs one edit, keeping the state before it for undo.</summary>
    public void Edit(Action<JsonObject> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var before = Root.ToJsonString();
        change(Root);
        if (Root.ToJsonString() == before) return;
        _undo.Add(before);
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
        Dirty = true;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>Marks what is on disk as matching the document.</summary>
    public void MarkSaved() => Dirty = false;

    private bool Step(List<string> from, List<string> to)
    {
        if (from.Count == 0) return false;
        to.Add(Root.ToJsonString());
        var state = from[^1];
        from.RemoveAt(from.Count - 1);
        Root = JsonNode.Parse(state)!.AsObject();
        Dirty = true;
        return true;
    }

    /// <summary>The list <paramref name="key"/> of the level, made when absent.</summary>
    public JsonArray List(string key)
    {
        if (Root[key] is JsonArray a) return a;
        var made = new JsonArray();
        Root[key] = made;
        return made;
    }

    // ---- values of an entry ----

    /// <summary>Reads [x, y, z] (0s where the value is missing or not a number).</summary>
    public static Vector3 Point(JsonNode? node)
    {
        if (node is not JsonArray a || a.Count != 3) return Vector3.Zero;
        return new Vector3(Number(a[0]), Number(a[1]), Number(a[2]));
    }

    public static JsonArray PointNode(Vector3 p) => new(Round(p.X), Round(p.Y), Round(p.Z));

    public static float Number(JsonNode? node, float fallback = 0f)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return fallback;
        // A value read from the file converts to any number; one the editor wrote keeps the type it was made with.
        if (v.TryGetValue<double>(out var d)) return (float)d;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<float>(out var f)) return f;
        return fallback;
    }

    /// <summary>Numbers are kept to two decimals, as a designer writes them.</summary>
    public static JsonNode Round(float f)
    {
        double r = Math.Round(f, 2, MidpointRounding.AwayFromZero);
        if (r == Math.Floor(r) && Math.Abs(r) < 1e9) return JsonValue.Create((long)r);
        return JsonValue.Create(r);
    }

    public static string Text(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
