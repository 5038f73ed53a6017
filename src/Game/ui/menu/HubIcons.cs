/*
 * Builds the hub's icon sprites on demand and keeps them for later reads. A sprite property passes
 * a key and a draw method to Get, which paints a new IconCanvas on a miss and stores the resulting
 * sprite under that key. Draw methods lay fills back to front, so a later fill covers an earlier
 * one. A shape is a function from a point to a signed distance, negative inside: MathF.Min joins
 * shapes, MathF.Max keeps their overlap, subtracting a number widens a shape and adding one
 * narrows it. Y grows downwards, so small values are at the top.
 */
using System.Numerics;
using Core.Data;
using Hordekeep.Engine;

namespace Game.UI.Menu;

/// <summary>
/// The hub's pictures, drawn once from simple shapes in the flat look of the item icons: coins, the video
/// and free marks, the menu entries, the castle's stats and the calendar's rewards.
/// </summary>
public static class HubIcons
{
    /// <summary>
    /// The draw methods use literal coordinates laid out for this square, with its middle at (64,
    /// 64). Nothing in this class scales them, so a new size means redrawing the pictures.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Screens that read the same property share one Sprite object, so a change made to it shows
    /// wherever it is used. The dictionary has no lock, so reads must not race on several threads.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Outlines use this colour at 85 % opacity; the hat's brim uses it at full strength.
    /// </summary>
    private static readonly Color Ink = Color.Html("#1B1F2A");
    private static readonly Color Gold = Color.Html("#FFC83D");
    private static readonly Color GoldDark = Color.Html("#D39A1C");
    private static readonly Color GoldLight = Color.Html("#FFE08A");
    private static readonly Color White = Color.white;
    private static readonly Color Red = Color.Html("#EF4444");
    private static readonly Color RedDark = Color.Html("#B91C1C");
    private static readonly Color Blue = Color.Html("#3B82F6");
    private static readonly Color BlueDark = Color.Html("#1D4ED8");
    private static readonly Color Green = Color.Html("#22C55E");
    private static readonly Color GreenDark = Color.Html("#15803D");
    private static readonly Color Purple = Color.Html("#8B5CF6");
    private static readonly Color PurpleDark = Color.Html("#6D28D9");
    private static readonly Color Stone = Color.Html("#E2E8F0");
    private static readonly Color StoneDark = Color.Html("#94A3B8");
    private static readonly Color Sand = Color.Html("#FCD34D");
    private static readonly Color Sea = Color.Html("#38BDF8");
    private static readonly Color Wood = Color.Html("#92400E");
    private static readonly Color Leaf = Color.Html("#16A34A");
    private static readonly Color Skin = Color.Html("#F4C9A3");

    public static Sprite Coin => Get("coin", DrawCoin);
    public static Sprite Video => Get("video", DrawVideo);
    /// <summary>
    /// The same box as Gift in other colours; the separate key keeps the two apart in the cache.
    /// </summary>
    public static Sprite Free => Get("free", c => DrawGift(c, Green, GreenDark, Gold));
    public static Sprite Gift => Get("gift", c => DrawGift(c, Red, RedDark, Gold));
    public static Sprite Crowd => Get("crowd", DrawCrowd);
    public static Sprite CoinStack => Get("coinstack", DrawCoinStack);
    public static Sprite Shop => Get("shop", DrawShop);
    public static Sprite Castle => Get("castle", DrawCastle);
    public static Sprite Island => Get("island", DrawIsland);
    public static Sprite Trophy => Get("trophy", DrawTrophy);
    public static Sprite Calendar => Get("calendar", DrawCalendar);
    public static Sprite Check => Get("check", DrawCheck);
    public static Sprite Lock => Get("lock", DrawLock);
    public static Sprite Heart => Get("heart", DrawHeart);
    public static Sprite Sword => Get("sword", DrawSword);
    public static Sprite Shield => Get("shield", DrawShield);
    public static Sprite Crown => Get("crown", DrawCrown);
    public static Sprite Star => Get("star", DrawStar);
    public static Sprite Shirt => Get("shirt", DrawShirt);
    public static Sprite Hat => Get("hat", DrawHat);
    public static Sprite Back => Get("back", DrawBack);

