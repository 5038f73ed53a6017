using System.Numerics;
using System.Text.Json;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// The castle, leader and follower templates every battle is built from, read from content/data/templates.json:
/// <c>"castle"</c>, <c>"leader"</c> and <c>"follower"</c> objects (radii and times above 0, points in the object's
/// own space within <see cref="Reach"/> metres and on or above the ground; a castle's enter and interact points
/// outside the ground it takes, where a follower can reach them).
/// </summary>
public sealed record BattleTemplates(CastleTemplate Castle, LeaderTemplate Leader, FollowerTemplate Follower)
{
    public const string File = "templates.json";

    /// <summary>How far from its object's centre (and how high) a template's point may lie.</summary>
    public const float Reach = 10f;

    public static BattleTemplates Load(string contentPath)
    {
        var r = new ContentReader(Path.Combine("data", File));
        using var doc = r.Parse(Path.Combine(contentPath, "data", File));
        return Read(r, doc.RootElement);
    }

    /// <summary>Reads templates from <paramref name="text"/> (tests, tools).</summary>
    public static BattleTemplates Parse(string text)
    {
        var r = new ContentReader(Path.Combine("data", File));
        using var doc = r.ParseText(text);
        return Read(r, doc.RootElement);
    }

    private static BattleTemplates Read(ContentReader r, JsonElement root)
    {
        r.Object(root, "top level");
        return new BattleTemplates(ReadCastle(r, r.Object(r.Required(root, "castle", "top level"), "castle")),
            ReadLeader(r, r.Object(r.Required(root, "leader", "top level"), "leader")),
            ReadFollower(r, r.Object(r.Required(root, "follower", "top level"), "follower")));
    }

    private static CastleTemplate ReadCastle(ContentReader r, JsonElement c)
    {
        const string entry = "castle";
        float obstacle = r.Positive(c, "obstacleRadius", entry);
        Vector3 Reachable(string property)
        {
            var p = Point(r, c, property, entry);
            if (new Vector2(p.X, p.Z).Length() < obstacle)
                throw r.Fail(entry, $"\"{property}\" lies inside the castle's \"obstacleRadius\" of {Text(obstacle)}, where no follower can reach it");
            return p;
        }
        return new CastleTemplate(
            r.Positive(c, "triggerRadius", entry),
            obstacle,
            Reachable("enterPoint"),
            Reachable("interactPoint"),
            r.Positive(c, "labelHeight", entry),
            Point(r, c, "polePosition", entry),
            Point(r, c, "bannerPosition", entry),
            r.Colour(c, "freeColour", entry, null),
            Burst(r, r.Object(r.Required(c, "confetti", entry), "castle confetti"), "castle confetti"),
            r.Colour(c, "confettiColour", entry, null));
    }

    private static LeaderTemplate ReadLeader(ContentReader r, JsonElement l)
    {
        const string entry = "leader";
        return new LeaderTemplate(
            r.Positive(l, "triggerRadius", entry),
            r.Positive(l, "agentRadius", entry),
            r.Positive(l, "agentAcceleration", entry),
            r.Positive(l, "labelHeight", entry),
            r.Positive(l, "haloSize", entry),
            r.Float(l, "haloAlpha", entry, 0f, 1f),
            Burst(r, r.Object(r.Required(l, "flash", entry), "leader flash"), "leader flash"),
            r.Float(l, "flashWhiten", entry, 0f, 1f),
            r.Float(l, "inkShade", entry, 0f, 1f));
    }

    private static FollowerTemplate ReadFollower(ContentReader r, JsonElement f)
    {
        const string entry = "follower";
        return new FollowerTemplate(r.Positive(f, "triggerRadius", entry), r.Positive(f, "agentRadius", entry), r.Positive(f, "agentAcceleration", entry));
    }

    private static BurstTemplate Burst(ContentReader r, JsonElement b, string entry) => new(
        r.Int(b, "count", entry, 1, 1000),
        Between(r, b, "speed", entry),
        Between(r, b, "lifetime", entry, above0: true),
        Between(r, b, "size", entry, above0: true),
        r.Positive(b, "duration", entry),
        r.Float(b, "gravity", entry, 0f, 10f, defaultValue: 0f),
        r.IntOr(b, "maxParticles", entry, 1000, 1, 100000));

    /// <summary>A point within <see cref="Reach"/> of the centre, on or above the ground.</summary>
    private static Vector3 Point(ContentReader r, JsonElement obj, string property, string entry)
    {
        r.Required(obj, property, entry);
        var p = r.Vector(obj, property, entry, Vector3.Zero);
        if (MathF.Abs(p.X) > Reach || MathF.Abs(p.Z) > Reach || p.Y < 0f || p.Y > Reach)
            throw r.Fail(entry, $"\"{property}\" is ({Text(p.X)}, {Text(p.Y)}, {Text(p.Z)}), beyond {Text(Reach)} m of the centre or below the ground");
        return p;
    }

    /// <summary>A range [min, max] of numbers at least 0 (above 0 when asked), min not above max.</summary>
    private static MinMax Between(ContentReader r, JsonElement obj, string property, string entry, bool above0 = false)
    {
        var v = r.Required(obj, property, entry);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw r.Fail(entry, $"\"{property}\" must be a list of two numbers [min, max], found {ContentReader.Describe(v)}");
        float min = v[0].GetSingle(), max = v[1].GetSingle();
        if (!float.IsFinite(min) || !float.IsFinite(max) || min < 0f || (above0 && min <= 0f) || max < min)
            throw r.Fail(entry, $"\"{property}\" is [{Text(min)}, {Text(max)}]: it needs 0 {(above0 ? "<" : "<=")} min <= max");
        return new MinMax(min, max);
    }

    private static string Text(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
