using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// The game's static content, read from content/data. A missing or malformed entry fails the load with a
/// <see cref="ContentException"/> naming the file and the entry.
/// <list type="bullet">
/// <item>castles.json: "models" (castle and fence models), "castles" (per castle type: "type", "model",
/// optional "fence" and "vip"), "stats" (per type and level 0..10: "type", "level", "freeHP", "occupiedHP",
/// "additionalHP", "damage", optional "model"/"fence" overrides), optional "cannons" (per model that carries
/// one: "model", "position", "detectionRadius", "delay", "moveSpeed", "explosionRadius"). Every type at every
/// level must be there.</item>
/// <item>skins.json: "figure" (the parts every skin shares, coloured through "@slot" names), "skins" ("name",
/// optional "vip", "palette" of slot colours, extra "parts"), "defaultSkin".</item>
/// <item>templates.json: the castle, leader and follower templates (<see cref="BattleTemplates"/>).</item>
/// <item>hats.json: "hats" ("name", optional "vip", "parts"; the origin is the crown of the head).</item>
/// </list>
/// A model part is { "shape": cube|sphere|cylinder|capsule|cone|plane, "position": [x, y, z], "rotation": [x, y, z]
/// (Euler degrees, optional), "scale": [x, y, z] or one number (optional), "color" (or "colour"): "#RRGGBB" }.
/// Names are progress-store keys: unique across the three files, and never one of the fixed keys.
/// The app reads it once at start and hands it to the scene builders; nothing keeps it process-wide.
/// </summary>
public sealed class GameContent
{
    public const string CastlesFile = "castles.json";
    public const string SkinsFile = "skins.json";
    public const string HatsFile = "hats.json";

    public required IReadOnlyList<CastleStats> CastleStats { get; init; }
    public required IReadOnlyList<SkinObject> Skins { get; init; }
    public required IReadOnlyList<SkinObject> Hats { get; init; }
    public required IReadOnlyList<SkinObject> CastleSkins { get; init; }
    public required ObjectsDatabase SkinModels { get; init; }
    public required ObjectsDatabase HatModels { get; init; }
    public required ModelTemplate DefaultSkin { get; init; }
    /// <summary>Castle and fence models by name.</summary>
    public required IReadOnlyDictionary<string, ModelTemplate> CastleModels { get; init; }
    /// <summary>The castle, leader and follower templates of templates.json.</summary>
    public required BattleTemplates Templates { get; init; }
    /// <summary>The castle models that carry a cannon, by model name.</summary>
    public required IReadOnlyDictionary<string, CannonMount> Cannons { get; init; }

    public static GameContent Load(string contentPath)
    {
        var dir = Path.Combine(contentPath, "data");
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var (castleModels, castleSkins, stats, cannons) = ReadCastles(Path.Combine(dir, CastlesFile), names);
        var (skins, skinModels, defaultSkin) = ReadSkins(Path.Combine(dir, SkinsFile), names);
        var (hats, hatModels) = ReadHats(Path.Combine(dir, HatsFile), names);
        return new GameContent
        {
            CastleStats = stats,
            Skins = skins,
            Hats = hats,
            CastleSkins = castleSkins,
            SkinModels = skinModels,
            HatModels = hatModels,
            DefaultSkin = defaultSkin,
            CastleModels = castleModels,
            Templates = BattleTemplates.Load(contentPath),
            Cannons = cannons,
        };
    }