    /// <summary>
    /// The name alone decides a hit and draw is then ignored, so two pictures given the same name
    /// would both show the one read first.
    /// </summary>
    private static Sprite Get(string name, Action<IconCanvas> draw)
    {
        if (Cache.TryGetValue(name, out var s)) return s;
        var canvas = new IconCanvas(Size);
        draw(canvas);
        s = new Sprite("icon_" + name, canvas.ToTexture("icon_" + name));
        // Stored only after drawing succeeds: if draw throws, nothing is cached and the next read
        // tries again.
        Cache[name] = s;
        return s;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    private static float Circle(Vector2 p, float x, float y, float r) => IconCanvas.Circle(p, P(x, y), r);

    /// <summary>
    /// Takes the middle and the full width and height, and halves them for RoundedBox. A box at
    /// (64, 80) of 88 by 58 covers x 20 to 108 and y 51 to 109.
    /// </summary>
    private static float Box(Vector2 p, float x, float y, float w, float h, float r) => IconCanvas.RoundedBox(p, P(x, y), P(w / 2f, h / 2f), r);

    /// <summary>A convex polygon (points in any winding); negative inside.</summary>
    private static float Poly(Vector2 p, params Vector2[] pts)
    {
        // The average of the corners lies inside a convex shape, so it tells which side of an edge
        // is inward whichever way the points run. Neighbouring points must differ: a zero-length
        // edge normalizes to NaN, which spoils the result.
        var centre = Vector2.Zero;
        foreach (var q in pts) centre += q;
        centre /= pts.Length;
        float d = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var e = Vector2.Normalize(b - a);
            var n = new Vector2(e.Y, -e.X);
            // Outward: away from the middle of the shape.
            if (Vector2.Dot(centre - a, n) > 0) n = -n;
            // The largest distance to an edge line wins, so a point is inside only when it is
            // behind all edges. For DrawVideo's triangle the middle (64, 63) gives -12, set by the
            // left edge at x = 52. Past a corner this is less than the true distance, so widened
            // polygons keep sharp corners.
            d = MathF.Max(d, Vector2.Dot(p - a, n));
        }
        return d;
    }

    /// <summary>
    /// A line with round ends, r being half its thickness. The clamp holds the nearest point
    /// between a and b: from (44, 60) to (88, 60) with r = 8, the point (100, 60) gives h = 1 and
    /// 12 - 8 = 4. The ends must differ, or the division yields NaN.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Paints a shape with a dark outline of <paramref name="outline"/> pixels behind it.</summary>
    private static void Shape(IconCanvas c, Color fill, Func<Vector2, float> d, float outline = 4f)
    {
        // The same shape widened goes first, so the fill on top leaves just a rim. Shapes need
        // that much room at the border: the coin's radius of 54 becomes 58 and reaches from 6 to
        // 122.
        if (outline > 0) c.Fill(Ink.WithAlpha(0.85f), p => d(p) - outline);
        c.Fill(fill, d);
    }

    private static void DrawCoin(IconCanvas c)
    {
        Shape(c, GoldDark, p => Circle(p, 64, 64, 54));
        // Smaller and 4 higher than the dark disc, so the rim shows 4 pixels at the top and 12 at
        // the bottom, which gives the coin thickness.
        c.Fill(Gold, p => Circle(p, 64, 60, 46));
        c.Fill(GoldDark, p => Box(p, 64, 60, 16, 46, 8));
        c.Fill(GoldLight.WithAlpha(0.9f), p => Circle(p, 44, 40, 9));
    }

    private static void DrawVideo(IconCanvas c)
    {
        Shape(c, PurpleDark, p => Box(p, 64, 68, 108, 80, 20));
        c.Fill(Purple, p => Box(p, 64, 63, 104, 74, 18));
        // Subtracting 3 pushes each edge outwards, so the left one moves from x = 52 to 49.
        c.Fill(White, p => Poly(p, P(52, 40), P(52, 86), P(88, 63)) - 3f);
    }

    private static void DrawGift(IconCanvas c, Color box, Color dark, Color ribbon)
    {
        Shape(c, dark, p => Box(p, 64, 82, 92, 64, 10));
        c.Fill(box, p => Box(p, 64, 80, 88, 58, 8));
        Shape(c, box, p => Box(p, 64, 46, 108, 26, 8));
        // Spans y 30 to 114, across both lid and box, so it has to follow them.
        c.Fill(ribbon, p => Box(p, 64, 72, 20, 84, 4));
        c.Fill(ribbon, p => MathF.Min(Circle(p, 46, 26, 14), Circle(p, 82, 26, 14)));
        c.Fill(dark, p => MathF.Min(Circle(p, 46, 26, 6), Circle(p, 82, 26, 6)));
    }

