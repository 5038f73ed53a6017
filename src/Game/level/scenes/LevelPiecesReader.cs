/*
 * Turns the optional piece sections of a level's JSON into one LevelPiecesData and throws at the
 * first fault it meets. Read wraps the caller's ContentReader, so errors name the same file, and
 * Pieces walks the arrays in turn, handing entries with their index to Pickups, Fence or Trap.
 * Fence pairs are checked after the whole list is read, because a fence may name one that comes
 * later. Boss settings and cannon flags are lifted out of the leaders and castles arrays, which
 * LevelSceneReader reads for itself; the two results meet again by leader id and castle name.
 */
using Core.Data;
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
    /// <summary>The most pick-ups one row may lay (the shipped rows hold at most 9); each is an object of the level.</summary>
    public const int MaxRowCount = 200;

    private readonly ContentReader _r;

    private LevelPiecesReader(ContentReader reader) => _r = reader;

    public static LevelPiecesData Read(JsonElement root, ContentReader reader) => new LevelPiecesReader(reader).Pieces(root);

    private ContentException Fail(string where, string what) => _r.Fail(where, what);

    /// <summary>
    /// Expects root to be a level whose leaders and castles were already checked: LevelSceneReader
    /// calls this after reading both, so the loops below can ask a leader for its members directly.
    /// </summary>
    private LevelPiecesData Pieces(JsonElement root)
    {
        var d = new LevelPiecesData();
        int i = 0;
        // One entry may give several pick-ups, hence AddRange. Pickups is an iterator, so its
        // checks run only while AddRange draws from it. The index counts entries, not pieces: a
        // row at index 2 yields names ending in 2.0, 2.1 and so on, and the next entry is 3.
        foreach (var e in _r.OptionalArray(root, "pickups", "pickups")) d.pickups.AddRange(Pickups(e, i++));
        i = 0;
        foreach (var e in _r.OptionalArray(root, "fences", "fences")) d.fences.Add(Fence(e, i++));
        CheckPairs(d.fences);
        i = 0;
        foreach (var e in _r.OptionalArray(root, "traps", "traps")) d.traps.Add(Trap(e, i++));
        // The princess is optional, and a JSON null counts as absent. Once she is given, both of
        // her points are read.
        if (root.TryGetProperty("princess", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            _r.KnownKeys(_r.Object(p, "princess"), "princess", LevelSchema.Princess);
            d.princess = new PrincessData { position = _r.Vector(p, "position", "princess"), secondPoint = _r.Vector(p, "secondPoint", "princess") };
        }

        i = 0;
        foreach (var l in _r.OptionalArray(root, "leaders", "leaders"))
        {
            // Taken before the test below can skip the leader, so the number stays the leader's
            // place in the array.
            int index = i++;
            if (!l.TryGetProperty("boss", out var b) || b.ValueKind == JsonValueKind.Null) continue;
            var id = l.TryGetProperty("id", out var idv) && idv.ValueKind == JsonValueKind.String ? idv.GetString()! : $"leaders[{index}]";
            var where = $"leader \"{id}\" boss";
            _r.KnownKeys(_r.Object(b, where), where, LevelSchema.Boss);
            // The kind is compared as raw text, ignoring case, so "bot" passes as well as "Bot". A
            // missing kind or one that is not text fails here too.
            if (!l.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || !string.Equals(kind.GetString(), nameof(LeaderKind.Bot), StringComparison.OrdinalIgnoreCase))
                throw Fail(where, "only a Bot leader can be a boss");
            // Keyed by leader id, which IsBoss looks up by exact spelling. A repeated id would
            // overwrite the earlier settings, so this leans on the caller having refused duplicate
            // ids first.
            d.bosses[id] = new BossData
            {
                mainBoss = _r.Bool(b, "mainBoss", where, false),
                countMaster = _r.Bool(b, "countMaster", where, false),
                playAttackAnimation = _r.Bool(b, "playAttackAnimation", where, true),
                scale = _r.Positive(b, "scale", where, 2f),
            };
        }
        i = 0;
        foreach (var c in _r.OptionalArray(root, "castles", "castles"))
        {
            int index = i++;
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("cannon", out var flag) || flag.ValueKind != JsonValueKind.True) continue;
            // The fallback name must stay the same as the one LevelSceneReader gives an unnamed
            // castle, such as castles[2], or the flag would no longer match its castle.
            d.cannonCastles.Add(c.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"castles[{index}]");
        }
        return d;
    }

    /// <summary>
    /// Yields the pick-ups of one entry: a single piece at "position", or several along a "row".
    /// The shared settings are read once into a template, so a faulty setting fails before any
    /// piece is yielded.
    /// </summary>
    private IEnumerable<PickupData> Pickups(JsonElement e, int index)
    {
        var where = $"pickups[{index}]";
        _r.Object(e, where);
        var type = _r.String(e, "kind", where);
        var catalog = PieceCatalog.Default;
        // The catalogue entry decides the behaviour and also supplies the default cost and respawn
        // time used below, so an unknown kind has to stop here.
        var known = catalog.Pickup(type)
            ?? throw Fail(where, $"\"kind\" is \"{type}\", not one of {string.Join(", ", catalog.Pickups.Select(k => k.kind))}");
        var kind = known.behaviour;
        // The behaviour must be known by now, since it decides which keys are allowed: "boostTime"
        // passes on a Boost and is refused on a Coin.
        LevelSchema.CheckKinded(_r, e, where, kind, LevelSchema.Pickup);
        var template = new PickupData
        {
            type = type,
            kind = kind,
            cost = _r.IntOr(e, "cost", where, known.cost, 0),
            respawnTime = _r.Positive(e, "respawnTime", where, known.respawnTime),
            disableVisualsDelay = _r.Float(e, "disableVisualsDelay", where, 0f, defaultValue: 0.15f),
            spawnOnStart = _r.Bool(e, "spawnOnStart", where, true),
        };
        // Equal times pass. With the default delay of 0.15, a respawnTime of 0.1 is refused.
        if (template.respawnTime < template.disableVisualsDelay)
            throw Fail(where, "respawnTime must not be shorter than disableVisualsDelay (it would come back unseen)");
        if (kind == PickupKind.Boost)
        {
            template.boostType = _r.Enum<BoostType>(e, "boostType", where);
            template.boostTime = _r.Positive(e, "boostTime", where, 5f);
            template.boostStrength = _r.Positive(e, "boostStrength", where, 10f);
            // The strength of a speed boost is the leader's speed while it lasts.
            if (template.boostType == BoostType.SpeedBoost && template.boostStrength > LevelSceneReader.MaxSpeed)
                throw Fail(where, $"\"boostStrength\" is {template.boostStrength.ToString(System.Globalization.CultureInfo.InvariantCulture)}, it must be at most {LevelSceneReader.MaxSpeed}");
        }
        // Outside this branch and the boost one, those fields keep the initial values of
        // PickupData; CheckKinded has already refused such keys on other kinds.
        if (kind == PickupKind.Multiplier)
        {
            template.multiplieType = _r.Enum<MultiplierType>(e, "multiplieType", where);
            template.playerMultiplie = _r.IntOr(e, "playerMultiplie", where, 30, 0);
            template.enemyMultiplie = _r.IntOr(e, "enemyMultiplie", where, 20, 0);
        }

        // A row of pick-ups: "count" copies evenly from "from" to "to".
        if (e.TryGetProperty("row", out var row) && row.ValueKind != JsonValueKind.Null)
        {
            _r.KnownKeys(_r.Object(row, where + ".row"), where + ".row", LevelSchema.Row);
            var from = _r.Vector(row, "from", where + ".row");
            var to = _r.Vector(row, "to", where + ".row");
            int count = _r.Int(row, "count", where + ".row", 1, MaxRowCount);
            for (int k = 0; k < count; k++)
            {
                // PickupData is a class, so each place in the row needs its own object; yielding
                // the template itself would leave the whole row at the last position.
                var p = Copy(template);
                // Both ends are included: five copies from x = 0 to x = 8 use k / 4 and land on 0,
                // 2, 4, 6 and 8. A single copy stands at "from", because its divisor would be 0
                // and the position NaN.
                p.position = count == 1 ? from : Vector3.Lerp(from, to, k / (float)(count - 1));
                p.name = $"{type} {index}.{k}";
                yield return p;
            }
            // Ends the entry here, so "position" is neither needed nor read when a row is given.
            yield break;
        }
        template.position = _r.Vector(e, "position", where);
        template.name = $"{type} {index}";
        yield return template;
    }

    /// <summary>
    /// Copies every field except name and position, which the row sets for each piece. A field
    /// added to PickupData must be added here too, or pieces in a row would silently fall back to
    /// its initial value.
    /// </summary>
    private static PickupData Copy(PickupData t) => new()
    {
        type = t.type,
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
        _r.KnownKeys(_r.Object(e, where), where, LevelSchema.Fence);
        // Errors up to this point can only name the fence by its index; from here on they use its
        // id.
        var id = _r.String(e, "id", where);
        where = $"fence \"{id}\"";
        // A pair that is not a text is a fault of the file, not a fence without a pair.
        if (_r.Optional(e, "pair", out var pairValue) && pairValue.ValueKind != JsonValueKind.String)
            throw Fail(where, $"\"pair\" must be the id of the fence beside it, found {ContentReader.Describe(pairValue)}");
        return new FenceData
        {
            id = id,
            pair = _r.OptionalString(e, "pair", where) ?? "",
            position = _r.Vector(e, "position", where),
            width = _r.Positive(e, "width", where, 4f),
            multiplieType = _r.Enum<MultiplierType>(e, "multiplieType", where),
            playerMultiplie = _r.IntOr(e, "playerMultiplie", where, 2, 0),
            enemyMultiplie = _r.IntOr(e, "enemyMultiplie", where, 2, 0),
            priority = _r.IntOr(e, "priority", where, 0),
        };
    }

    /// <summary>
    /// Makes sure the fences form separate couples that name each other. The passes run in order:
    /// ids first, then missing or self-made pairs, then the links, so a fence with no pair is
    /// reported as such and not as a mismatch at its partner.
    /// </summary>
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
            // The link must hold both ways. If A names B while B and C name each other, A fails
            // here, because B's pair is C.
            if (other.pair != f.id) throw Fail(where, $"its pair \"{f.pair}\" is paired with \"{other.pair}\"");
        }
    }

    private TrapData Trap(JsonElement e, int index)
    {
        var where = $"traps[{index}]";
        _r.Object(e, where);
        var kind = _r.Enum<TrapKind>(e, "kind", where);
        LevelSchema.CheckKinded(_r, e, where, kind, LevelSchema.Trap);
        // An unnamed trap is called by its kind and index, such as "Spikes 3", so later errors can
        // still point to it.
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"{kind} {index}";
        where = $"trap \"{name}\"";
        var t = new TrapData { name = name, kind = kind };
        if (kind == TrapKind.RollingGrinder)
        {
            if (!e.TryGetProperty("path", out var path) || path.ValueKind != JsonValueKind.Array)
                throw Fail(where, "a grinder needs a \"path\" of two points");
            int k = 0;
            foreach (var pt in path.EnumerateArray()) t.path.Add(_r.Point(pt, "a point", $"{where}.path[{k++}]"));
            // Has to come before the distance check, which reads both points by index.
            if (t.path.Count != 2) throw Fail(where, $"\"path\" has {t.path.Count} points; a grinder rolls from the first to the second");
            if (Vector3.Distance(t.path[0], t.path[1]) < 0.5f) throw Fail(where, "the two points of \"path\" lie on top of each other");
            // A grinder stands where its road begins, so its position is taken from the path and
            // not from the "position" key.
            t.position = t.path[0];
        }
        else t.position = _r.Vector(e, "position", where);

        if (e.TryGetProperty("size", out _))
        {
            var s = _r.Vector2(e, "size", where);
            // Written as "not above 0" so that NaN is refused along with zero and negative sizes.
            if (!(s.X > 0f) || !(s.Y > 0f)) throw Fail(where, "\"size\" must be above 0 on both axes");
            t.size = s;
        }
        t.hidingTime = _r.Positive(e, "hidingTime", where, 5f);
        t.showingTime = _r.Positive(e, "showingTime", where, 5f);
        t.workingTime = _r.Positive(e, "workingTime", where, 2f);
        if (kind == TrapKind.MovingObstacle)
        {
            // NaN marks a missing "zEnd", since 0 is a valid place to stop and could not serve as
            // the sign.
            t.zEnd = _r.Float(e, "zEnd", where, defaultValue: float.NaN);
            if (float.IsNaN(t.zEnd)) throw Fail(where, "a moving obstacle needs \"zEnd\", where it stops");
            // Needs the position set above. An obstacle at z = 4 with zEnd 4 is refused, as it
            // would have no way to go.
            if (t.zEnd <= t.position.Z) throw Fail(where, "\"zEnd\" must lie ahead (+z) of its position");
        }
        // Other kinds keep a null triggerPosition; for these two the zone is required, and only
        // its radius has a default.
        if (kind is TrapKind.Flamethrower or TrapKind.RollingGrinder)
        {
            if (!e.TryGetProperty("trigger", out var trig) || trig.ValueKind != JsonValueKind.Object)
                throw Fail(where, "needs a \"trigger\" zone that sets it off");
            _r.KnownKeys(trig, where + ".trigger", LevelSchema.Trigger);
            t.triggerPosition = _r.Vector(trig, "position", where + ".trigger");
            t.triggerRadius = _r.Positive(trig, "radius", where + ".trigger", 3f);
        }
        return t;
    }
}
