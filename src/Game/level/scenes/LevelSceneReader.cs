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
    public static string ScenesFolder => Path.Combine(Application.contentPath, "scenes");

    public static string PathOf(string sceneName) => Path.Combine(ScenesFolder, sceneName + ".json");

    public static bool Exists(string sceneName) =>
        sceneName.Length > 0 && sceneName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(PathOf(sceneName));

    public static LevelSceneData Load(string sceneName)
    {
        var path = PathOf(sceneName);
        if (!File.Exists(path)) throw new ContentException(path, "file", $"not found: no level file for scene \"{sceneName}\"");
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads level text; <paramref name="file"/> names it in errors.</summary>
    public static LevelSceneData Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {e.LineNumber + 1}", $"not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            var r = new Reader(file);
            return r.Level(doc.RootElement);
        }
    }

    private sealed class Reader
    {
        private readonly string _file;
        public Reader(string file) => _file = file;

        private ContentException Fail(string where, string what) => new(_file, where, what);

        public LevelSceneData Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("level", "the file must hold an object");
            var d = new LevelSceneData { file = _file, name = Str(root, "name", "level") };

            var ground = Obj(root, "ground", "level");
            d.groundSize = Vec2(ground, "size", "ground");
            if (!(d.groundSize.X > 0f && d.groundSize.Y > 0f)) throw Fail("ground", "\"size\" must be above 0 both ways");
            d.groundColor = Col(ground, "color", "ground");
            d.pathColor = ground.TryGetProperty("pathColor", out _) ? Col(ground, "pathColor", "ground") : d.groundColor;

            var walk = Obj(root, "walkable", "level");
            d.walkableMin = Vec2(walk, "min", "walkable");
            d.walkableMax = Vec2(walk, "max", "walkable");
            if (d.walkableMin.X >= d.walkableMax.X || d.walkableMin.Y >= d.walkableMax.Y)
                throw Fail("walkable", "min must lie below max on both axes");

            var cam = Obj(root, "camera", "level");
            d.cameraOffset = Vec3(cam, "offset", "camera");
            d.cameraLookAhead = cam.TryGetProperty("lookAhead", out _) ? Vec3(cam, "lookAhead", "camera") : Vector3.Zero;
            d.fieldOfView = cam.TryGetProperty("fieldOfView", out _) ? Num(cam, "fieldOfView", "camera") : 50f;
            if (!(d.fieldOfView > 0f && d.fieldOfView < 180f)) throw Fail("camera", $"\"fieldOfView\" is {Text(d.fieldOfView)}, it must lie between 0 and 180");

            var light = Obj(root, "light", "level");
            d.lightDirection = Vec3(light, "direction", "light");
            d.lightColor = Col(light, "color", "light");
            d.lightIntensity = Num(light, "intensity", "light");
            d.ambient = Col(light, "ambient", "light");

            d.settings = Settings(Obj(root, "settings", "level"));

            int i = 0;
            foreach (var e in Arr(root, "leaders", "level")) d.leaders.Add(Leader(e, i++));
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int players = 0;
            foreach (var l in d.leaders)
            {
                if (!ids.Add(l.id)) throw Fail($"leader \"{l.id}\"", "the id is used twice");
                OnGround(d, l.position, $"leader \"{l.id}\"");
                if (l.kind == LeaderKind.Player) players++;
            }
            if (players != 1) throw Fail("leaders", $"a level needs exactly one Player leader, found {players}");

            i = 0;
            foreach (var e in Arr(root, "castles", "level"))
            {
                var c = Castle(e, i++);
                if (c.startOwner is { } owner && !ids.Contains(owner))
                    throw Fail($"castle \"{c.name}\"", $"startOwner \"{owner}\" names no leader of the level");
                if (d.castles.Exists(other => other.name == c.name)) throw Fail($"castle \"{c.name}\"", "the name is used twice");
                OnGround(d, c.position, $"castle \"{c.name}\"");
                d.castles.Add(c);
            }
            if (d.castles.Count == 0) throw Fail("castles", "a level needs at least one castle");

            i = 0;
            if (root.TryGetProperty("obstacles", out var obstacles))
                foreach (var e in Items(obstacles, "obstacles")) d.obstacles.Add(Obstacle(e, i++));
            i = 0;
            if (root.TryGetProperty("decor", out var decor))
                foreach (var e in Items(decor, "decor")) d.decor.Add(Decor(e, i++));
            d.pieces = LevelPiecesReader.Read(root, _file);
            return d;
        }

        private LevelSettingsData Settings(JsonElement s)
        {
            const string w = "settings";
            var r = new LevelSettingsData
            {
                winScore = Int(s, "winScore", w),
                loseADReward = Int(s, "loseADReward", w),
                isBonusLevel = Bool(s, "isBonusLevel", w),
                isMoneyBonusLevel = Bool(s, "isMoneyBonusLevel", w),
                moneyBonusGameTime = Int(s, "moneyBonusGameTime", w),
                skinProgress = Int(s, "skinProgress", w),
                giftCost = Int(s, "giftCost", w),
                startCastleTutorial = Bool(s, "startCastleTutorial", w),
                showMiniGameTutorial = Bool(s, "showMiniGameTutorial", w),
                showBonusLevel = Bool(s, "showBonusLevel", w),
                castleObject = OptStr(s, "castleObject", w),
                levelHat = OptStr(s, "levelHat", w),
            };
            foreach (var (member, value) in new[] { ("winScore", r.winScore), ("loseADReward", r.loseADReward), ("moneyBonusGameTime", r.moneyBonusGameTime), ("skinProgress", r.skinProgress), ("giftCost", r.giftCost) })
                if (value < 0) throw Fail(w, $"\"{member}\" is {value}, it must not be below 0");
            if (r.skinProgress > 100) throw Fail(w, $"\"skinProgress\" is {r.skinProgress}, a percentage of at most 100");
            if (r.isMoneyBonusLevel && r.moneyBonusGameTime <= 0) throw Fail(w, "a money bonus level needs \"moneyBonusGameTime\" above 0");
            var castle = Obj(s, "levelDefaultCastle", w);
            r.defaultCastleType = Enum<CastleType>(castle, "type", "settings.levelDefaultCastle");
            r.defaultCastleLevel = (CastleLevel)Int(castle, "level", "settings.levelDefaultCastle");
            return r;
        }

        private LeaderData Leader(JsonElement e, int index)
        {
            var where = $"leaders[{index}]";
            var id = Str(e, "id", where);
            where = $"leader \"{id}\"";
            var l = new LeaderData
            {
                id = id,
                kind = Enum<LeaderKind>(e, "kind", where),
                position = Vec3(e, "position", where),
                rotationY = e.TryGetProperty("rotationY", out _) ? Num(e, "rotationY", where) : 0f,
                color = Col(e, "color", where),
                moveSpeed = Num(e, "moveSpeed", where),
                name = OptStr(e, "name", where) ?? "",
            };
            if (l.kind == LeaderKind.Bot) l.botId = Enum<BotsEnum>(e, "botId", where);
            if (!(l.moveSpeed > 0f)) throw Fail(where, "moveSpeed must be above 0");
            return l;
        }

        private CastleData Castle(JsonElement e, int index)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail($"castles[{index}]", "must be an object");
            var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"castles[{index}]";
            var where = $"castle \"{name}\"";
            var c = new CastleData
            {
                name = name,
                type = Enum<CastleType>(e, "type", where),
                level = (CastleLevel)Int(e, "level", where),
                position = Vec3(e, "position", where),
                rotationY = e.TryGetProperty("rotationY", out _) ? Num(e, "rotationY", where) : 0f,
                startOwner = OptStr(e, "startOwner", where),
                hpRecoveryCooldown = Num(e, "hpRecoveryCooldown", where),
            };
            if (!System.Enum.IsDefined(c.level)) throw Fail(where, $"level {(int)c.level} is not a castle level");
            if (!(c.hpRecoveryCooldown > 0f)) throw Fail(where, $"\"hpRecoveryCooldown\" is {Text(c.hpRecoveryCooldown)}, it must be above 0");
            return c;
        }

        private ObstacleData Obstacle(JsonElement e, int index)
        {
            var where = $"obstacles[{index}]";
            var shape = Str(e, "shape", where);
            if (shape is not ("box" or "cylinder")) throw Fail(where, $"shape \"{shape}\" is neither box nor cylinder");
            return new ObstacleData
            {
                cylinder = shape == "cylinder",
                position = Vec3(e, "position", where),
                size = Vec3(e, "size", where),
                color = e.TryGetProperty("color", out _) ? Col(e, "color", where) : Color.Html("#6B7280"),
                kills = e.TryGetProperty("kills", out var k) && k.ValueKind == JsonValueKind.True,
            };
        }

        private DecorData Decor(JsonElement e, int index)
        {
            var where = $"decor[{index}]";
            var kind = Str(e, "kind", where);
            if (kind is not ("tree" or "rock" or "bush")) throw Fail(where, $"kind \"{kind}\" is not tree, rock or bush");
            return new DecorData
            {
                kind = kind,
                position = Vec3(e, "position", where),
                scale = e.TryGetProperty("scale", out _) ? Num(e, "scale", where) : 1f,
                rotationY = e.TryGetProperty("rotationY", out _) ? Num(e, "rotationY", where) : 0f,
            };
        }

        /// <summary>Leaders and castles stand on the ground, which is centred on the origin.</summary>
        private void OnGround(LevelSceneData d, Vector3 position, string where)
        {
            if (MathF.Abs(position.X) > d.groundSize.X / 2f || MathF.Abs(position.Z) > d.groundSize.Y / 2f)
                throw Fail(where, $"position ({Text(position.X)}, {Text(position.Z)}) lies beyond the ground of {Text(d.groundSize.X)} × {Text(d.groundSize.Y)}");
        }

        private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

        // ---- members ----

        private JsonElement Member(JsonElement o, string member, string where)
        {
            if (o.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object");
            if (!o.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
                throw Fail(where, $"the member \"{member}\" is missing");
            return v;
        }

        private JsonElement Obj(JsonElement o, string member, string where)
        {
            var v = Member(o, member, where);
            if (v.ValueKind != JsonValueKind.Object) throw Fail(where, $"\"{member}\" must be an object");
            return v;
        }

        private JsonElement.ArrayEnumerator Arr(JsonElement o, string member, string where) => Items(Member(o, member, where), where + "." + member);

        private JsonElement.ArrayEnumerator Items(JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(where, "must be a list");
            return v.EnumerateArray();
        }

        private string Str(JsonElement o, string member, string where)
        {
            var v = Member(o, member, where);
            if (v.ValueKind != JsonValueKind.String) throw Fail(where, $"\"{member}\" must be text");
            return v.GetString()!;
        }

        private string? OptStr(JsonElement o, string member, string where)
        {
            if (!o.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail(where, $"\"{member}\" must be text or null");
            var s = v.GetString()!;
            return s.Length == 0 ? null : s;
        }

        private float Num(JsonElement o, string member, string where)
        {
            var v = Member(o, member, where);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Fail(where, $"\"{member}\" must be a number");
            return f;
        }

        private int Int(JsonElement o, string member, string where)
        {
            var v = Member(o, member, where);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw Fail(where, $"\"{member}\" must be a whole number");
            return n;
        }

        private bool Bool(JsonElement o, string member, string where)
        {
            var v = Member(o, member, where);
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(where, $"\"{member}\" must be true or false"),
            };
        }

        private T Enum<T>(JsonElement o, string member, string where) where T : struct, System.Enum
        {
            var s = Str(o, member, where);
            if (!System.Enum.TryParse<T>(s, false, out var value) || !System.Enum.IsDefined(value) || int.TryParse(s, out _))
                throw Fail(where, $"\"{member}\" \"{s}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
            return value;
        }

        private Color Col(JsonElement o, string member, string where)
        {
            var s = Str(o, member, where);
            if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                throw Fail(where, $"\"{member}\" \"{s}\" is not a colour of the form #RRGGBB");
            return Color.Html(s);
        }

        private float[] Floats(JsonElement o, string member, string where, int count)
        {
            var v = Member(o, member, where);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
                throw Fail(where, $"\"{member}\" must be a list of {count} numbers");
            var r = new float[count];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out var f) || !float.IsFinite(f))
                    throw Fail(where, $"\"{member}\" must be a list of {count} numbers");
                r[i++] = f;
            }
            return r;
        }

        private Vector2 Vec2(JsonElement o, string member, string where)
        {
            var f = Floats(o, member, where, 2);
            return new Vector2(f[0], f[1]);
        }

        private Vector3 Vec3(JsonElement o, string member, string where)
        {
            var f = Floats(o, member, where, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
    }
}