    /// <summary>
    /// Sizes and offsets scale with s, but the outline stays 3 pixels. The head is painted last and
    /// overlaps the top of the body.
    /// </summary>
    private static void Figure(IconCanvas c, float x, float y, float s, Color body)
    {
        Shape(c, body, p => Box(p, x, y + 24 * s, 44 * s, 48 * s, 20 * s), 3f);
        Shape(c, Skin, p => Circle(p, x, y - 14 * s, 17 * s), 3f);
    }

    private static void DrawCrowd(IconCanvas c)
    {
        Figure(c, 32, 62, 0.8f, Blue);
        Figure(c, 96, 62, 0.8f, Blue);
        // The larger front figure comes last, so it covers the inner edges of the two behind it.
        Figure(c, 64, 56, 1.05f, Green);
        c.Fill(White, p => MathF.Min(Box(p, 104, 22, 34, 10, 5), Box(p, 104, 22, 10, 34, 5)));
    }

    private static void DrawCoinStack(IconCanvas c)
    {
        for (int i = 0; i < 4; i++)
        {
            // Runs from the bottom coin up, at y = 100, 84, 68 and 52, so each coin overlaps the
            // one below.
            float y = 100 - i * 16;
            Shape(c, GoldDark, p => IconCanvas.Ellipse(p, P(54, y), P(40, 14)), 3f);
            c.Fill(Gold, p => IconCanvas.Ellipse(p, P(54, y - 3), P(38, 11)));
        }
        Shape(c, GoldDark, p => Circle(p, 92, 44, 26), 3f);
        c.Fill(Gold, p => Circle(p, 92, 42, 21));
        c.Fill(GoldDark, p => Box(p, 92, 42, 8, 22, 4));
    }

    private static void DrawShop(IconCanvas c)
    {
        Shape(c, Wood, p => Poly(p, P(18, 58), P(110, 58), P(102, 112), P(26, 112)));
        c.Fill(Gold, p => Poly(p, P(24, 62), P(104, 62), P(98, 106), P(30, 106)));
        c.Fill(Ink.WithAlpha(0.85f), p => MathF.Abs(Circle(p, 64, 54, 26)) - 5f);
        // The ring is the distance to the circle's line less half its thickness; the MathF.Max
        // keeps the part above y = 58, the bag's top edge.
        c.Fill(Wood, p => MathF.Max(MathF.Abs(Circle(p, 64, 54, 26)) - 3.5f, p.Y - 58));
        c.Fill(GoldDark, p => Box(p, 64, 84, 44, 8, 4));
    }

    private static void DrawCastle(IconCanvas c)
    {
        // Towers and wall are joined before outlining, so one outline runs round the whole and no
        // dark lines cross where they meet.
        Shape(c, Stone, p => MathF.Min(MathF.Min(Box(p, 28, 66, 30, 84, 3), Box(p, 100, 66, 30, 84, 3)), Box(p, 64, 80, 60, 56, 3)));
        c.Fill(Red, p => MathF.Min(Poly(p, P(10, 30), P(46, 30), P(28, 4)), Poly(p, P(82, 30), P(118, 30), P(100, 4))));
        for (int i = 0; i < 3; i++)
        {
            float x = 44 + i * 20;
            c.Fill(Stone, p => Box(p, x, 48, 12, 14, 2));
        }
        c.Fill(Wood, p => MathF.Min(Box(p, 64, 96, 28, 36, 2), Circle(p, 64, 82, 14)));
        c.Fill(StoneDark, p => MathF.Min(Box(p, 28, 60, 8, 16, 4), Box(p, 100, 60, 8, 16, 4)));
    }

    private static void DrawIsland(IconCanvas c)
    {
        Shape(c, Sea, p => IconCanvas.Ellipse(p, P(64, 104), P(58, 16)), 3f);
        c.Fill(Sand, p => IconCanvas.Ellipse(p, P(64, 98), P(42, 14)));
        c.Fill(Wood, p => Segment(p, P(60, 96), P(70, 38), 5));
        // Offsets of the leaf tips from the top of the trunk: (-30, 6) ends at (40, 50). Each leaf
        // is outlined separately, which keeps overlapping leaves distinct.
        foreach (var (dx, dy) in new[] { (-30f, 6f), (30f, 10f), (-18f, -10f), (22f, -8f) })
            Shape(c, Leaf, p => Segment(p, P(70, 36), P(70 + dx, 36 + dy + 8), 8), 3f);
        c.Fill(Wood, p => MathF.Min(Circle(p, 66, 42, 5), Circle(p, 76, 44, 5)));
    }

