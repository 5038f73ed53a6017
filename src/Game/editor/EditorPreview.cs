/*
 * Builds scene objects straight from a level's JSON, with a fallback for many missing or
 * unreadable values so that an unfinished entry can still be drawn. Ground draws the field and its
 * walkable rectangle; Piece makes a holder at the entry's position and hands it to the drawing
 * code for its list. Points in the file are in level coordinates, so the drawing code subtracts
 * the holder's origin to place them as children. Picture reuses Piece for the palette and then
 * hides the ground markings by object name, so the names given to them here must match its list.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Game.Editor;

/// <summary>
/// Draws a level file as the editor shows it, from its JSON (so that a half-edited level still shows): the ground,
/// the walkable area the crowds and agents keep to, the castles' blocked rings, and every piece with the model the
/// game gives it. Each piece's object is returned with the entry it stands for, for picking.
/// </summary>
public static class EditorPreview
{
    private static readonly Color Blocked = Color.Html("#7F1D1D").WithAlpha(0.35f);
    /// <summary>
    /// Used for a castle without a known owner, and for the cube that stands in for a castle
    /// without a model.
    /// </summary>
    private static readonly Color Free = Color.Html("#9CA3AF");
    private static readonly Color Pad = Color.Html("#F97316").WithAlpha(0.5f);
    private static readonly Color Road = Color.Html("#F97316");

    /// <summary>The radius the walkable ground keeps clear round a castle (its obstacle).</summary>
    public static float CastleRadius(Database? database) => database?.templates?.Castle.ObstacleRadius ?? 2.6f;

    /// <summary>
    /// Flat layers are kept apart by small heights so that they do not flicker into each other:
    /// border at -0.02, ground at 0, walkable area at 0.01, its edges centred at 0.03.
    /// </summary>
    public static void Ground(JsonObject root, Transform parent)
    {
        var ground = root["ground"] as JsonObject;
        // A size that is not an array of exactly two falls back as a whole to 40 by 80; within a
        // pair, each number has its own fallback.
        var size = ground?["size"] is JsonArray s && s.Count == 2 ? new Vector2(LevelDocument.Number(s[0], 40f), LevelDocument.Number(s[1], 80f)) : new Vector2(40f, 80f);
        var colour = ColourOf(ground?["color"], Color.Html("#9BCB6A"));
        var path = ColourOf(ground?["pathColor"], colour);
        var border = BattleMeshes.Renderer("Border", parent, Mesh.Primitive(PrimitiveType.Plane), BattleMeshes.Darker(colour, 0.72f));
        border.transform.localPosition = new Vector3(0f, -0.02f, 0f);
        // Sizes are divided by 10 because the plane mesh is 10 units wide. The extra 3 is
        // therefore 30 units, 15 on each side: a field 40 wide gets a border 70 wide.
        border.transform.localScale = new Vector3(size.X / 10f + 3f, 1f, size.Y / 10f + 3f);
        var g = BattleMeshes.Renderer("Ground", parent, Mesh.Primitive(PrimitiveType.Plane), colour);
        g.transform.localScale = new Vector3(size.X / 10f, 1f, size.Y / 10f);

        // The walkable rectangle, as the navigation takes it: everything outside is off limits.
        var walk = root["walkable"] as JsonObject;
        // A missing corner reads as zero. With both missing, the area shrinks to a patch of 0.1 at
        // the origin, the least size that the Max below allows, which also covers a max below its
        // min.
        var min = Pair(walk?["min"]);
        var max = Pair(walk?["max"]);
        var area = BattleMeshes.Renderer("Walkable", parent, Mesh.Primitive(PrimitiveType.Plane), Color.Lerp(path, colour, 0.45f));
        area.transform.localPosition = new Vector3((min.X + max.X) / 2f, 0.01f, (min.Y + max.Y) / 2f);
        area.transform.localScale = new Vector3(MathF.Max(0.1f, max.X - min.X) / 10f, 1f, MathF.Max(0.1f, max.Y - min.Y) / 10f);
        // Each tuple is centre x, centre z, width and length of one side. For corners (-10, -20)
        // and (10, 20) the first is a strip at x -10, 0.25 wide and 40 long.
        foreach (var (x, z, w, l) in new[] { (min.X, (min.Y + max.Y) / 2f, 0.25f, max.Y - min.Y), (max.X, (min.Y + max.Y) / 2f, 0.25f, max.Y - min.Y), ((min.X + max.X) / 2f, min.Y, max.X - min.X, 0.25f), ((min.X + max.X) / 2f, max.Y, max.X - min.X, 0.25f) })
        {
            var edge = BattleMeshes.Renderer("Walkable edge", parent, Mesh.Primitive(PrimitiveType.Cube), Color.white);
            edge.transform.localPosition = new Vector3(x, 0.03f, z);
            edge.transform.localScale = new Vector3(w, 0.04f, l);
        }
    }

    /// <summary>Builds the model of one entry under <paramref name="parent"/>; null for an entry it cannot read.</summary>
    public static GameObject? Piece(JsonObject root, string list, JsonObject e, Transform parent, Database? database)
    {
        var go = new GameObject(list);
        go.transform.SetParent(parent, false);
        // For a row or a path this is its first point, not "position". Pickup and Trap get the
        // same point as their origin, so their other points come out relative to the holder.
        var at = EditorPiece.Position(e);
        go.transform.localPosition = new Vector3(at.X, 0f, at.Z);
        float turn = LevelDocument.Number(e["rotationY"]);
        // A list that matches no case leaves the holder empty instead of failing.
        switch (list)
        {
            case "castles": Castle(root, e, go.transform, database); break;
            case "leaders": Leader(e, go.transform, database); break;
            case "pickups": Pickup(e, go.transform, at); break;
            case "fences": Fence(e, go.transform); break;
            case "traps": Trap(e, go.transform, at); break;
            case "decor":
            {
                var r = BattleMeshes.Renderer("Model", go.transform, LevelMeshes.Decor(Text(e["kind"]) ?? "bush"), Color.white);
                float scale = LevelDocument.Number(e["scale"], 1f);
                r.transform.localScale = new Vector3(scale, scale, scale);
                break;
            }
            case "obstacles":
            {
                var size = LevelDocument.Point(e["size"]);
                bool cylinder = Text(e["shape"]) == "cylinder";
                var r = BattleMeshes.Renderer("Model", go.transform, Mesh.Primitive(cylinder ? PrimitiveType.Cylinder : PrimitiveType.Cube), ColourOf(e["color"], Color.Html("#6B7280")));
                // Raised by half its height so that the base rests on the ground.
                r.transform.localPosition = new Vector3(0f, size.Y / 2f, 0f);
                // The cylinder's height is halved because its mesh is 2 units tall, against 1 for
                // the cube: a height of 4 gives a scale of 2.
                r.transform.localScale = cylinder ? new Vector3(size.X, size.Y / 2f, size.Z) : size;
                break;
            }
            case EditorPiece.PrincessKey:
            {
                BattleMeshes.Renderer("Princess", go.transform, PieceMeshes.Princess, Color.white);
                var tower = BattleMeshes.Renderer("Tower", go.transform, PieceMeshes.Tower, Color.white);
                // Set as a world position because secondPoint is in level coordinates. As a local
                // one it would add the princess's own place: with her at z 10 and the tower at 14,
                // it would land at 24.
                tower.transform.position = LevelDocument.Point(e["secondPoint"]);
                break;
            }
        }
        // Turning the holder after its children are built carries them along. The same three lists
        // are named in EditorPiece.Turns and should change together. Other pieces stay unturned,
        // which keeps their origin-relative points in line with the level's axes.
        if (list is "castles" or "leaders" or "decor") go.transform.localRotation = Mathf.Euler(0f, turn, 0f);
        return go;
    }

    /// <summary>A palette's picture of an item: the same models, for the entry the item would place.</summary>
    public static GameObject? Picture(EditorPalette.Item item, Transform parent, Database? database)
    {
        ArgumentNullException.ThrowIfNull(item);
        // An empty root keeps the picture apart from the open level: Free finds no names in use,
        // and a castle finds no leaders to take a colour from.
        var scratch = new JsonObject();
        var made = item.Make(scratch, Vector3.Zero);
        var go = new GameObject(item.Label);
        go.transform.SetParent(parent, false);
        foreach (var e in made)
            if (Piece(scratch, item.List, e, go.transform, database) is { } part)
            {
                // Takes x from the entry's "position", not from the first path point that Piece
                // uses, and sets z to 0. The two gates thus stay side by side at -2.5 and 2.5.
                part.transform.localPosition = new Vector3(LevelDocument.Point(e["position"]).X, 0f, 0f);
                // A picture shows the piece alone: without the pads, roads and rings drawn on the ground round it.
                foreach (var t in part.GetComponentsInChildren<Transform>(includeInactive: true))
                    if (t.gameObject.name is "Trigger" or "Road" or "Stop" or "Blocked" or "Tower") t.gameObject.SetActive(false);
            }
        return go;
    }

    /// <summary>The navy board the palette's models stand against.</summary>
    public static GameObject Backdrop(Transform parent)
    {
        var r = BattleMeshes.Renderer("Palette backdrop", parent, Mesh.Primitive(PrimitiveType.Plane), Color.Html("#1E293B"));
        return r.gameObject;
    }

    /// <summary>A flat ring round a selected piece.</summary>
    public static GameObject Highlight(Transform parent, float radius)
    {
        // A disc wider than the piece's own rings, so its rim shows round the model from above.
        float across = (radius + 0.8f) * 2f;
        // The caller passes the piece's radius, and the disc adds 0.8 all round: for a castle of
        // radius 2.6 it is 6.8 across, against 5.2 for the blocked ring. It is centred at 0.07,
        // above the other ground markings.
        var r = BattleMeshes.Renderer("Selection", parent, Mesh.Primitive(PrimitiveType.Cylinder), Color.Html("#FACC15"));
        r.transform.localPosition = new Vector3(0f, 0.07f, 0f);
        r.transform.localScale = new Vector3(across, 0.04f, across);
        return r.gameObject;
    }

    private static void Castle(JsonObject root, JsonObject e, Transform at, Database? database)
    {
        // The type is matched without regard to case and falls back to Castle; a missing level
        // counts as 1. Without a database, stats or model, a grey cube is drawn instead.
        var type = Enum.TryParse<CastleType>(Text(e["type"]), true, out var t) ? t : CastleType.Castle;
        var level = (CastleLevel)(int)LevelDocument.Number(e["level"], 1f);
        var stats = database?.GetCastleStatsByLevel(type, level);
        if (stats?.CastleModel is { } model) model.Instantiate(at);
        else BattleMeshes.Renderer("Model", at, Mesh.Primitive(PrimitiveType.Cube), Free).transform.localScale = new Vector3(3f, 3f, 3f);
        var owner = Text(e["startOwner"]);
        var colour = Free;
        // The owner is matched to a leader's id with exact case. The loop does not stop at a
        // match, so with a repeated id the last leader gives the colour.
        if (owner is not null && root["leaders"] is JsonArray leaders)
            foreach (var l in leaders)
                if (l is JsonObject lo && Text(lo["id"]) == owner) colour = ColourOf(lo["color"], Free);
        BattleMeshes.Renderer("Owner", at, BattleMeshes.CastleRing, colour);
        // The ring the walkable ground keeps clear round the castle.
        float radius = CastleRadius(database);
        var blocked = BattleMeshes.Renderer("Blocked", at, BattleMeshes.Halo, Blocked);
        blocked.transform.localPosition = new Vector3(0f, 0.015f, 0f);
        blocked.transform.localScale = new Vector3(radius * 2f, 1f, radius * 2f);
        // Drawn for a JSON true alone; a number or a string does not count.
        if (e["cannon"] is JsonValue c && c.TryGetValue<bool>(out var cannon) && cannon)
        {
            var b = BattleMeshes.Renderer("Cannon", at, PieceMeshes.CannonBase, Color.white);
            // The offset is in the castle's own space, so the cannon swings round with rotationY.
            // The barrel is a child of the base and follows it.
            b.transform.localPosition = new Vector3(0f, 0f, -3.4f);
            BattleMeshes.Renderer("Barrel", b.transform, PieceMeshes.CannonBarrel, Color.white);
        }
    }

    private static void Leader(JsonObject e, Transform at, Database? database)
    {
        var colour = ColourOf(e["color"], Color.white);
        bool player = Text(e["kind"]) == "Player";
        var bot = Enum.TryParse<BotsEnum>(Text(e["botId"]), true, out var b) ? b : BotsEnum.Red;
        // Bot skins start one place after index 0, so a bot of value 2 takes the skin at 3. Where
        // no skin is found the default player skin is used, and without a database the body is a
        // plain follower mesh in the leader's colour.
        var skin = player ? database?.GetPlayerSkin() ?? database?.defaultPlayerSkin : database?.GetSkinAt(1 + (int)bot) ?? database?.defaultPlayerSkin;
        var halo = BattleMeshes.Renderer("Halo", at, BattleMeshes.Halo, colour);
        halo.transform.localScale = new Vector3(2.6f, 1f, 2.6f);
        halo.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        var body = skin is not null ? skin.Instantiate(at) : BattleMeshes.Renderer("Body", at, BattleMeshes.FollowerIdle, colour).gameObject;
        // An ordinary leader is drawn at 1.5 and a boss at 1.5 times its own scale, so a boss of
        // scale 2, or with none given, is drawn at 3. The halo keeps its size either way.
        float scale = e["boss"] is JsonObject boss ? LevelDocument.Number(boss["scale"], 2f) * 1.5f : 1.5f;
        body.transform.localScale = new Vector3(scale, scale, scale);
    }

    private static void Pickup(JsonObject e, Transform at, Vector3 origin)
    {
        // A kind the catalog lacks (the reader refuses it; the panel says so) is drawn as a coin meanwhile.
        var known = PieceCatalog.Default.Pickup(Text(e["kind"]) ?? "") ?? new PickupKindData { kind = "?", model = PieceCatalog.Default.Model("coin"), lift = 0.8f };
        var boost = Enum.TryParse<BoostType>(Text(e["boostType"]), true, out var b) ? b : BoostType.SpeedBoost;
        // A boost has a model per boost type, while other kinds have a single one, which must be
        // set in the catalog.
        var mesh = (known.behaviour == PickupKind.Boost ? known.ModelFor(boost) : known.model!).mesh;
        // Multipliers are tinted by their type, with Add for one that cannot be read; the rest
        // keep the colours of their model.
        var colour = known.behaviour == PickupKind.Multiplier
            ? PieceMeshes.Of(Enum.TryParse<MultiplierType>(Text(e["multiplieType"]), true, out var m) ? m : MultiplierType.Add)
            : Color.white;
        float lift = known.lift;
        if (e["row"] is JsonObject row)
        {
            var from = LevelDocument.Point(row["from"]);
            var to = LevelDocument.Point(row["to"]);
            // Kept between 1 and the reader's limit, so a mistyped count cannot flood the scene
            // with models.
            int count = Math.Clamp((int)LevelDocument.Number(row["count"], 1f), 1, LevelPiecesReader.MaxRowCount);
            for (int i = 0; i < count; i++)
            {
                // Dividing by count - 1 puts a model on both ends: 5 from x 0 to 8 stand at 0, 2,
                // 4, 6 and 8. A count of 1 is handled apart, as it would divide by zero.
                var p = count == 1 ? from : Vector3.Lerp(from, to, i / (float)(count - 1));
                var r = BattleMeshes.Renderer("Model", at, mesh, colour);
                // The origin is the row's "from" point, so the first model stands right above the
                // holder, at the lift height.
                r.transform.localPosition = p - origin + new Vector3(0f, lift, 0f);
            }
            return;
        }
        BattleMeshes.Renderer("Model", at, mesh, colour).transform.localPosition = new Vector3(0f, lift, 0f);
    }

    private static void Fence(JsonObject e, Transform at)
    {
        float width = LevelDocument.Number(e["width"], 4f);
        var colour = PieceMeshes.Of(Enum.TryParse<MultiplierType>(Text(e["multiplieType"]), true, out var m) ? m : MultiplierType.Multiplie);
        // The bar is stretched along x and the posts stand at its ends: a width of 4.5 puts them
        // at -2.25 and 2.25.
        BattleMeshes.Renderer("Bar", at, PieceMeshes.FenceBar, colour).transform.localScale = new Vector3(width, 1f, 1f);
        BattleMeshes.Renderer("Post", at, PieceMeshes.FencePost, Color.white).transform.localPosition = new Vector3(-width / 2f, 0f, 0f);
        BattleMeshes.Renderer("Post", at, PieceMeshes.FencePost, Color.white).transform.localPosition = new Vector3(width / 2f, 0f, 0f);
    }

    private static void Trap(JsonObject e, Transform at, Vector3 origin)
    {
        // A kind that cannot be read is drawn as spikes, and a size that is not a pair as 3 by 3.
        var kind = Enum.TryParse<TrapKind>(Text(e["kind"]), true, out var k) ? k : TrapKind.Spikes;
        var size = e["size"] is JsonArray s && s.Count == 2 ? new Vector2(LevelDocument.Number(s[0], 3f), LevelDocument.Number(s[1], 3f)) : new Vector2(3f, 3f);
        switch (kind)
        {
            case TrapKind.Spikes:
            {
                BattleMeshes.Renderer("Plate", at, PieceMeshes.SpikesPlate, Color.Html("#57534E")).transform.localScale = new Vector3(size.X, 1f, size.Y);
                // Spikes start 0.5 in from the edge and repeat each 0.9. A plate of 4 by 3 gets x
                // at -1.5, -0.6, 0.3 and 1.2 and z at -1, -0.1 and 0.8, so 12 spikes. A side much
                // shorter than 0.9 gets none.
                for (float x = -size.X / 2f + 0.5f; x <= size.X / 2f - 0.4f; x += 0.9f)
                    for (float z = -size.Y / 2f + 0.5f; z <= size.Y / 2f - 0.4f; z += 0.9f)
                        BattleMeshes.Renderer("Spike", at, PieceMeshes.Spike, Color.white).transform.localPosition = new Vector3(x, 0f, z);
                break;
            }
            case TrapKind.Flamethrower:
                // The nozzles use the trap's own offsets, so a change there shows in the editor
                // too.
                foreach (var offset in FlamethrowerTrap.Offsets)
                    BattleMeshes.Renderer("Nozzle", at, PieceMeshes.Flamethrower, Color.white).transform.localPosition = offset;
                break;
            case TrapKind.RollingGrinder:
            {
                var path = e["path"] as JsonArray;
                // The origin is the first path point, so this is the vector from start to end.
                // With fewer than two points, a road of 8 along x is shown.
                var end = path is { Count: > 1 } ? LevelDocument.Point(path[1]) - origin : new Vector3(8f, 0f, 0f);
                // The road it will roll, as the level marks it.
                var road = BattleMeshes.Renderer("Road", at, PieceMeshes.GrinderRoad, Color.white);
                road.transform.localPosition = new Vector3(end.X / 2f, -0.06f, end.Z / 2f);
                // The angle is negated because a positive turn about y takes the x axis towards
                // minus z: an end at (6, 0, 6) needs a turn of -45 degrees.
                road.transform.localRotation = Mathf.Euler(0f, -MathF.Atan2(end.Z, end.X) * Mathf.Rad2Deg, 0f);
                // The road runs 1.2 past both ends: a path 12 long gets a road of 14.4, centred on
                // its midpoint.
                road.transform.localScale = new Vector3(end.Length() + 2.4f, 1f, 2.8f);
                var wheel = BattleMeshes.Renderer("Grinder", at, PieceMeshes.Grinder, Color.white);
                wheel.transform.localPosition = new Vector3(0f, 1.3f, 0f);
                wheel.transform.localRotation = Mathf.Euler(0f, -MathF.Atan2(end.Z, end.X) * Mathf.Rad2Deg, 0f);
                var frame = BattleMeshes.Renderer("Frame", at, PieceMeshes.GrinderFrame, Color.white);
                frame.transform.localRotation = wheel.transform.localRotation;
                break;
            }
            default:
            {
                var log = BattleMeshes.Renderer("Log", at, PieceMeshes.Log, Color.white);
                // The log mesh counts as 3 wide, so a size of 4 stretches it by a third. The
                // second number of the size is not used here.
                log.transform.localScale = new Vector3(size.X / 3f, 1f, 1f);
                // Where it stops: a line across the field at zEnd.
                float zEnd = LevelDocument.Number(e["zEnd"], origin.Z);
                // zEnd is a level coordinate, so the line is placed by the difference: a log at z
                // 5 with zEnd 25 has it 20 ahead. Without zEnd it lies under the log.
                var stop = BattleMeshes.Renderer("Stop", at, Mesh.Primitive(PrimitiveType.Cube), Road);
                stop.transform.localPosition = new Vector3(0f, 0.02f, zEnd - origin.Z);
                stop.transform.localScale = new Vector3(size.X, 0.03f, 0.3f);
                break;
            }
        }
        // Drawn for whichever kind carries a trigger. Its position is in level coordinates too: a
        // trap at (10, 0, 10) with its pad at (6, 0, 6) gives a local (-4, 0, -4). The scale is
        // the diameter, so a radius of 1.8 gives 3.6.
        if (e["trigger"] is JsonObject trigger)
        {
            float radius = LevelDocument.Number(trigger["radius"], 3f);
            var pad = BattleMeshes.Renderer("Trigger", at, PieceMeshes.TriggerPad, Pad);
            pad.transform.localPosition = LevelDocument.Point(trigger["position"]) - origin;
            pad.transform.localScale = new Vector3(radius * 2f, 1f, radius * 2f);
        }
    }

    /// <summary>
    /// Needs exactly two items; anything else reads as zero, which Ground relies on for a missing
    /// corner.
    /// </summary>
    private static Vector2 Pair(JsonNode? node) =>
        node is JsonArray a && a.Count == 2 ? new Vector2(LevelDocument.Number(a[0]), LevelDocument.Number(a[1])) : Vector2.Zero;

    /// <summary>
    /// Gives null for a missing node or one that is not a string, so callers can go straight to a
    /// fallback.
    /// </summary>
    internal static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// The text must start with # and parse as a colour. A colour name or a half-typed value gets
    /// the fallback, so drawing goes on.
    /// </summary>
    private static Color ColourOf(JsonNode? node, Color fallback) =>
        Text(node) is { } text && text.StartsWith('#') && Color.TryParseHtml(text, out var c) ? c : fallback;
}
