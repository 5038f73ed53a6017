/*
 * Loads a level file by scene name and turns its JSON into a LevelSceneData, throwing a
 * ContentException at the first fault. Load reads the text and hands it to Parse, which can also
 * be called with text from elsewhere; Parse opens the document and gives its root to the nested
 * Reader. Reader.Level goes through the sections in a fixed order, because later checks use
 * earlier results: positions are tested against the ground size, castle owners against the leader
 * ids. LevelPiecesReader then fills in the pieces through the same ContentReader, and their
 * positions are checked last.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Core.Data;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// Reads and checks a level file (content/scenes/&lt;name&gt;.json). Every broken reference or missing
/// member fails here, with the file and the object named, so nothing is left to fail during play.
/// </summary>
public static class LevelSceneReader
{
    /// <summary>
    /// The fastest a leader may run, even boosted (units per second; the shipped levels stay below 11). Far
    /// faster would cross the whole ground in a frame and carry a crowd off it.
    /// </summary>
    public const float MaxSpeed = 100f;

    /// <summary>Turns are written in degrees within one full turn either way.</summary>
    public const float MaxTurn = 360f;

    /// <summary>The range of a decor piece's scale: smaller would vanish, larger would cover the field.</summary>
    public const float MinDecorScale = 0.1f, MaxDecorScale = 10f;

    public static string ScenesFolder => Path.Combine(Application.contentPath, "scenes");

    public static string PathOf(string sceneName) => Path.Combine(ScenesFolder, sceneName + ".json");

    /// <summary>
    /// Tests run from left to right, so an empty name or one with characters a file name may not
    /// hold, such as "/", gives false before any path is built. What counts as invalid depends on
    /// the platform.
    /// </summary>
    public static bool Exists(string sceneName) =>
        sceneName.Length > 0 && sceneName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(PathOf(sceneName));

    public static LevelSceneData Load(string sceneName)
    {
        var path = PathOf(sceneName);
        // Checked first so that a missing level is reported by its scene name as well as its path,
        // and not as a bare file error.
        if (!File.Exists(path)) throw new ContentException(path, "file", $"not found: no level file for scene \"{sceneName}\"");
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads level text; <paramref name="file"/> names it in errors.</summary>
    public static LevelSceneData Parse(string json, string file)
    {
        var reader = new ContentReader(file);
        // The document is disposed when Parse returns, so Level must copy out all it needs; a
        // JsonElement kept in the result could not be read afterwards.
        using var doc = reader.ParseText(json);
        return new Reader(reader).Level(doc.RootElement);
    }

    /// <summary>
    /// Holds the ContentReader for one parse, so the section methods can report errors without
    /// being passed the file name.
    /// </summary>
    private sealed class Reader
    {
        private readonly ContentReader _r;

        public Reader(ContentReader reader) => _r = reader;

        private ContentException Fail(string where, string what) => _r.Fail(where, what);

        /// <summary>
        /// Builds the level from top to bottom. Keep the order when adding sections: the ground
        /// size comes before anything that calls OnGround, and the leader ids before the castles.
        /// </summary>
        public LevelSceneData Level(JsonElement root)
        {
            _r.Object(root, "level");
            _r.KnownKeys(root, "level", LevelSchema.Root);
            var d = new LevelSceneData { file = _r.File, name = _r.String(root, "name", "level") };

            var ground = _r.ObjectOf(root, "ground", "level");
            _r.KnownKeys(ground, "ground", LevelSchema.Ground);
            d.groundSize = _r.Vector2(ground, "size", "ground");
            // X is the ground's width and Y its depth along the world's z axis, as OnGround uses
            // them. The negated test also refuses NaN.
            if (!(d.groundSize.X > 0f && d.groundSize.Y > 0f)) throw Fail("ground", "\"size\" must be above 0 both ways");
            d.groundColor = _r.Colour(ground, "color", "ground", null);
            // Without a "pathColor" the path takes the ground's colour.
            d.pathColor = _r.Optional(ground, "pathColor", out _) ? _r.Colour(ground, "pathColor", "ground", null) : d.groundColor;

            var walk = _r.ObjectOf(root, "walkable", "level");
            _r.KnownKeys(walk, "walkable", LevelSchema.Walkable);
            d.walkableMin = _r.Vector2(walk, "min", "walkable");
            d.walkableMax = _r.Vector2(walk, "max", "walkable");
            // Equal bounds fail too: min (-5, 3) with max (5, 3) would leave an area with no
            // depth.
            if (d.walkableMin.X >= d.walkableMax.X || d.walkableMin.Y >= d.walkableMax.Y)
                throw Fail("walkable", "min must lie below max on both axes");

            var cam = _r.ObjectOf(root, "camera", "level");
            _r.KnownKeys(cam, "camera", LevelSchema.Camera);
            d.cameraOffset = _r.Vector(cam, "offset", "camera");
            d.cameraLookAhead = _r.Vector(cam, "lookAhead", "camera", Vector3.Zero);
            d.fieldOfView = _r.Float(cam, "fieldOfView", "camera", defaultValue: 50f);
            // Both ends are excluded, since a perspective view needs an angle above 0 and below
            // 180 degrees.
            if (!(d.fieldOfView > 0f && d.fieldOfView < 180f)) throw Fail("camera", $"\"fieldOfView\" is {Text(d.fieldOfView)}, it must lie between 0 and 180");

            var light = _r.ObjectOf(root, "light", "level");
            _r.KnownKeys(light, "light", LevelSchema.Light);
            d.lightDirection = _r.Vector(light, "direction", "light");
            d.lightColor = _r.Colour(light, "color", "light", null);
            d.lightIntensity = _r.Float(light, "intensity", "light", 0f, 10f);
            d.ambient = _r.Colour(light, "ambient", "light", null);

            d.settings = Settings(_r.ObjectOf(root, "settings", "level"));

            int i = 0;
            foreach (var e in _r.Array(root, "leaders", "level")) d.leaders.Add(Leader(e, i++));
            // Ids are compared by exact spelling, so "Red" and "red" are two leaders. The finished
            // set is used again to check the castles' owners.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int players = 0;
            foreach (var l in d.leaders)
            {
                if (!ids.Add(l.id)) throw Fail($"leader \"{l.id}\"", "the id is used twice");
                OnGround(d, l.position, $"leader \"{l.id}\"");
                if (l.kind == LeaderKind.Player) players++;
            }
            // Counted over the whole list, so a level with no Player fails just as one with two
            // does.
            if (players != 1) throw Fail("leaders", $"a level needs exactly one Player leader, found {players}");

            i = 0;
            foreach (var e in _r.Array(root, "castles", "level"))
            {
                var c = Castle(e, i++);
                // A castle without a startOwner skips this test and starts unowned; one that is
                // given must match a leader id exactly.
                if (c.startOwner is { } owner && !ids.Contains(owner))
                    throw Fail($"castle \"{c.name}\"", $"startOwner \"{owner}\" names no leader of the level");
                // Compares only with castles already in the list, so the castle has to be added
                // after this test or it would clash with itself. Unique names matter beyond
                // errors: cannonCastles refers to castles by name.
                if (d.castles.Exists(other => other.name == c.name)) throw Fail($"castle \"{c.name}\"", "the name is used twice");
                OnGround(d, c.position, $"castle \"{c.name}\"");
                d.castles.Add(c);
            }
            if (d.castles.Count == 0) throw Fail("castles", "a level needs at least one castle");

            i = 0;
            foreach (var e in _r.OptionalArray(root, "obstacles", "level")) d.obstacles.Add(Obstacle(e, i++));
            i = 0;
            foreach (var e in _r.OptionalArray(root, "decor", "level")) d.decor.Add(Decor(e, i++));
            // Comes after the leaders and castles, because the pieces reader goes over those
            // arrays again for bosses and cannons and counts on their entries being objects with
            // distinct ids.
            d.pieces = LevelPiecesReader.Read(root, _r);
            // Runs once the pieces are complete, so rows are already spread out and each pick-up
            // in them is tested at its own place.
            PiecesOnGround(d);
            return d;
        }

        /// <summary>
        /// Reads the level's rules and rewards, then checks values that depend on a range or on
        /// each other. The default castle is a nested object with its own key list.
        /// </summary>
        private LevelSettingsData Settings(JsonElement s)
        {
            const string w = "settings";
            _r.KnownKeys(s, w, LevelSchema.Settings);
            var r = new LevelSettingsData
            {
                winScore = _r.Int(s, "winScore", w),
                loseADReward = _r.Int(s, "loseADReward", w),
                isBonusLevel = _r.Bool(s, "isBonusLevel", w),
                isMoneyBonusLevel = _r.Bool(s, "isMoneyBonusLevel", w),
                moneyBonusGameTime = _r.Int(s, "moneyBonusGameTime", w),
                skinProgress = _r.Int(s, "skinProgress", w),
                giftCost = _r.Int(s, "giftCost", w),
                startCastleTutorial = _r.Bool(s, "startCastleTutorial", w),
                showMiniGameTutorial = _r.Bool(s, "showMiniGameTutorial", w),
                showBonusLevel = _r.Bool(s, "showBonusLevel", w),
                castleObject = _r.OptionalString(s, "castleObject", w),
                levelHat = _r.OptionalString(s, "levelHat", w),
            };
            // Pairs each number with its key in the file so that one loop can name the faulty one.
            // Zero passes here; the tests below add the tighter limits.
            foreach (var (member, value) in new[] { ("winScore", r.winScore), ("loseADReward", r.loseADReward), ("moneyBonusGameTime", r.moneyBonusGameTime), ("skinProgress", r.skinProgress), ("giftCost", r.giftCost) })
                if (value < 0) throw Fail(w, $"\"{member}\" is {value}, it must not be below 0");
            if (r.skinProgress > 100) throw Fail(w, $"\"skinProgress\" is {r.skinProgress}, a percentage of at most 100");
            // The time may stay 0 on other levels; only a money bonus level is refused without
            // one.
            if (r.isMoneyBonusLevel && r.moneyBonusGameTime <= 0) throw Fail(w, "a money bonus level needs \"moneyBonusGameTime\" above 0");
            var castle = _r.ObjectOf(s, "levelDefaultCastle", w);
            _r.KnownKeys(castle, "settings.levelDefaultCastle", LevelSchema.DefaultCastle);
            r.defaultCastleType = _r.Enum<CastleType>(castle, "type", "settings.levelDefaultCastle");
            r.defaultCastleLevel = (CastleLevel)_r.Int(castle, "level", "settings.levelDefaultCastle");
            return r;
        }

        /// <summary>
        /// Reads one leader. Its id comes first, so that later errors can name the leader by id
        /// instead of by its place in the array. Whether the id is unique and the position lies on
        /// the ground is left to Level, which sees the whole list.
        /// </summary>
        private LeaderData Leader(JsonElement e, int index)
        {
            var where = $"leaders[{index}]";
            _r.KnownKeys(_r.Object(e, where), where, LevelSchema.Leader);
            var id = _r.String(e, "id", where);
            where = $"leader \"{id}\"";
            var l = new LeaderData
            {
                id = id,
                kind = _r.Enum<LeaderKind>(e, "kind", where),
                position = _r.Vector(e, "position", where),
                rotationY = _r.Float(e, "rotationY", where, -MaxTurn, MaxTurn, 0f),
                color = _r.Colour(e, "color", where, null),
                moveSpeed = _r.Float(e, "moveSpeed", where, max: MaxSpeed),
                name = _r.OptionalString(e, "name", where) ?? "",
            };
            // Only a Bot must give a "botId"; for a Player the field is left at its default.
            if (l.kind == LeaderKind.Bot) l.botId = _r.Enum<BotsEnum>(e, "botId", where);
            // The read above sets only the upper limit, MaxSpeed, so zero and negative speeds are
            // caught here.
            if (!(l.moveSpeed > 0f)) throw Fail(where, "moveSpeed must be above 0");
            return l;
        }

        private CastleData Castle(JsonElement e, int index)
        {
            _r.KnownKeys(_r.Object(e, $"castles[{index}]"), $"castles[{index}]", LevelSchema.Castle);
            // A castle may go unnamed and is then called by its place, such as castles[2].
            // LevelPiecesReader builds the same name for the cannon flag, so change both together.
            var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"castles[{index}]";
            var where = $"castle \"{name}\"";
            var c = new CastleData
            {
                name = name,
                type = _r.Enum<CastleType>(e, "type", where),
                level = (CastleLevel)_r.Int(e, "level", where),
                position = _r.Vector(e, "position", where),
                rotationY = _r.Float(e, "rotationY", where, -MaxTurn, MaxTurn, 0f),
                startOwner = _r.OptionalString(e, "startOwner", where),
                hpRecoveryCooldown = _r.Float(e, "hpRecoveryCooldown", where),
            };
            // A cast from int to an enum accepts any number, so a level with no matching
            // CastleLevel has to be refused by hand.
            if (!System.Enum.IsDefined(c.level)) throw Fail(where, $"level {(int)c.level} is not a castle level");
            if (!(c.hpRecoveryCooldown > 0f)) throw Fail(where, $"\"hpRecoveryCooldown\" is {Text(c.hpRecoveryCooldown)}, it must be above 0");
            return c;
        }

        private ObstacleData Obstacle(JsonElement e, int index)
        {
            var where = $"obstacles[{index}]";
            _r.KnownKeys(_r.Object(e, where), where, LevelSchema.Obstacle);
            var shape = _r.String(e, "shape", where);
            // The match is exact and case-sensitive: "Box" is refused. With only two shapes left,
            // a single flag for the cylinder is enough below.
            if (shape is not ("box" or "cylinder")) throw Fail(where, $"shape \"{shape}\" is neither box nor cylinder");
            return new ObstacleData
            {
                cylinder = shape == "cylinder",
                position = _r.Vector(e, "position", where),
                size = _r.Vector(e, "size", where),
                color = _r.Optional(e, "color", out _) ? _r.Colour(e, "color", where, null) : Color.Html("#6B7280"),
                kills = _r.Bool(e, "kills", where, false),
            };
        }

        private DecorData Decor(JsonElement e, int index)
        {
            var where = $"decor[{index}]";
            _r.KnownKeys(_r.Object(e, where), where, LevelSchema.Decor);
            var kind = _r.String(e, "kind", where);
            var kinds = PieceCatalog.Default.DecorKinds;
            // The allowed kinds come from the piece catalogue, so a kind added there is accepted
            // here without a change.
            if (!kinds.Contains(kind)) throw Fail(where, $"kind \"{kind}\" is not one of {string.Join(", ", kinds)}");
            return new DecorData
            {
                kind = kind,
                position = _r.Vector(e, "position", where),
                scale = _r.Float(e, "scale", where, MinDecorScale, MaxDecorScale, 1f),
                rotationY = _r.Float(e, "rotationY", where, -MaxTurn, MaxTurn, 0f),
            };
        }

        /// <summary>Pick-ups, gates, traps and the princess stand on the ground too; decor may stand beyond it.</summary>
        private void PiecesOnGround(LevelSceneData d)
        {
            // Needs d.pieces and d.groundSize to be set. The princess is checked only when the
            // level has one.
            var p = d.pieces;
            foreach (var pickup in p.pickups) OnGround(d, pickup.position, $"pickup \"{pickup.name}\"");
            foreach (var fence in p.fences) OnGround(d, fence.position, $"fence \"{fence.id}\"");
            foreach (var trap in p.traps)
            {
                OnGround(d, trap.position, $"trap \"{trap.name}\"");
                // The path is empty except for a grinder. Its first point is also the trap's
                // position, so what this adds is the test of the far end.
                foreach (var point in trap.path) OnGround(d, point, $"trap \"{trap.name}\"");
            }
            if (p.princess is { } princess)
            {
                OnGround(d, princess.position, "princess");
                OnGround(d, princess.secondPoint, "princess");
            }
        }

        /// <summary>Leaders and castles stand on the ground, which is centred on the origin.</summary>
        private void OnGround(LevelSceneData d, Vector3 position, string where)
        {
            // The ground reaches half its size each way from the origin: a ground of 20 × 40
            // allows x from -10 to 10 and z from -20 to 20. The edge itself passes, x = 10.5
            // fails, and height is not looked at.
            if (MathF.Abs(position.X) > d.groundSize.X / 2f || MathF.Abs(position.Z) > d.groundSize.Y / 2f)
                throw Fail(where, $"position ({Text(position.X)}, {Text(position.Z)}) lies beyond the ground of {Text(d.groundSize.X)} × {Text(d.groundSize.Y)}");
        }

        /// <summary>
        /// Numbers in messages keep a decimal point on every system, so 2.5 reads as it does in the
        /// JSON and never as "2,5".
        /// </summary>
        private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);
    }
}