    private static void DrawTrophy(IconCanvas c)
    {
        Shape(c, GoldDark, p => Box(p, 64, 108, 56, 14, 5));
        c.Fill(GoldDark, p => Box(p, 64, 92, 14, 24, 3));
        Shape(c, Gold, p => MathF.Max(Circle(p, 64, 40, 38), p.Y - 70));
        c.Fill(Gold, p => MathF.Max(Circle(p, 64, 40, 38), p.Y - 70));
        c.Fill(Ink.WithAlpha(0.85f), p => MathF.Min(MathF.Abs(Circle(p, 24, 44, 15)) - 5f, MathF.Abs(Circle(p, 104, 44, 15)) - 5f));
        c.Fill(Gold, p => MathF.Min(MathF.Abs(Circle(p, 24, 44, 15)) - 3f, MathF.Abs(Circle(p, 104, 44, 15)) - 3f));
        // Painted over the handles to hide their inner halves: the left ring reaches x = 42, while
        // the cup starts at x = 26.
        c.Fill(Gold, p => MathF.Max(Circle(p, 64, 40, 38), p.Y - 70));
        c.Fill(GoldLight, p => Box(p, 50, 30, 8, 26, 4));
    }

    private static void DrawCalendar(IconCanvas c)
    {
        Shape(c, White, p => Box(p, 64, 70, 104, 92, 14));
        // Cutting the sheet's own box at y = 46 gives the header the same rounded top corners.
        c.Fill(Red, p => MathF.Max(Box(p, 64, 70, 104, 92, 14), p.Y - 46));
        c.Fill(StoneDark, p => MathF.Min(Box(p, 40, 24, 10, 24, 5), Box(p, 88, 24, 10, 24, 5)));
        for (int r = 0; r < 2; r++)
            for (int k = 0; k < 3; k++)
            {
                float x = 38 + k * 26, y = 66 + r * 24;
                c.Fill(r == 1 && k == 1 ? Green : StoneDark, p => Box(p, x, y, 16, 14, 4));
            }
    }

    private static void DrawCheck(IconCanvas c)
    {
        Shape(c, GreenDark, p => Circle(p, 64, 64, 54));
        c.Fill(Green, p => Circle(p, 64, 60, 48));
        c.Fill(White, p => MathF.Min(Segment(p, P(38, 62), P(56, 80), 8), Segment(p, P(56, 80), P(90, 42), 8)));
    }

    private static void DrawLock(IconCanvas c)
    {
        // The shackle is cut at y = 62, below the body's top edge at 56, so the body painted next
        // hides its open ends.
        c.Fill(Ink.WithAlpha(0.85f), p => MathF.Max(MathF.Abs(Circle(p, 64, 52, 26)) - 12f, p.Y - 62));
        c.Fill(StoneDark, p => MathF.Max(MathF.Abs(Circle(p, 64, 52, 26)) - 8f, p.Y - 62));
        Shape(c, GoldDark, p => Box(p, 64, 86, 80, 60, 12));
        c.Fill(Gold, p => Box(p, 64, 82, 72, 50, 10));
        c.Fill(Wood, p => MathF.Min(Circle(p, 64, 78, 8), Box(p, 64, 90, 8, 18, 3)));
    }

    private static void DrawHeart(IconCanvas c)
    {
        Func<Vector2, float> heart = p => MathF.Min(MathF.Min(Circle(p, 44, 46, 26), Circle(p, 84, 46, 26)), Poly(p, P(22, 58), P(106, 58), P(64, 108)));
        Shape(c, RedDark, heart);
        // Moves the edges of each part 5 pixels inwards, for example the lobes from radius 26 to
        // 21, and leaves a dark rim.
        c.Fill(Red, p => heart(p) + 5f);
        c.Fill(White.WithAlpha(0.6f), p => Circle(p, 40, 42, 8));
    }

