/*
 * Paints the level screens' icons into 128 by 128 textures and keeps each finished sprite. A
 * property calls Paint on its first read, stores the result in its static field and returns that
 * same sprite afterwards, so its users share one object. Paint supplies a clear texture and the
 * property's own drawing steps fill it, with y growing downward. Later shapes cover earlier ones,
 * so holes are cut after the shape they belong to. The private overloads with an erase argument do
 * that cutting; calls without it go to the texture's own drawing methods.
 */
using System.Numerics;
using Hordekeep.Engine;

namespace Game.UI;

/// <summary>The level screens' icons, painted once in code in the game's flat look (white shapes, tinted by their images).</summary>
public static class HudIcons
{
    private const int Size = 128;
    /// <summary>
    /// White lets the image that shows an icon give it its colour. Icons painted in other colours
    /// keep them under a white tint.
    /// </summary>
    private static readonly Color Ink = Color.white;

    private static Sprite? _gear, _restart, _home, _play, _close, _sad, _box, _lid, _rays, _lock;

    public static Sprite Gear => _gear ??= Paint("gear", t =>
    {
        const float c = Size / 2f;
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. For i = 1 the line runs from about (85, 85) to (101,
            // 101).
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            t.DrawLine(c + d.X * 30, c + d.Y * 30, c + d.X * 52, c + d.Y * 52, 20, Ink);
        }
        // The disc reaches 38 and the teeth begin at 30, so they join without a gap. The hole
        // comes last, or the disc would fill it.
        t.FillCircle(c, c, 38, Ink);
        t.FillCircle(c, c, 16, Color.clear, erase: true);
    });

    public static Sprite Restart => _restart ??= Paint("restart", t =>
    {
        const float c = Size / 2f;
        // An open ring with an arrow head at its top end.
        for (int i = 0; i < 40; i++)
        {
            // Forty steps of 7 degrees cover 280, from -60 to 220. As y grows downward, 270
            // degrees points up, so the 80 degree opening is at the top and the arrow head sits by
            // its right end.
            float a0 = (-60f + i * 7f) * MathF.PI / 180f, a1 = (-60f + (i + 1) * 7f) * MathF.PI / 180f;
            t.DrawLine(c + MathF.Cos(a0) * 40, c + MathF.Sin(a0) * 40, c + MathF.Cos(a1) * 40, c + MathF.Sin(a1) * 40, 16, Ink);
        }
        t.FillTriangle(new Vector2(c + 14, c - 62), new Vector2(c + 46, c - 26), new Vector2(c + 60, c - 64), Ink);
    });

    public static Sprite Home => _home ??= Paint("home", t =>
    {
        t.FillTriangle(new Vector2(14, 62), new Vector2(64, 16), new Vector2(114, 62), Ink);
        // The walls start at y 56, above the roof's base at 62, so no seam shows between them.
        t.FillRoundedRect(30, 56, 68, 56, 8, Ink);
        // The door is cut as a plain rectangle; the erasing overload does not use the radius.
        t.FillRoundedRect(54, 80, 20, 32, 4, Color.clear, erase: true);
    });

    /// <summary>The rewarded-ad mark: a play triangle in a rounded box.</summary>
    public static Sprite Play => _play ??= Paint("play", t =>
    {
        t.FillRoundedRect(8, 20, 112, 88, 22, Ink);
        t.FillTriangle(new Vector2(50, 40), new Vector2(50, 88), new Vector2(90, 64), Color.clear, erase: true);
    });

    public static Sprite Close => _close ??= Paint("close", t =>
    {
        t.DrawLine(32, 32, 96, 96, 20, Ink);
        t.DrawLine(96, 32, 32, 96, 20, Ink);
    });

    public static Sprite SadFace => _sad ??= Paint("sad", t =>
    {
        t.FillCircle(64, 64, 60, Color.Html("#FACC15"));
        t.FillCircle(44, 52, 9, Color.Html("#3B2A05"));
        t.FillCircle(84, 52, 9, Color.Html("#3B2A05"));
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 11.7 degrees follow the upper part of an ellipse centred at (64,
            // 106). Its top is at y 82 and its ends near y 98, so the corners of the mouth hang
            // down.
            float a0 = (200f + i * 11.7f) * MathF.PI / 180f, a1 = (200f + (i + 1) * 11.7f) * MathF.PI / 180f;
            t.DrawLine(64 + MathF.Cos(a0) * 30, 106 + MathF.Sin(a0) * 24, 64 + MathF.Cos(a1) * 30, 106 + MathF.Sin(a1) * 24, 8, Color.Html("#3B2A05"));
        }
        t.FillCircle(90, 74, 8, Color.Html("#60A5FA"));
        t.FillTriangle(new Vector2(84, 72), new Vector2(96, 72), new Vector2(90, 60), Color.Html("#60A5FA"));
    });

