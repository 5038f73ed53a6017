/*
 * Turns a palette item and a clicked point into JSON entries and puts them into the level. Place
 * calls the item's Make, which reads the root to find unused names but does not change it, then
 * stores the result: the princess under her own key, other pieces at the end of their list. The
 * EditorPiece it returns lets the caller find the new entry again. EditorPreview also calls Make,
 * on an empty root, so a Make has to work with no lists present.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Battle;

namespace Game.Editor;

/// <summary>
/// What the editor can place: each item is the entry it writes into the level file, at the point clicked,
/// with names and ids that the level does not use yet. A gate is placed as a pair, side by side.
/// </summary>
public sealed class EditorPalette
{
    /// <summary>
    /// List is the level file's key for the entries and also selects how EditorPreview draws them.
    /// Make returns the entries unattached; Place adds them.
    /// </summary>
    public sealed record Item(string Label, string List, Func<JsonObject, Vector3, JsonObject[]> Make);

    /// <summary>
    /// The lambdas build new nodes at each call, since a JsonNode can have one parent at most.
    /// Extra points are offsets from the click: a grinder placed at x 10 gets a path from 4 to 16.
    /// </summary>
    public static readonly IReadOnlyList<Item> Items =
    [
        new("Castle", "castles", (root, p) => [Obj(("name", Free(root, "castles", "name", "Castle_")), ("type", "Castle"), ("level", 1), ("position", At(p)), ("rotationY", 0), ("hpRecoveryCooldown", 1.5))]),
        new("Rival", "leaders", (root, p) => [Rival(root, p, boss: false)]),
        new("Boss", "leaders", (root, p) => [Rival(root, p, boss: true)]),
        new("Coin", "pickups", (_, p) => [Obj(("kind", "Coin"), ("position", At(p)), ("respawnTime", 12))]),
        new("Chest", "pickups", (_, p) => [Obj(("kind", "TreasureChest"), ("position", At(p)), ("cost", 25), ("respawnTime", 40))]),
        new("Speed", "pickups", (_, p) => [Obj(("kind", "Boost"), ("boostType", "SpeedBoost"), ("position", At(p)), ("boostTime", 5), ("boostStrength", 10), ("respawnTime", 30))]),
        new("Shield", "pickups", (_, p) => [Obj(("kind", "Boost"), ("boostType", "Immortality"), ("position", At(p)), ("boostTime", 5), ("boostStrength", 10), ("respawnTime", 30))]),
        new("Orb", "pickups", (_, p) => [Obj(("kind", "Multiplier"), ("multiplieType", "Add"), ("position", At(p)), ("playerMultiplie", 10), ("enemyMultiplie", 10), ("respawnTime", 25))]),
        new("Gift", "pickups", (_, p) => [Obj(("kind", "Gift"), ("position", At(p)))]),
        new("Gates", "fences", Gates),
        new("Spikes", "traps", (_, p) => [Obj(("kind", "Spikes"), ("position", At(p)), ("size", new JsonArray(4, 3)), ("hidingTime", 3), ("showingTime", 2))]),
        new("Flames", "traps", (_, p) => [Obj(("kind", "Flamethrower"), ("position", At(p)), ("workingTime", 2.5), ("trigger", Obj(("position", At(p + new Vector3(-4f, 0f, -4f))), ("radius", 1.8))))]),
        new("Grinder", "traps", (_, p) => [Obj(("kind", "RollingGrinder"), ("path", new JsonArray(At(p + new Vector3(-6f, 0f, 0f)), At(p + new Vector3(6f, 0f, 0f)))), ("trigger", Obj(("position", At(p + new Vector3(0f, 0f, -4f))), ("radius", 2))))]),
        new("Log", "traps", (_, p) => [Obj(("kind", "MovingObstacle"), ("position", At(p)), ("size", new JsonArray(4, 1.2)), ("zEnd", LevelDocument.Round(p.Z + 20f)))]),
        new("Princess", EditorPiece.PrincessKey, (_, p) => [Obj(("position", At(p)), ("secondPoint", At(p + new Vector3(0f, 0f, 4f))))]),
        new("Tree", "decor", (_, p) => [Decor("tree", p)]),
        new("Rock", "decor", (_, p) => [Decor("rock", p)]),
        new("Bush", "decor", (_, p) => [Decor("bush", p)]),
    ];

    /// <summary>Colours of rivals placed in the editor, one per bot id.</summary>
    private static readonly string[] RivalColours = ["#EF4444", "#22C55E", "#EAB308", "#A855F7"];

    /// <summary>Adds the item's entries at <paramref name="at"/>; returns the first of them.</summary>
    public static EditorPiece Place(JsonObject root, Item item, Vector3 at, Func<string, JsonArray> list)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Made before the list is touched, so Free checks its names against the level as it stood.
        var made = item.Make(root, at);
        if (item.List == EditorPiece.PrincessKey)
        {
            // The princess is a single entry, so placing her again replaces the one already there.
            root[EditorPiece.PrincessKey] = made[0];
            return EditorPiece.Princess;
        }
        var into = list(item.List);
        // The count before adding is the index of the first new entry: with 3 fences present, a
        // pair of gates lands at 3 and 4, and the piece returned is the left gate at 3.
        int first = into.Count;
        foreach (var e in made) into.Add(e);
        return new EditorPiece(item.List, first);
    }

    private static JsonObject Rival(JsonObject root, Vector3 p, bool boss)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        if (root["leaders"] is JsonArray leaders)
            foreach (var l in leaders)
                if (l?["botId"] is JsonValue v && v.TryGetValue<string>(out var s)) used.Add(s);
        // Takes the first bot no leader uses. When none is left, FirstOrDefault gives the enum's
        // zero value, so the botId repeats while Free still finds a new id.
        var bot = Enum.GetValues<BotsEnum>().FirstOrDefault(b => !used.Contains(b.ToString()));
        // The colour index wraps at the four colours: a bot of value 5 gets index 1.
        var e = Obj(("id", Free(root, "leaders", "id", bot.ToString().ToLowerInvariant())), ("kind", "Bot"), ("name", ""), ("position", At(p)),
            ("rotationY", 180), ("color", RivalColours[(int)bot % RivalColours.Length]), ("moveSpeed", 2.4), ("botId", bot.ToString()));
        if (boss) e["boss"] = Obj(("mainBoss", false), ("countMaster", false), ("scale", 2));
        return e;
    }

    private static JsonObject[] Gates(JsonObject root, Vector3 p)
    {
        // The gates name each other in pair. Centres 5 apart with widths of 4.5 leave a gap of 0.5
        // between them.
        var left = Free(root, "fences", "id", "gate_");
        var right = left + "b";
        return
        [
            Obj(("id", left), ("pair", right), ("position", At(p + new Vector3(-2.5f, 0f, 0f))), ("width", 4.5), ("multiplieType", "Multiplie"), ("playerMultiplie", 2), ("enemyMultiplie", 2), ("priority", 1)),
            Obj(("id", right), ("pair", left), ("position", At(p + new Vector3(2.5f, 0f, 0f))), ("width", 4.5), ("multiplieType", "Minus"), ("playerMultiplie", 10), ("enemyMultiplie", 10), ("priority", 2)),
        ];
    }

    private static JsonObject Decor(string kind, Vector3 p) => Obj(("kind", kind), ("position", At(p)), ("scale", 1), ("rotationY", 0));

    /// <summary>The first of prefix1, prefix2, ... that no entry of the list uses for <paramref name="key"/>.</summary>
    public static string Free(JsonObject root, string list, string key, string prefix)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        if (root[list] is JsonArray a)
            foreach (var e in a)
                if (e?[key] is JsonValue v && v.TryGetValue<string>(out var s)) used.Add(s);
        for (int i = 1; ; i++)
        {
            var name = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The name with a "b" is checked too, because Gates gives it to the second of a pair:
            // if gate_1b alone is in use, gate_1 is refused and gate_2 returned.
            if (!used.Contains(name) && !used.Contains(name + "b")) return name;
        }
    }

    /// <summary>
    /// Drops the height of the click, so placed points lie at y 0.
    /// </summary>
    private static JsonArray At(Vector3 p) => LevelDocument.PointNode(new Vector3(p.X, 0f, p.Z));

    /// <summary>
    /// Nodes are stored as they are, so they must not have a parent yet. A float fits no arm of the
    /// switch and throws; plain numbers are passed as int or double.
    /// </summary>
    private static JsonObject Obj(params (string key, object value)[] members)
    {
        var o = new JsonObject();
        foreach (var (key, value) in members)
            o[key] = value switch
            {
                JsonNode n => n,
                string s => JsonValue.Create(s),
                int i => JsonValue.Create(i),
                double d => JsonValue.Create(d),
                bool b => JsonValue.Create(b),
                _ => throw new ArgumentException($"no JSON for {value.GetType().Name}", nameof(members)),
            };
        return o;
    }
}
