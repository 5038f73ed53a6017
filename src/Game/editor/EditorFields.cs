using System.Text.Json.Nodes;
using Game.Level;

namespace Game.Editor;

/// <summary>
/// The numbers (and switches) the panel edits for a selected entry, each with the range the level reader
/// accepts and the step of one press. Only the fields that apply to the entry's kind are offered.
/// </summary>
public static class EditorFields
{
    public sealed record Field(string Key, float Min, float Max, float Step, bool Whole = false, bool Switch = false, string? Inside = null)
    {
        public string Range => Switch ? "on / off" : $"{LevelDocument.Text(Min)}..{LevelDocument.Text(Max)}";
    }

    private const float Turn = LevelSceneReader.MaxTurn;

    private static readonly Field RotationY = new("rotationY", -Turn, Turn, 15f);

    private static readonly Dictionary<string, Field[]> ByList = new(StringComparer.Ordinal)
    {
        ["castles"] = [new("level", 1, 10, 1, Whole: true), RotationY, new("hpRecoveryCooldown", 0.1f, 60f, 0.5f), new("cannon", 0, 1, 1, Switch: true)],
        ["leaders"] = [RotationY, new("moveSpeed", 0.5f, LevelSceneReader.MaxSpeed, 0.2f), new("scale", 0.5f, 10f, 0.5f, Inside: "boss"), new("mainBoss", 0, 1, 1, Switch: true, Inside: "boss")],
        ["decor"] = [RotationY, new("scale", LevelSceneReader.MinDecorScale, LevelSceneReader.MaxDecorScale, 0.1f)],
        ["pickups"] =
        [
            new("cost", 0, 10000, 5, Whole: true), new("respawnTime", 0.5f, 600f, 1f), new("boostTime", 0.5f, 60f, 0.5f), new("boostStrength", 0.5f, LevelSceneReader.MaxSpeed, 0.5f),
            new("playerMultiplie", 0, 1000, 1, Whole: true), new("enemyMultiplie", 0, 1000, 1, Whole: true), new("spawnOnStart", 0, 1, 1, Switch: true),
        ],
        ["fences"] = [new("width", 0.5f, 40f, 0.5f), new("playerMultiplie", 0, 1000, 1, Whole: true), new("enemyMultiplie", 0, 1000, 1, Whole: true), new("priority", -100, 100, 1, Whole: true)],
        ["traps"] = [new("hidingTime", 0.1f, 60f, 0.5f), new("showingTime", 0.1f, 60f, 0.5f), new("workingTime", 0.1f, 60f, 0.5f), new("zEnd", -500f, 500f, 1f), new("radius", 0.5f, 20f, 0.5f, Inside: "trigger")],
        ["obstacles"] = [],
        [EditorPiece.PrincessKey] = [],
    };

    /// <summary>The fields of <paramref name="entry"/> (of <paramref name="list"/>) the panel shows.</summary>
    public static IReadOnlyList<Field> Of(string list, JsonObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!ByList.TryGetValue(list, out var all)) return [];
        string kind = entry["kind"] is JsonValue k && k.TryGetValue<string>(out var s) ? s : "";
        IReadOnlyCollection<string>? allowed = list switch
        {
            "pickups" when PieceCatalog.Default.Pickup(kind) is { } p => LevelSchema.Pickup(p.behaviour),
            "traps" when Enum.TryParse<TrapKind>(kind, out var t) => LevelSchema.Trap(t),
            _ => null,
        };
        return all.Where(f => f.Inside is { } inside ? entry[inside] is JsonObject : (allowed is null || allowed.Contains(f.Key)) && Matters(list, kind, f.Key)).ToList();
    }

    /// <summary>Times the reader takes on every trap but only one kind uses: the panel offers them on that kind.</summary>
    private static bool Matters(string list, string kind, string key) => list != "traps" || key switch
    {
        "hidingTime" or "showingTime" => kind == nameof(TrapKind.Spikes),
        "workingTime" => kind == nameof(TrapKind.Flamethrower),
        _ => true,
    };

    /// <summary>The field's value in <paramref name="entry"/>, or null when the file leaves it to its default.</summary>
    public static float? Value(JsonObject entry, Field f)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(f);
        var holder = f.Inside is { } inside ? entry[inside] as JsonObject : entry;
        var node = holder?[f.Key];
        if (node is null) return null;
        if (f.Switch) return node is JsonValue v && v.TryGetValue<bool>(out var b) && b ? 1f : 0f;
        return LevelDocument.Number(node);
    }

    /// <summary>Steps the field by <paramref name="steps"/> presses, clamped to its range (a switch flips).</summary>
    public static void Step(JsonObject entry, Field f, int steps, float fallback)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(f);
        var holder = f.Inside is { } inside ? entry[inside] as JsonObject : entry;
        if (holder is null) return;
        if (f.Switch)
        {
            holder[f.Key] = !(Value(entry, f) is 1f);
            return;
        }
        float v = Math.Clamp((Value(entry, f) ?? fallback) + steps * f.Step, f.Min, f.Max);
        if (f.Key == "rotationY") v = Wrap(v);
        holder[f.Key] = f.Whole ? JsonValue.Create((int)MathF.Round(v)) : LevelDocument.Round(v);
    }

    /// <summary>A turn kept within 0..360 as a designer writes it.</summary>
    public static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }
}
