using System.Text.Json;
using Core.Data;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// The pieces of a level as content (content/data/pieces.json): the models of pick-ups, gates, traps, cannons, the
/// princess and decor (primitives in colours of the file's palette), and the kinds a level file may name: each
/// pick-up kind with its behaviour, model, trigger and defaults, each decor kind with its model. A new pick-up kind
/// that behaves like one of the five behaviours is one entry here; a new behaviour is one class and its line in
/// <see cref="LevelPiecesBuilder"/>. Read once per content folder, like the bot settings.
/// </summary>
public sealed class PieceCatalog
{
    public const string FileName = "pieces.json";

    private static (string path, PieceCatalog catalog)? _default;

    private readonly Dictionary<string, ModelTemplate> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PickupKindData> _pickups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ModelTemplate> _decor = new(StringComparer.Ordinal);

    public IReadOnlyCollection<PickupKindData> Pickups => _pickups.Values;
    public IReadOnlyCollection<string> DecorKinds => _decor.Keys;

    /// <summary>The catalog of the content folder in use, read when it is first asked for (again after the folder changed).</summary>
    public static PieceCatalog Default
    {
        get
        {
            var path = Path.Combine(Application.contentPath, "data", FileName);
            if (_default is { } d && d.path == path) return d.catalog;
            var catalog = Load(path);
            _default = (path, catalog);
            return catalog;
        }
    }

    public static PieceCatalog Load(string path)
    {
        var reader = new ContentReader(path);
        using var doc = reader.Parse(path);
        return Read(reader, doc.RootElement);
    }

    public static PieceCatalog Parse(string json, string file)
    {
        var reader = new ContentReader(file);
        using var doc = reader.ParseText(json);
        return Read(reader, doc.RootElement);
    }

    /// <summary>The model <paramref name="name"/>; a name the file lacks is a fault of the code asking for it.</summary>
    public ModelTemplate Model(string name) =>
        _models.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"{FileName} has no model \"{name}\"");

    public Mesh Mesh(string name) => Model(name).mesh;

    public PickupKindData? Pickup(string kind) => _pickups.GetValueOrDefault(kind);

    public Mesh? Decor(string kind) => _decor.TryGetValue(kind, out var m) ? m.mesh : null;

    /// <summary>The models the game's code draws by name; the file must hold each.</summary>
    public static readonly string[] Required =
        ["coin", "chest", "gift", "speed boost", "shield boost", "orb", "fence post", "fence bar", "cannon base", "cannon barrel", "cannon ball", "princess", "princess tower", "tree", "rock", "bush",
         "spikes plate", "spike", "flamethrower", "grinder", "grinder frame", "grinder road", "log", "trigger pad", "flame"];

    private static readonly string[] Keys = ["palette", "models", "pickups", "decor"];
    private static readonly string[] PickupKeys = ["kind", "behaviour", "model", "boostModels", "trigger", "lift", "spin", "bob", "cost", "respawnTime"];
    private static readonly string[] DecorKeys = ["kind", "model"];

    private static PieceCatalog Read(ContentReader r, JsonElement root)
    {
        r.Object(root, "file");
        r.KnownKeys(root, "file", Keys);
        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (r.Optional(root, "palette", out var p))
            foreach (var slot in r.Object(p, "palette").EnumerateObject())
                palette[slot.Name] = r.Colour(p, slot.Name, "palette", null);

        var c = new PieceCatalog();
        foreach (var model in r.ObjectOf(root, "models", "file").EnumerateObject())
            c._models[model.Name] = new ModelTemplate(model.Name, r.Parts(root.GetProperty("models"), model.Name, $"models \"{model.Name}\"", palette));
        foreach (var name in Required)
            if (!c._models.ContainsKey(name)) throw r.Fail("models", $"missing the model \"{name}\", which the game draws");

        int i = 0;
        foreach (var e in r.Array(root, "pickups", "file"))
        {
            var where = $"pickups[{i++}]";
            r.KnownKeys(r.Object(e, where), where, PickupKeys);
            var kind = r.String(e, "kind", where);
            var k = new PickupKindData
            {
                kind = kind,
                behaviour = r.Enum<PickupKind>(e, "behaviour", where),
                model = c.ModelNamed(r, e, "model", where),
                trigger = r.Float(e, "trigger", where, 0.1f, 10f),
                lift = r.Float(e, "lift", where, 0f, 10f, 0f),
                spin = r.Float(e, "spin", where, -3600f, 3600f, 0f),
                bob = r.Bool(e, "bob", where, false),
                cost = r.IntOr(e, "cost", where, 1, 0),
                respawnTime = r.Positive(e, "respawnTime", where, 25f),
            };
            if (r.Optional(e, "boostModels", out var boosts))
                foreach (var b in r.Object(boosts, where + ".boostModels").EnumerateObject())
                {
                    if (!System.Enum.TryParse<BoostType>(b.Name, out var type) || !System.Enum.IsDefined(type))
                        throw r.Fail(where + ".boostModels", $"\"{b.Name}\" is not one of {string.Join(", ", System.Enum.GetNames<BoostType>())}");
                    k.boostModels[type] = c.ModelNamed(r, boosts, b.Name, where + ".boostModels");
                }
            if (!c._pickups.TryAdd(kind, k)) throw r.Fail(where, $"the kind \"{kind}\" is listed twice");
        }

        i = 0;
        foreach (var e in r.Array(root, "decor", "file"))
        {
            var where = $"decor[{i++}]";
            r.KnownKeys(r.Object(e, where), where, DecorKeys);
            var kind = r.String(e, "kind", where);
            if (!c._decor.TryAdd(kind, c.ModelNamed(r, e, "model", where))) throw r.Fail(where, $"the kind \"{kind}\" is listed twice");
        }
        return c;
    }

    private ModelTemplate ModelNamed(ContentReader r, JsonElement e, string property, string where)
    {
        var name = r.String(e, property, where);
        return _models.TryGetValue(name, out var m) ? m : throw r.Fail(where, $"\"{property}\" names the model \"{name}\", which \"models\" does not hold");
    }
}

/// <summary>One kind of pick-up a level may name: its behaviour, model and the defaults of its numbers.</summary>
public sealed class PickupKindData
{
    public string kind = "";
    public PickupKind behaviour;
    public ModelTemplate? model;
    /// <summary>A boost's model by its type, where the type changes the look.</summary>
    public Dictionary<BoostType, ModelTemplate> boostModels = new();
    public float trigger = 1.1f;
    /// <summary>Height of the model above the ground.</summary>
    public float lift;
    /// <summary>Degrees a second the model turns about the vertical (0: still).</summary>
    public float spin;
    /// <summary>The model bobs up and down.</summary>
    public bool bob;
    public int cost = 1;
    public float respawnTime = 25f;

    public ModelTemplate ModelFor(BoostType type) => boostModels.TryGetValue(type, out var m) ? m : model!;
}
