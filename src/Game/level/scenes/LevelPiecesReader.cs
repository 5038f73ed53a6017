using Core.Data;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Game.Battle;

namespace Game.Level;

/// <summary>
/// Reads the pieces of a level file: "pickups", "fences", "traps", "princess", the "boss" block of a
/// leader and the "cannon" flag of a castle. Every reference is checked here (a fence's pair, a
/// grinder's road), so a broken file fails at load naming the file and the object.
/// </summary>
internal sealed class LevelPiecesReader
{
    private readonly string _file;

    private LevelPiecesReader(string file) => _file = file;

    public static LevelPiecesData Read(JsonElement root, string file) => new LevelPiecesReader(file).Pieces(root);

    private ContentException Fail(string where, string what) => new(_file, where, what);

    private LevelPiecesData Pieces(JsonElement root)
    {
        var d = new LevelPiecesData();
        int i = 0;
        foreach (var e in List(root, "pickups")) d.pickups.AddRange(Pickups(e, i++));
        i = 0;
        foreach (var e in List(root, "fences")) d.fences.Add(Fence(e, i++));
        CheckPairs(d.fences);
        i = 0;
        foreach (var e in List(root, "traps")) d.traps.Add(Trap(e, i++));
        if (root.TryGetProperty("princess", out var p) && p.ValueKind != JsonValueKind.Null)
            d.princess = new PrincessData { position = Vec3(p, "position", "princess"), secondPoint = Vec3(p, "secondPoint", "princess") };

        i = 0;
        foreach (var l in List(root, "leaders"))
        {
            int index = i++;
            if (!l.TryGetProperty("boss", out var b) || b.ValueKind == JsonValueKind.Null) continue;
            var id = l.TryGetProperty("id", out var idv) && idv.ValueKind == JsonValueKind.String ? idv.GetString()! : $"leaders[{index}]";
            var where = $"leader \"{id}\" boss";
            if (b.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object");
            if (!l.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != nameof(LeaderKind.Bot))
                throw Fail(where, "only a Bot leader can be a boss");
            d.bosses[id] = new BossData
            {
                mainBoss = Bool(b, "mainBoss", where, false),
                countMaster = Bool(b, "countMaster", where, false),
                playAttackAnimation = Bool(b, "playAttackAnimation", where, true),
                scale = Num(b, "scale", where, 2f, positive: true),
            };
        }
        i = 0;
        foreach (var c in List(root, "castles"))
        {
            int index = i++;
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("cannon", out var flag) || flag.ValueKind != JsonValueKind.True) continue;
            d.cannonCastles.Add(c.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"castles[{index}]");
        }
        return d;
    }

    private IEnumerable<PickupData> Pickups(JsonElement e, int index)
    {
        var where = $"pickups[{index}]";
        if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object");
        var kind = Enum<PickupKind>(e, "kind", where);
        var template = new PickupData
        {
            kind = kind,
            cost = Int(e, "cost", where, kind == PickupKind.TreasureChest ? 20 : 1, min: 0),
            respawnTime = Num(e, "respawnTime", where, kind == PickupKind.Coin ? 12f : 25f, positive: true),
            disableVisualsDelay = Num(e, "disableVisualsDelay", where, 0.15f, positive: false),
            spawnOnStart = Bool(e, "spawnOnStart", where, true),
        };
        if (template.respawnTime < template.disableVisualsDelay)
            throw Fail(where, "respawnTime must not be shorter than disableVisualsDelay (it would come back unseen)");
        if (kind == PickupKind.Boost)
        {
            template.boostType = Enum<BoostType>(e, "boostType", where);
            template.boostTime = Num(e, "boostTime", where, 5f, positive: true);
            template.boostStrength = Num(e, "boostStrength", where, 10f, positive: true);
        }
        if (kind == PickupKind.Multiplier)
        {
            template.multiplieType = Enum<MultiplierType>(e, "multiplieType", where);
            template.playerMultiplie = Int(e, "playerMultiplie", where, 30, min: 0);
            template.enemyMultiplie = Int(e, "enemyMultiplie", where, 20, min: 0);
        }

        // A row of pick-ups: "count" copies evenly from "from" to "to".
        if (e.TryGetProperty("row", out var row) && row.ValueKind != JsonValueKind.Null)
        {
            var from = Vec3(row, "from", where + ".row");
            var to = Vec3(row, "to", where + ".row");
            int count = Int(row, "count", where + ".row", 0, min: 1);
            for (int k = 0; k < count; k++)
            {
                var p = Copy(template);
                p.position = count == 1 ? from : Vector3.Lerp(from, to, k / (float)(count - 1));
                p.name = $"{kind} {index}.{k}";
                yield return p;
            }
            yield break;
        }
        template.position = Vec3(e, "position", where);
        template.name = $"{kind} {index}";
        yield return template;
    }

