using System.Numerics;
using System.Text.Json;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// The castle models that carry a cannon, from the "cannons" list of castles.json: each names a model
/// and where the cannon sits on it, with its reach, reload time and shot. A model copied for a castle
/// gets its cannon here.
/// </summary>
public static class CannonMounts
{
    public sealed class Mount
    {
        public string model = "";
        public Vector3 position;
        public float detectionRadius = 9f;
        public float delay = 2.5f;
        public float moveSpeed = 14f;
        public float explosionRadius = 2.5f;
    }

    private static Dictionary<string, Mount>? _mounts;
    private static string? _loadedFrom;

    /// <summary>Builds the cannon of a mount (set by the level builder, which owns the meshes).</summary>
    public static Func<Mount, Transform, Cannon>? Factory { get; set; }

    /// <summary>The mounts of the content at <see cref="Application.contentPath"/>.</summary>
    public static IReadOnlyDictionary<string, Mount> Current
    {
        get
        {
            var path = Application.contentPath;
            if (_mounts is null || _loadedFrom != path)
            {
                // Without castle content (a hand-built test battle) no model carries a cannon.
                _mounts = File.Exists(Path.Combine(path, "data", GameContent.CastlesFile))
                    ? Load(path, GameContent.Current.CastleModels)
                    : new Dictionary<string, Mount>();
                _loadedFrom = path;
            }
            return _mounts;
        }
    }

    public static bool Carries(ModelTemplate? model) => model is not null && Current.ContainsKey(model.name);

    /// <summary>Reads the "cannons" list; a mount naming no model fails naming the file and the entry.</summary>
    public static Dictionary<string, Mount> Load(string contentPath, IReadOnlyDictionary<string, ModelTemplate> models)
    {
        var file = Path.Combine("data", GameContent.CastlesFile);
        var r = new ContentReader(file);
        var result = new Dictionary<string, Mount>(StringComparer.Ordinal);
        using var doc = r.Parse(Path.Combine(contentPath, "data", GameContent.CastlesFile));
        var root = r.Object(doc.RootElement, "top level");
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
            var m = new Mount
            {
                model = model,
                position = r.Vector(e, "position", entry, new Vector3(0f, 4f, 0f)),
                detectionRadius = Positive(r, e, "detectionRadius", entry, 9f),
                delay = Positive(r, e, "delay", entry, 2.5f),
                moveSpeed = Positive(r, e, "moveSpeed", entry, 14f),
                explosionRadius = Positive(r, e, "explosionRadius", entry, 2.5f),
            };
            result[model] = m;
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

    /// <summary>Puts the cannon of <paramref name="template"/> (if it carries one) on its copy <paramref name="piece"/>.</summary>
    public static void Attach(ModelTemplate template, GameObject piece)
    {
        if (Factory is null) return;
        IReadOnlyDictionary<string, Mount> mounts;
        try
        {
            mounts = Current;
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            // The level load has checked the list already; a castle outside a level carries no cannon.
            Log.Warning("castle cannons: " + e.Message);
            return;
        }
        if (mounts.TryGetValue(template.name, out var mount)) Factory(mount, piece.transform);
    }

    /// <summary>Forgets the loaded mounts (tests that swap the content).</summary>
    public static void Reset() => _mounts = null;
}