    // Names are keys in the progress store: they must be unique and must not be a fixed key.
    private static readonly HashSet<string> FixedKeys = typeof(ProgressKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Suffix", StringComparison.Ordinal) && f.Name != nameof(ProgressKeys.SdkPrefix))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet(StringComparer.Ordinal);

    private static string ClaimName(ContentReader r, JsonElement obj, string entryList, int index, Dictionary<string, string> names)
    {
        var entry = ContentReader.Label(entryList, index, null);
        var name = r.String(obj, "name", entry);
        entry = ContentReader.Label(entryList, index, name);
        if (FixedKeys.Contains(name) || name.StartsWith(ProgressKeys.SdkPrefix, StringComparison.Ordinal))
            throw r.Fail(entry, $"the name \"{name}\" is taken by a progress key");
        if (names.TryGetValue(name, out var where))
            throw r.Fail(entry, $"the name \"{name}\" is already used by {where}");
        names[name] = $"{r.File} {entry}";
        return name;
    }

    private static (Dictionary<string, ModelTemplate>, List<SkinObject>, List<CastleStats>, Dictionary<string, CannonMount>) ReadCastles(string path, Dictionary<string, string> names)
    {
        var r = new ContentReader(Path.Combine("data", CastlesFile));
        using var doc = r.Parse(path);
        var root = r.Object(doc.RootElement, "top level");

        var models = new Dictionary<string, ModelTemplate>(StringComparer.Ordinal);
        int i = 0;
        foreach (var m in r.Array(root, "models", "top level"))
        {
            var name = ClaimName(r, r.Object(m, ContentReader.Label("models", i, null)), "models", i, names);
            models[name] = new ModelTemplate(name, NonEmpty(r, r.Parts(m, "parts", ContentReader.Label("models", i, name), null), ContentReader.Label("models", i, name)));
            i++;
        }

        ModelTemplate Model(JsonElement obj, string property, string entry)
        {
            var name = r.String(obj, property, entry);
            return models.TryGetValue(name, out var model) ? model : throw r.Fail(entry, $"\"{property}\" names the model \"{name}\", which \"models\" does not define");
        }

        var byType = new Dictionary<CastleType, (ModelTemplate model, ModelTemplate? fence)>();
        var skins = new List<SkinObject>();
        i = 0;
        foreach (var c in r.Array(root, "castles", "top level"))
        {
            var entry = ContentReader.Label("castles", i++, null);
            r.Object(c, entry);
            var type = r.Enum<CastleType>(c, "type", entry);
            entry = $"{entry} ({type})";
            if (byType.ContainsKey(type)) throw r.Fail(entry, $"{type} is listed twice");
            var model = Model(c, "model", entry);
            var fence = r.Optional(c, "fence", out _) ? Model(c, "fence", entry) : null;
            byType[type] = (model, fence);
            skins.Add(new SkinObject(model, SkinType.Castle, r.Bool(c, "vip", entry, false)));
        }
        foreach (var type in Enum.GetValues<CastleType>())
            if (!byType.ContainsKey(type)) throw r.Fail("castles", $"no castle for the type {type}");

        var stats = new List<CastleStats>();
        var seen = new HashSet<(CastleType, CastleLevel)>();
        i = 0;
        foreach (var s in r.Array(root, "stats", "top level"))
        {
            var entry = ContentReader.Label("stats", i++, null);
            r.Object(s, entry);
            var type = r.Enum<CastleType>(s, "type", entry);
            var level = (CastleLevel)r.Int(s, "level", entry, 0, (int)CastleLevel.Ten);
            entry = $"{entry} ({type} level {(int)level})";
            if (!seen.Add((type, level))) throw r.Fail(entry, "listed twice");
            var (model, fence) = byType[type];
            var free = r.Int(s, "freeHP", entry, 1);
            var occupied = r.Int(s, "occupiedHP", entry, 1);
            stats.Add(new CastleStats($"{type}CastleStats{(int)level}")
            {
                castleType = type,
                _castleLevel = level,
                FreeCastleHP = free,
                OccupiedCastleHP = occupied,
                AdditionalCastleHP = r.Int(s, "additionalHP", entry, 0),
                Damage = r.Int(s, "damage", entry, 0),
                CastleModel = r.Optional(s, "model", out _) ? Model(s, "model", entry) : model,
                CastleFence = r.Optional(s, "fence", out _) ? Model(s, "fence", entry) : fence,
            });
        }
        foreach (var type in Enum.GetValues<CastleType>())
            foreach (var level in Enum.GetValues<CastleLevel>())
                if (!seen.Contains((type, level))) throw r.Fail("stats", $"no entry for {type} at level {(int)level}");
        return (models, skins, stats, ReadCannons(r, root, models));
    }

    private static Dictionary<string, CannonMount> ReadCannons(ContentReader r, JsonElement root, Dictionary<string, ModelTemplate> models)
    {
        var result = new Dictionary<string, CannonMount>(StringComparer.Ordinal);
        if (!r.Optional(root, "cannons", out _)) return result;
        int i = 0;
        foreach (var e in r.Array(root, "cannons", "top level"))
        {
            var entry = ContentReader.Label("cannons", i++, null);
            r.Object(e, entry);
            var model = r.String(e, "model", entry);
            entry = ContentReader.Label("cannons", i - 1, model);
            if (!models.ContainsKey(model)) throw r.Fail(entry, $"\"model\" names the model \"{model}\", which \"models\" does not define");
            if (result.ContainsKey(model)) throw r.Fail(entry, $"the model \"{model}\" carries two cannons");
            result[model] = new CannonMount
            {
                model = model,
                position = r.Vector(e, "position", entry, new Vector3(0f, 4f, 0f)),
                detectionRadius = Positive(r, e, "detectionRadius", entry, 9f),
                delay = Positive(r, e, "delay", entry, 2.5f),
                moveSpeed = Positive(r, e, "moveSpeed", entry, 14f),
                explosionRadius = Positive(r, e, "explosionRadius", entry, 2.5f),
            };
        }
        return result;
    }

    private static float Positive(ContentReader r, JsonElement e, string property, string entry, float fallback)
    {
        if (!r.Optional(e, property, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !(f > 0f) || !float.IsFinite(f))
            throw r.Fail(entry, $"\"{property}\" must be a number above 0");
        return f;
    }

    private static (List<SkinObject>, ObjectsDatabase, ModelTemplate) ReadSkins(string path, Dictionary<string, string> names)
    {
        var r = new ContentReader(Path.Combine("data", SkinsFile));
        using var doc = r.Parse(path);
        var root = r.Object(doc.RootElement, "top level");
        var skins = new List<SkinObject>();
        var models = new ObjectsDatabase("SkinsDatabase");
        int i = 0;
        foreach (var s in r.Array(root, "skins", "top level"))
        {
            var name = ClaimName(r, r.Object(s, ContentReader.Label("skins", i, null)), "skins", i, names);
            var entry = ContentReader.Label("skins", i++, name);
            var palette = Palette(r, s, entry);
            // Every skin dresses the shared figure; its own parts are added on top.
            var parts = r.Parts(root, "figure", $"figure (for {entry})", palette);
            parts.AddRange(r.Parts(s, "parts", entry, palette, required: false));
            var model = new ModelTemplate(name, parts);
            models.Opjects.Add(model);
            skins.Add(new SkinObject(model, SkinType.Skin, r.Bool(s, "vip", entry, false)));
        }
        if (skins.Count == 0) throw r.Fail("skins", "the list is empty");
        var defaultName = r.String(root, "defaultSkin", "top level");
        var defaultSkin = models.Opjects.FirstOrDefault(m => m.name == defaultName)
            ?? throw r.Fail("defaultSkin", $"names the skin \"{defaultName}\", which \"skins\" does not define");
        return (skins, models, defaultSkin);
    }

    private static (List<SkinObject>, ObjectsDatabase) ReadHats(string path, Dictionary<string, string> names)
    {
        var r = new ContentReader(Path.Combine("data", HatsFile));
        using var doc = r.Parse(path);
        var root = r.Object(doc.RootElement, "top level");
        var hats = new List<SkinObject>();
        var models = new ObjectsDatabase("HatsDatabase");
        int i = 0;
        foreach (var h in r.Array(root, "hats", "top level"))
        {
            var name = ClaimName(r, r.Object(h, ContentReader.Label("hats", i, null)), "hats", i, names);
            var entry = ContentReader.Label("hats", i++, name);
            var model = new ModelTemplate(name, NonEmpty(r, r.Parts(h, "parts", entry, Palette(r, h, entry)), entry));
            models.Opjects.Add(model);
            hats.Add(new SkinObject(model, SkinType.Hat, r.Bool(h, "vip", entry, false)));
        }
        // Rivals wear a random hat other than the player's.
        if (hats.Count < 2) throw r.Fail("hats", "at least two hats are needed");
        return (hats, models);
    }

    private static Dictionary<string, Color> Palette(ContentReader r, JsonElement obj, string entry)
    {
        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (!r.Optional(obj, "palette", out var p)) return palette;
        r.Object(p, $"{entry} palette");
        foreach (var slot in p.EnumerateObject())
        {
            var colour = r.Colour(p, slot.Name, $"{entry} palette", null);
            palette[slot.Name] = colour;
        }
        return palette;
    }

    private static List<ModelPart> NonEmpty(ContentReader r, List<ModelPart> parts, string entry) =>
        parts.Count > 0 ? parts : throw r.Fail(entry, "\"parts\" is empty");
}