    private static PickupData Copy(PickupData t) => new()
    {
        kind = t.kind,
        cost = t.cost,
        respawnTime = t.respawnTime,
        disableVisualsDelay = t.disableVisualsDelay,
        spawnOnStart = t.spawnOnStart,
        boostType = t.boostType,
        boostTime = t.boostTime,
        boostStrength = t.boostStrength,
        multiplieType = t.multiplieType,
        playerMultiplie = t.playerMultiplie,
        enemyMultiplie = t.enemyMultiplie,
    };

    private FenceData Fence(JsonElement e, int index)
    {
        var where = $"fences[{index}]";
        if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object");
        var id = Str(e, "id", where);
        where = $"fence \"{id}\"";
        return new FenceData
        {
            id = id,
            pair = e.TryGetProperty("pair", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "",
            position = Vec3(e, "position", where),
            width = Num(e, "width", where, 4f, positive: true),
            multiplieType = Enum<MultiplierType>(e, "multiplieType", where),
            playerMultiplie = Int(e, "playerMultiplie", where, 2, min: 0),
            enemyMultiplie = Int(e, "enemyMultiplie", where, 2, min: 0),
            priority = Int(e, "priority", where, 0),
        };
    }

    private void CheckPairs(List<FenceData> fences)
    {
        var byId = new Dictionary<string, FenceData>(StringComparer.Ordinal);
        foreach (var f in fences)
            if (!byId.TryAdd(f.id, f)) throw Fail($"fence \"{f.id}\"", "the id is used twice");
        foreach (var f in fences)
        {
            var where = $"fence \"{f.id}\"";
            if (f.pair.Length == 0) throw Fail(where, "has no \"pair\": every fence needs the fence beside it");
            if (f.pair == f.id) throw Fail(where, "is paired with itself");
        }
        foreach (var f in fences)
        {
            var where = $"fence \"{f.id}\"";
            if (!byId.TryGetValue(f.pair, out var other)) throw Fail(where, $"its pair \"{f.pair}\" names no fence of the level");
            if (other.pair != f.id) throw Fail(where, $"its pair \"{f.pair}\" is paired with \"{other.pair}\"");
        }
    }

    private TrapData Trap(JsonElement e, int index)
    {
        var where = $"traps[{index}]";
        if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object");
        var kind = Enum<TrapKind>(e, "kind", where);
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"{kind} {index}";
        where = $"trap \"{name}\"";
        var t = new TrapData { name = name, kind = kind };
        if (kind == TrapKind.RollingGrinder)
        {
            if (!e.TryGetProperty("path", out var path) || path.ValueKind != JsonValueKind.Array)
                throw Fail(where, "a grinder needs a \"path\" of two points");
            int k = 0;
            foreach (var pt in path.EnumerateArray()) t.path.Add(Point(pt, $"{where}.path[{k++}]"));
            if (t.path.Count != 2) throw Fail(where, $"\"path\" has {t.path.Count} points; a grinder rolls from the first to the second");
            if (Vector3.Distance(t.path[0], t.path[1]) < 0.5f) throw Fail(where, "the two points of \"path\" lie on top of each other");
            t.position = t.path[0];
        }
        else t.position = Vec3(e, "position", where);

        if (e.TryGetProperty("size", out _))
        {
            var s = Floats(e, "size", where, 2);
            if (!(s[0] > 0f) || !(s[1] > 0f)) throw Fail(where, "\"size\" must be above 0 on both axes");
            t.size = new Vector2(s[0], s[1]);
        }
        t.hidingTime = Num(e, "hidingTime", where, 5f, positive: true);
        t.showingTime = Num(e, "showingTime", where, 5f, positive: true);
        t.workingTime = Num(e, "workingTime", where, 2f, positive: true);
        if (kind == TrapKind.MovingObstacle)
        {
            t.zEnd = Num(e, "zEnd", where, float.NaN, positive: false);
            if (float.IsNaN(t.zEnd)) throw Fail(where, "a moving obstacle needs \"zEnd\", where it stops");
            if (t.zEnd <= t.position.Z) throw Fail(where, "\"zEnd\" must lie ahead (+z) of its position");
        }
        if (kind is TrapKind.Flamethrower or TrapKind.RollingGrinder)
        {
            if (!e.TryGetProperty("trigger", out var trig) || trig.ValueKind != JsonValueKind.Object)
                throw Fail(where, "needs a \"trigger\" zone that sets it off");
            t.triggerPosition = Vec3(trig, "position", where + ".trigger");
            t.triggerRadius = Num(trig, "radius", where + ".trigger", 3f, positive: true);
        }
        return t;
    }

    // ---- members ----

    private JsonElement.ArrayEnumerator List(JsonElement root, string member)
    {
        if (!root.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return default;
        if (v.ValueKind != JsonValueKind.Array) throw Fail(member, "must be a list");
        return v.EnumerateArray();
    }

    private string Str(JsonElement o, string member, string where)
    {
        if (!o.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
            throw Fail(where, $"\"{member}\" must be a non-empty text");
        return v.GetString()!;
    }

    private bool Bool(JsonElement o, string member, string where, bool fallback)
    {
        if (!o.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(where, $"\"{member}\" must be true or false"),
        };
    }

    private float Num(JsonElement o, string member, string where, float fallback, bool positive)
    {
        if (!o.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw Fail(where, $"\"{member}\" must be a number");
        if (positive && !(f > 0f)) throw Fail(where, $"\"{member}\" must be above 0");
        if (!positive && f < 0f && member != "zEnd") throw Fail(where, $"\"{member}\" must not be below 0");
        return f;
    }

    private int Int(JsonElement o, string member, string where, int fallback, int min = int.MinValue)
    {
        if (!o.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw Fail(where, $"\"{member}\" must be a whole number");
        if (n < min) throw Fail(where, $"\"{member}\" must be at least {min}");
        return n;
    }

    private T Enum<T>(JsonElement o, string member, string where) where T : struct, System.Enum
    {
        var s = Str(o, member, where);
        if (!System.Enum.TryParse<T>(s, false, out var value) || !System.Enum.IsDefined(value) || int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw Fail(where, $"\"{member}\" \"{s}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return value;
    }

    private float[] Floats(JsonElement o, string member, string where, int count)
    {
        if (!o.TryGetProperty(member, out var v)) throw Fail(where, $"the member \"{member}\" is missing");
        return FloatsOf(v, $"{where}: \"{member}\"", count, where);
    }

    private float[] FloatsOf(JsonElement v, string what, int count, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Fail(where, $"{what} must be a list of {count} numbers");
        var r = new float[count];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Fail(where, $"{what} must be a list of {count} numbers");
            r[i++] = f;
        }
        return r;
    }

    private Vector3 Vec3(JsonElement o, string member, string where)
    {
        var f = Floats(o, member, where, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    private Vector3 Point(JsonElement v, string where)
    {
        var f = FloatsOf(v, "a point", 3, where);
        return new Vector3(f[0], f[1], f[2]);
    }
}
