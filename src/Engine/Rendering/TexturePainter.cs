/*
 * Draws antialiased shapes into a texture's pixels by signed distance. Each shape method works out
 * a bounding box and a distance function, negative inside the shape, and hands both to Paint,
 * which turns distance into coverage and blends pixel by pixel through BlendPixel. Fill and
 * Outline visit the pixels themselves, and Outline puts its colour beneath what is there through
 * BlendUnder. The shape methods return the texture they were given, so calls can be chained.
 */
using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Drawing on pictures made in code (icons, locks, previews). Coordinates are pixels from the top-left
/// corner; shapes have soft one-pixel edges and are blended over what is already there. Call
/// <see cref="Texture2D.Apply"/> after changing a texture that is already on screen.
/// </summary>
public static class TexturePainter
{
    /// <summary>Sets every pixel (no blending).</summary>
    public static Texture2D Fill(this Texture2D tex, Color color)
    {
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++) tex.SetPixel(x, y, color);
        return tex;
    }

    /// <summary>
    /// With radius 0 and whole-pixel coordinates the edges come out sharp: centres just inside lie
    /// at -0.5 (full cover), those just outside at +0.5 (none).
    /// </summary>
    public static Texture2D FillRect(this Texture2D tex, float x, float y, float width, float height, Color color) =>
        FillRoundedRect(tex, x, y, width, height, 0f, color);

    public static Texture2D FillRoundedRect(this Texture2D tex, float x, float y, float width, float height, float radius, Color color)
    {
        var (c, half, r) = RectShape(x, y, width, height, radius);
        // The box is one pixel larger on each side so that the soft edge is not cut off.
        return Paint(tex, x - 1, y - 1, x + width + 1, y + height + 1, color, p => RoundedBox(p - c, half, r));
    }

    /// <summary>A frame of <paramref name="thickness"/> pixels just inside the rounded rectangle's edge.</summary>
    public static Texture2D DrawRoundedRectOutline(this Texture2D tex, float x, float y, float width, float height, float radius, float thickness, Color color)
    {
        var (c, half, r) = RectShape(x, y, width, height, radius);
        // Half the band's width; the floor keeps a frame at least half a pixel thick, so it stays
        // visible.
        float t = MathF.Max(0.5f, thickness) * 0.5f;
        // Adding t moves the band's middle line t pixels inside the edge. With thickness 4, t is
        // 2: depths 0 and -4 both give 0 (the band's two edges) and depth -2 gives -2 (its
        // middle).
        return Paint(tex, x - 1, y - 1, x + width + 1, y + height + 1, color, p => MathF.Abs(RoundedBox(p - c, half, r) + t) - t);
    }

    public static Texture2D DrawRectOutline(this Texture2D tex, float x, float y, float width, float height, float thickness, Color color) =>
        DrawRoundedRectOutline(tex, x, y, width, height, 0f, thickness, color);

    public static Texture2D FillCircle(this Texture2D tex, float cx, float cy, float radius, Color color)
    {
        var c = new Vector2(cx, cy);
        return Paint(tex, cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, color, p => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A ring of <paramref name="thickness"/> pixels centred on the circle of <paramref name="radius"/>.</summary>
    public static Texture2D DrawCircle(this Texture2D tex, float cx, float cy, float radius, float thickness, Color color)
    {
        var c = new Vector2(cx, cy);
        float t = MathF.Max(0.5f, thickness) * 0.5f;
        // Reach from the centre: the radius, the outer half of the band and one pixel for the soft
        // edge.
        float e = radius + t + 1;
        return Paint(tex, cx - e, cy - e, cx + e, cy + e, color, p => MathF.Abs(Vector2.Distance(p, c) - radius) - t);
    }

    /// <summary>A line with round ends.</summary>
    public static Texture2D DrawLine(this Texture2D tex, float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float t = MathF.Max(0.5f, thickness) * 0.5f;
        // Subtracting t from the distance to the segment gives the round ends; equal end points
        // give a dot.
        return Paint(tex, MathF.Min(x0, x1) - t - 1, MathF.Min(y0, y1) - t - 1, MathF.Max(x0, x1) + t + 1, MathF.Max(y0, y1) + t + 1, color,
            p => SegmentDistance(p, a, b) - t);
    }

    /// <summary>A filled triangle (any winding).</summary>
    public static Texture2D FillTriangle(this Texture2D tex, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        return Paint(tex, minX - 1, minY - 1, maxX + 1, maxY + 1, color, p => TriangleDistance(p, a, b, c));
    }

    /// <summary>
    /// Draws <paramref name="color"/> round the picture's shape: every clear pixel within
    /// <paramref name="thickness"/> pixels of a solid one (alpha of at least a half) gets the colour behind the shape.
    /// </summary>
    public static Texture2D Outline(this Texture2D tex, Color color, int thickness = 2)
    {
        int w = tex.width, h = tex.height;
        var solid = new bool[w * h];
        // Solidity is recorded before anything is painted, otherwise fresh outline pixels would
        // count as solid and the outline would go on growing.
        for (int i = 0; i < w * h; i++) solid[i] = tex.pixels[i * 4 + 3] >= 128;
        int t = Math.Max(1, thickness);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (solid[y * w + x]) continue;
                float best = float.MaxValue;
                for (int dy = -t; dy <= t; dy++)
                {
                    int yy = y + dy;
                    // The unsigned cast turns a negative row into a huge number, so one comparison
                    // rejects both ends of the range.
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -t; dx <= t; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w || !solid[yy * w + xx]) continue;
                        // Squared distances are enough to find the nearest solid pixel; the root
                        // is taken once, after the search.
                        best = MathF.Min(best, dx * dx + dy * dy);
                    }
                }
                if (best == float.MaxValue) continue;
                // Full cover up to t pixels away, fading to none at t + 1. With t = 2, an offset
                // of (2, 2) is 2.83 away and gets about 0.17. Offsets beyond the searched square
                // are at least t + 1 away and would get nothing, so the square is wide enough.
                float cover = Mathf.Clamp01(t + 1f - MathF.Sqrt(best));
                // Blending under keeps faint edge pixels of the picture on top, so the outline
                // shows only through their transparent share.
                if (cover > 0f) BlendUnder(tex, x, y, color.WithAlpha(color.a * cover));
            }
        return tex;
    }

    /// <summary>Blends <paramref name="color"/> over one pixel (source-over).</summary>
    public static void BlendPixel(this Texture2D tex, int x, int y, Color color)
    {
        if ((uint)x >= (uint)tex.width || (uint)y >= (uint)tex.height || color.a <= 0f) return;
        var dst = tex.GetPixel(x, y);
        float a = Mathf.Clamp01(color.a);
        // Colours are stored without being multiplied by alpha, so each is weighted by its alpha
        // and the sum divided by the resulting alpha. Red at 0.5 over blue at 0.5 gives alpha
        // 0.75, with red 0.5 / 0.75 = 0.67 and blue 0.25 / 0.75 = 0.33.
        float outA = a + dst.a * (1f - a);
        if (outA <= 0f) { tex.SetPixel(x, y, Color.clear); return; }
        tex.SetPixel(x, y, new Color(
            (color.r * a + dst.r * dst.a * (1f - a)) / outA,
            (color.g * a + dst.g * dst.a * (1f - a)) / outA,
            (color.b * a + dst.b * dst.a * (1f - a)) / outA,
            outA));
    }

    private static void BlendUnder(Texture2D tex, int x, int y, Color color)
    {
        // The old pixel must be read before it is overwritten, as it is then blended back over the
        // new colour. If it was fully clear, BlendPixel returns early and the new colour stands.
        var top = tex.GetPixel(x, y);
        tex.SetPixel(x, y, color);
        tex.BlendPixel(x, y, top);
    }

    // Coverage from a signed distance (negative inside), sampled at pixel centres.
    private static Texture2D Paint(Texture2D tex, float x0, float y0, float x1, float y1, Color color, Func<Vector2, float> distance)
    {
        // Clipped to the texture; a shape wholly outside leaves a minimum above its maximum, and
        // the loops do not run.
        int minX = Math.Max(0, (int)MathF.Floor(x0)), minY = Math.Max(0, (int)MathF.Floor(y0));
        int maxX = Math.Min(tex.width - 1, (int)MathF.Ceiling(x1)), maxY = Math.Min(tex.height - 1, (int)MathF.Ceiling(y1));
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                // Cover falls from 1 at half a pixel inside the edge, through 0.5 on it, to 0 at
                // half a pixel outside.
                float cover = Mathf.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover > 0f) tex.BlendPixel(x, y, color.WithAlpha(color.a * cover));
            }
        return tex;
    }

    /// <summary>
    /// Turns a corner and size into the centre and half-size that RoundedBox needs. Negative sizes
    /// count as zero, and the radius is held to half the shorter side: 20 by 10 with radius 8 gets
    /// radius 5.
    /// </summary>
    private static (Vector2 centre, Vector2 half, float radius) RectShape(float x, float y, float w, float h, float radius)
    {
        var half = new Vector2(MathF.Max(0f, w) / 2f, MathF.Max(0f, h) / 2f);
        return (new Vector2(x, y) + half, half, Mathf.Clamp(radius, 0f, MathF.Min(half.X, half.Y)));
    }

    /// <summary>
    /// Signed distance from p, relative to the box's centre, to the rounded edge. Abs folds the
    /// four quadrants into one. For half (10, 5), r = 2 and p = (12, 0), q is (4, -3): the outside
    /// part has length 4, the inside part is 0, and less r that leaves 2 pixels outside.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // The position of the nearest point along the segment, clamped to its ends; a zero-length
        // segment uses a, which avoids dividing by zero.
        float t = len <= 0f ? 0f : Mathf.Clamp01(Vector2.Dot(p - a, ab) / len);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(SegmentDistance(p, a, b), MathF.Min(SegmentDistance(p, b, c), SegmentDistance(p, c, a)));
        // A cross product whose sign tells on which side of the line from u to v the point lies.
        static float Side(Vector2 p, Vector2 u, Vector2 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        // Inside means on the same side of all three edges; accepting either sign is what makes
        // the winding irrelevant.
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }
}
