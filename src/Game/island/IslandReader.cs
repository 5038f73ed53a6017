/*
 * Parses the island's JSON front to back into one IslandData: general settings first, then the
 * ship, the passive coins, the optional decor, and the scenes with their castles. ContentReader
 * does the lookups and words the errors, while the small helpers below add defaults, lower bounds
 * and lists of points. Load stops at the first bad value it meets, so a caller gets either
 * complete data or an exception. Castle names are checked across all scenes together, because each
 * name is also a key in the stored progress.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>
/// Reads content/data/island.json: the island's prices, ship, passive coins, decor and, per scene, the
/// money castles. A bad entry fails with a <see cref="ContentException"/> naming it.
/// </summary>
public static class IslandReader
{
    public const string FileName = "island.json";

    public static string PathIn(string contentPath) => Path.Combine(contentPath, "data", FileName);

    public static IslandData Load(string path)
    {
        var r = new ContentReader(FileName);
        using var doc = r.Parse(path);
        var root = r.Object(doc.RootElement, "file");
        var data = new IslandData
        {
            file = FileName,
            botCost = r.Int(root, "botCost", "botCost", 0),
            firstBotCost = r.Int(root, "firstBotCost", "firstBotCost", 0),
            poolSize = OptionalInt(r, root, "poolSize", MoneyGameManager.DefaultPoolSize, 0, 100_000),
            botSpeed = Float(r, root, "botSpeed", 5f, 0.1f),
            islandRadius = Float(r, root, "islandRadius", 12f, 1f),
            cameraPosition = r.Vector(root, "cameraPosition", "cameraPosition", new Vector3(0f, 40f, -36f)),
            cameraTarget = r.Vector(root, "cameraTarget", "cameraTarget", new Vector3(0f, 0f, -2f)),
            fieldOfView = Float(r, root, "fieldOfView", 50f, 10f),
            fingerOffset = Float(r, root, "fingerOffset", 30f, 0f),
            fingerNearOffset = Float(r, root, "fingerNearOffset", 40f, 0f),
            scenes = new List<IslandSceneData>(),
        };

        var ship = r.Required(root, "ship", "ship");
        data.shipDock = r.Vector(ship, "dock", "ship", Vector3.Zero);
        data.shipRotationY = Float(r, ship, "rotationY", 0f, -360f);
        data.voyageSeconds = Float(r, ship, "voyageSeconds", 6f, 0.5f);
        data.voyage = Points(r, ship, "voyage", "ship", 2);

        var passive = r.Required(root, "passiveCoins", "passiveCoins");
        data.passiveSeconds = OptionalInt(r, passive, "seconds", 0, 0, 59);
        data.passiveMinutes = OptionalInt(r, passive, "minutes", 0, 0, 59);
        data.passiveHours = OptionalInt(r, passive, "hours", 0, 0, 24 * 365);
        data.passiveCoins = r.Int(passive, "coins", "passiveCoins", 0);
        // None of the three parts can be negative, so the sum is zero just when all of them are. 0
        // hours, 0 minutes and 30 seconds gives 30 and passes.
        if (data.passiveSeconds + data.passiveMinutes + data.passiveHours == 0)
            throw r.Fail("passiveCoins", "the interval must be longer than zero");

        if (r.Optional(root, "decor", out _))
        {
            int d = 0;
            foreach (var item in r.Array(root, "decor", "decor"))
            {
                var at = $"decor[{d++}]";
                data.decor.Add((r.String(item, "kind", at), r.Vector(item, "position", at, Vector3.Zero), Float(r, item, "scale", 1f, 0.05f)));
            }
        }

        // Lives outside the scene loop on purpose: two castles in different scenes would share one
        // stored record if they had the same name.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var fixedKeys = FixedKeys();
        int s = 0;
        foreach (var scene in r.Array(root, "scenes", "scenes"))
        {
            // The name is read before the full label can be built, so a fault in the name itself
            // is reported by index, as in scenes[1]. The counter moves on in the next line, and
            // later errors carry both index and name.
            var sceneName = r.String(scene, "scene", $"scenes[{s}]");
            var at = ContentReader.Label("scenes", s++, sceneName);
            var castles = new List<MoneyCastleData>();
            int c = 0;
            foreach (var castle in r.Array(scene, "castles", at))
            {
                var name = r.String(castle, "name", $"{at} castles[{c}]");
                var entry = $"{at} " + ContentReader.Label("castles", c++, name);
                if (!names.Add(name)) throw r.Fail(entry, "the name is used by another castle");
                // A castle named like a constant of ProgressKeys, or starting with the SDK prefix,
                // would write its record over an entry that belongs to something else. Both tests
                // are case-sensitive.
                if (fixedKeys.Contains(name) || name.StartsWith(ProgressKeys.SdkPrefix, StringComparison.Ordinal))
                    throw r.Fail(entry, "the name is a fixed progress key; castles are stored under their names");
                // A castle without "purchase" gets the default type, but a "purchase" that is
                // present goes through the enum reader. The path needs two points, so it has at
                // least one segment to walk and to draw a trail along.
                castles.Add(new MoneyCastleData
                {
                    name = name,
                    model = r.String(castle, "model", entry),
                    position = r.Vector(castle, "position", entry, Vector3.Zero),
                    rotationY = Float(r, castle, "rotationY", 0f, -360f),
                    modelScale = Float(r, castle, "modelScale", 1f, 0.05f),
                    botsCount = r.Int(castle, "botsCount", entry, 1, 10_000),
                    seconds = OptionalInt(r, castle, "seconds", 0, 0, 59),
                    minutes = OptionalInt(r, castle, "minutes", 0, 0, 59),
                    hours = OptionalInt(r, castle, "hours", 0, 0, 24 * 365),
                    cost = OptionalInt(r, castle, "cost", 0, 0),
                    purchase = r.Optional(castle, "purchase", out _) ? r.Enum<MoneyCastle.PurchaseType>(castle, "purchase", entry) : MoneyCastle.PurchaseType.Default,
                    shipCapacityIncrease = OptionalInt(r, castle, "shipCapacityIncrease", 10, 0, 100_000),
                    path = Points(r, castle, "path", entry, 2),
                });
            }
            data.scenes.Add(new IslandSceneData
            {
                scene = sceneName,
                castles = castles,
                showNextLevel = r.Bool(scene, "showNextLevel", at, true),
                offersIsland = r.Bool(scene, "offersIsland", at, false),
            });
        }
        return data;
    }

    /// <summary>
    /// Collects the reserved keys by reflection, so a new public string constant in ProgressKeys is
    /// covered without a change here. The IsLiteral test must come before GetRawConstantValue,
    /// which works on constants and not on static readonly fields.
    /// </summary>
    private static HashSet<string> FixedKeys() =>
        typeof(ProgressKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The default is returned as it is, without a check against min and max, so callers must pass
    /// one that lies in the range.
    /// </summary>
    private static int OptionalInt(ContentReader r, JsonElement obj, string property, int defaultValue, int min = int.MinValue, int max = int.MaxValue) =>
        r.Optional(obj, property, out _) ? r.Int(obj, property, property, min, max) : defaultValue;

    /// <summary>
    /// Has a lower bound but no upper one. The bound also applies to angles: -360 passes as a
    /// rotation, and so does 720.
    /// </summary>
    private static float Float(ContentReader r, JsonElement obj, string property, float defaultValue, float min)
    {
        if (!r.Optional(obj, property, out var v)) return defaultValue;
        // The kind is tested first because GetSingle throws on anything but a number. The finite
        // test catches a literal such as 1e40, which is too large for a float and reads as
        // infinity.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()) || v.GetSingle() < min)
            throw r.Fail(property, $"\"{property}\" must be a number of at least {min}, found {ContentReader.Describe(v)}");
        return v.GetSingle();
    }

    /// <summary>
    /// Reads a list of [x, y, z] triples in file order, which becomes the order of travel. A bad
    /// triple is reported with its index, for example "ship voyage[2]".
    /// </summary>
    private static List<Vector3> Points(ContentReader r, JsonElement obj, string property, string entry, int least)
    {
        var list = new List<Vector3>();
        int i = 0;
        foreach (var p in r.Array(obj, property, entry))
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3 || p.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
                throw r.Fail($"{entry} {property}[{i}]", $"must be a list of three numbers, found {ContentReader.Describe(p)}");
            var a = p.EnumerateArray().Select(n => n.GetSingle()).ToArray();
            list.Add(new Vector3(a[0], a[1], a[2]));
            i++;
        }
        // Checked after the loop, so a malformed point is reported before a list that is too
        // short.
        if (list.Count < least) throw r.Fail(entry, $"\"{property}\" needs at least {least} points");
        return list;
    }
}