    public static Sprite GiftBox => _box ??= Paint("gift box", t =>
    {
        t.FillRoundedRect(14, 44, 100, 78, 10, Color.Html("#EF4444"));
        // The ribbon has the same x and width as the one on GiftLid, so the two line up when drawn
        // at one size.
        t.FillRect(56, 44, 16, 78, Color.Html("#FFC83D"));
    });

    public static Sprite GiftLid => _lid ??= Paint("gift lid", t =>
    {
        t.FillCircle(46, 40, 16, Color.Html("#FFC83D"));
        t.FillCircle(82, 40, 16, Color.Html("#FFC83D"));
        // Drawn after the bow's circles, so that it covers their lower edges.
        t.FillRoundedRect(6, 54, 116, 32, 8, Color.Html("#DC2626"));
        t.FillRect(56, 54, 16, 32, Color.Html("#FFC83D"));
    });

    /// <summary>Soft rays for the turning glow behind a prize.</summary>
    public static Sprite Rays => _rays ??= Paint("rays", t =>
    {
        const float c = Size / 2f;
        var ray = new Color(1f, 1f, 1f, 0.35f);
        for (int i = 0; i < 12; i++)
        {
            // Rays are 30 degrees apart and w is half a ray's angle in radians. That makes each
            // about 14 degrees wide, with a gap of about 16.
            float a = i * MathF.PI / 6f, w = 0.12f;
            t.FillTriangle(new Vector2(c, c), new Vector2(c + MathF.Cos(a - w) * 64, c + MathF.Sin(a - w) * 64), new Vector2(c + MathF.Cos(a + w) * 64, c + MathF.Sin(a + w) * 64), ray);
        }
    });

    public static Sprite Lock => _lock ??= Paint("lock", t =>
    {
        t.DrawCircle(64, 52, 26, 14, Ink);
        // Clears rows 52 to 59 of the ring. The body then fills from row 56, so four clear rows
        // stay between shackle and body, and the rest of the ring disappears in the body.
        t.FillRect(30, 52, 68, 8, Color.clear, erase: true);
        t.FillRoundedRect(26, 56, 76, 60, 12, Ink);
    });

    private static Sprite Paint(string name, Action<Texture2D> draw)
    {
        var tex = new Texture2D("hud " + name, Size, Size);
        // The texture is cleared before drawing, so whatever an icon leaves untouched is
        // transparent. Apply follows once all drawing is done.
        tex.Fill(Color.clear);
        draw(tex);
        tex.Apply();
        return new Sprite("hud " + name, tex);
    }

    /// <summary>
    /// The box to scan is cut down to whole pixels, so use whole-number centres and radii to keep
    /// the circle's edge complete.
    /// </summary>
    private static Texture2D FillCircle(this Texture2D t, float cx, float cy, float r, Color c, bool erase) =>
        erase ? Erase(t, (int)(cx - r), (int)(cy - r), (int)(2 * r), (int)(2 * r), (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) : t.FillCircle(cx, cy, r, c);

    private static Texture2D FillRoundedRect(this Texture2D t, float x, float y, float w, float h, float r, Color c, bool erase) =>
        erase ? Erase(t, (int)x, (int)y, (int)w, (int)h, (_, _) => true) : t.FillRoundedRect(x, y, w, h, r, c);

    private static Texture2D FillRect(this Texture2D t, float x, float y, float w, float h, Color c, bool erase) =>
        erase ? Erase(t, (int)x, (int)y, (int)w, (int)h, (_, _) => true) : t.FillRect(x, y, w, h, c);

    private static Texture2D FillTriangle(this Texture2D t, Vector2 a, Vector2 b, Vector2 c, Color color, bool erase)
    {
        if (!erase) return t.FillTriangle(a, b, c, color);
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // The added 1 takes in the last column and row. The play mark spans x 50 to 90, so 41
        // columns are tested.
        return Erase(t, (int)minX, (int)minY, (int)(maxX - minX) + 1, (int)(maxY - minY) + 1, (x, y) => Inside(new Vector2(x, y), a, b, c));
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The sign tells on which side of the line through q and r the point p lies.
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (p.X - r.X) * (q.Y - r.Y) - (q.X - r.X) * (p.Y - r.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        // Inside means that no two sides disagree, so corners may be given in either turning
        // direction and a point on an edge counts as inside. For the play mark, (60.5, 64.5) gives
        // -504, -688 and -728, all of one sign, and is cut.
        return !(neg && pos);
    }

    /// <summary>Cuts a hole: the pixels inside become clear.</summary>
    private static Texture2D Erase(Texture2D t, int x0, int y0, int w, int h, Func<float, float, bool> inside)
    {
        // Tests pixel centres, hence the half added below. Coordinates are not clamped here, so a
        // hole should lie within the texture, as those above do.
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (inside(x + 0.5f, y + 0.5f)) t.SetPixel(x, y, Color.clear);
        return t;
    }
}