    private static void DrawSword(IconCanvas c)
    {
        Shape(c, Stone, p => Poly(p, P(58, 14), P(70, 14), P(70, 80), P(64, 88), P(58, 80)));
        c.Fill(White, p => Poly(p, P(60, 18), P(64, 18), P(64, 80), P(60, 78)));
        Shape(c, GoldDark, p => Box(p, 64, 88, 56, 12, 6));
        Shape(c, Wood, p => Box(p, 64, 104, 12, 24, 4));
        Shape(c, Gold, p => Circle(p, 64, 118, 7), 3f);
    }

    private static void DrawShield(IconCanvas c)
    {
        Func<Vector2, float> shield = p => MathF.Min(Box(p, 64, 44, 84, 56, 12), Poly(p, P(22, 56), P(106, 56), P(64, 114)));
        Shape(c, BlueDark, shield);
        // Box and point overlap by 16 pixels, from y 56 to 72. Narrowing each by 7 still leaves
        // them meeting between 63 and 65; a much larger inset would split the face.
        c.Fill(Blue, p => shield(p) + 7f);
        c.Fill(White, p => MathF.Min(Box(p, 64, 60, 12, 60, 3), Box(p, 64, 52, 48, 12, 3)));
    }

    private static void DrawCrown(IconCanvas c)
    {
        Func<Vector2, float> crown = p => MathF.Min(Box(p, 64, 96, 92, 22, 5), Poly(p, P(18, 90), P(110, 90), P(110, 36), P(86, 66), P(64, 28), P(42, 66), P(18, 36)));
        Shape(c, GoldDark, crown);
        c.Fill(Gold, p => crown(p) + 5f);
        c.Fill(Red, p => Circle(p, 64, 78, 8));
        c.Fill(Sea, p => MathF.Min(Circle(p, 38, 82, 6), Circle(p, 90, 82, 6)));
    }

    private static void DrawStar(IconCanvas c)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a step, with tips at even indices and
            // notches at odd ones; the first tip is (64, 12).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 56 : 24;
            pts[i] = P(64 + MathF.Cos(a) * r, 68 + MathF.Sin(a) * r);
        }
        Func<Vector2, float> star = p =>
        {
            float d = float.MaxValue;
            // Poly handles only convex outlines, so the star is five kites, each made of the
            // middle, a tip and the notches beside it. Adding 9 modulo 10 steps back one index
            // without going negative: tip 0 uses 9 and 1.
            for (int i = 0; i < 10; i += 2) d = MathF.Min(d, Poly(p, P(64, 68), pts[(i + 9) % 10], pts[i], pts[(i + 1) % 10]));
            return d;
        };
        Shape(c, GoldDark, star);
        c.Fill(Gold, p => star(p) + 4f);
    }

    private static void DrawShirt(IconCanvas c)
    {
        // The sleeves mirror each other about x = 64, so a corner at 34 pairs with one at 94;
        // change both together.
        Func<Vector2, float> shirt = p => MathF.Min(Box(p, 64, 76, 60, 76, 8), MathF.Min(Poly(p, P(34, 40), P(8, 62), P(22, 80), P(40, 66)), Poly(p, P(94, 40), P(120, 62), P(106, 80), P(88, 66))));
        Shape(c, BlueDark, shirt);
        c.Fill(Blue, p => shirt(p) + 4f);
        c.Fill(Ink.WithAlpha(0.85f), p => Circle(p, 64, 36, 14));
    }

    private static void DrawHat(IconCanvas c)
    {
        Shape(c, Ink, p => IconCanvas.Ellipse(p, P(64, 96), P(56, 14)), 3f);
        Shape(c, Color.Html("#334155"), p => Box(p, 64, 60, 60, 70, 8), 3f);
        c.Fill(Red, p => Box(p, 64, 84, 60, 12, 2));
    }

    private static void DrawBack(IconCanvas c)
    {
        Shape(c, BlueDark, p => Circle(p, 64, 64, 54));
        c.Fill(Blue, p => Circle(p, 64, 60, 48));
        // Both strokes of the head start at (42, 60), and the shaft starts 2 pixels further in so
        // that it does not blunt the tip.
        c.Fill(White, p => MathF.Min(Segment(p, P(42, 60), P(68, 36), 8), MathF.Min(Segment(p, P(42, 60), P(68, 84), 8), Segment(p, P(44, 60), P(88, 60), 8))));
    }
}
