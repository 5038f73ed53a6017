using System.Numerics;
using System.Text.Json.Nodes;

namespace Game.Editor;

/// <summary>
/// One entry of a level file the editor can select: an item of a list ("castles", "pickups", ...) or the
/// princess. It reads and moves the entry's points in place: a row of pick-ups moves with both its ends, a
/// grinder with its road, a trap with its trigger pad.
/// </summary>
public readonly record struct EditorPiece(string List, int Index)
{
    public const string PrincessKey = "princess";

    /// <summary>The lists whose entries stand on the field, in the order they are picked (smallest pieces first).</summary>
    public static readonly string[] Lists = ["pickups", "traps", "fences", "leaders", "decor", "castles", "obstacles"];

    public static EditorPiece Princess => new(PrincessKey, -1);

    public JsonObject? Entry(JsonObject root) => List == PrincessKey
        ? root[PrincessKey] as JsonObject
        : root[List] is JsonArray a && Index >= 0 && Index < a.Count ? a[Index] as JsonObject : null;

    /// <summary>Where the entry stands on the field.</summary>
    public static Vector3 Position(JsonObject e)
    {
        if (e["row"] is JsonObject row) return LevelDocument.Point(row["from"]);
        if (e["path"] is JsonArray path && path.Count > 0) return LevelDocument.Point(path[0]);
        return LevelDocument.Point(e["position"]);
    }

    /// <summary>Moves every point of the entry by <paramref name="by"/> (on the ground: y is kept).</summary>
    public static void Move(JsonObject e, Vector3 by)
    {
        by.Y = 0f;
        foreach (var key in new[] { "position", "secondPoint" }) Shift(e, key, by);
        if (e["row"] is JsonObject row)
        {
            Shift(row, "from", by);
            Shift(row, "to", by);
        }
        if (e["path"] is JsonArray path)
            for (int i = 0; i < path.Count; i++) path[i] = LevelDocument.PointNode(LevelDocument.Point(path[i]) + by);
        if (e["trigger"] is JsonObject trigger) Shift(trigger, "position", by);
    }

    /// <summary>Leaders, castles and decor carry a turn about the vertical axis.</summary>
    public bool Turns => List is "leaders" or "castles" or "decor";

    /// <summary>A short name for the panel: "castle Home", "pickup Coin", ...</summary>
    public string Title(JsonObject e)
    {
        string? Text(string key) => e[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        return List switch
        {
            PrincessKey => "princess",
            "castles" => $"castle {Text("name")}",
            "leaders" => e["boss"] is JsonObject ? $"boss {Text("id")}" : $"{Text("kind")?.ToLowerInvariant()} {Text("id")}",
            "fences" => $"gate {Text("id")}",
            "obstacles" => $"obstacle {Text("shape")}",
            _ => $"{List.TrimEnd('s')} {Text("kind")}",
        };
    }

    private static void Shift(JsonObject o, string key, Vector3 by)
    {
        if (o[key] is JsonArray) o[key] = LevelDocument.PointNode(LevelDocument.Point(o[key]) + by);
    }
}
