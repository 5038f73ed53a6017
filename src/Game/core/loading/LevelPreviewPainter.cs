/*
 * Paints a small preview picture pixel by pixel from a style's three colours and its motif. Paint
 * works from back to front: sky and field fill the whole texture, the castle goes over the
 * horizon, and the motif is drawn last, so later shapes cover earlier ones. Rect and Disc write
 * straight to the texture without clipping, so callers choose coordinates inside Width by Height.
 * Nothing is random: the same style gives the same picture.
 */
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>Draws a bonus level's preview: sky, a field in perspective, a castle and the level's motif.</summary>
public static class LevelPreviewPainter
{
    public const int Width = 192;
    public const int Height = 108;
    /// <summary>
    /// Rows 0 to 47 are sky and rows 48 to 107 are field; y grows downwards.
    /// </summary>
    private const int Horizon = 48;

    public static Sprite Paint(string name, LevelPreviewStyle style)
    {
        // The fallbacks are about the same colours as the defaults of LevelPreviewStyle.
        var sky = Parse(style.sky, new Color(0.56f, 0.83f, 1f));
        var ground = Parse(style.ground, new Color(0.42f, 0.76f, 0.29f));
        var accent = Parse(style.accent, new Color(1f, 0.82f, 0.25f));
        var tex = new Texture2D(name + "_Preview", Width, Height);

        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color c;
                if (y < Horizon)
                {
                    // Row 0 is 45% of the way to white, and the tint fades to almost the plain sky
                    // colour at row 47.
                    c = Color.Lerp(Color.Lerp(sky, Color.white, 0.45f), sky, y / (float)Horizon);
                }
                else
                {
                    // Stripes that narrow towards the horizon give the field its depth.
                    float depth = (y - Horizon) / (float)(Height - Horizon);
                    // The square root makes the six bands grow downwards: the first covers 2 rows,
                    // the second 5 and the last 18. Odd bands are darkened.
                    float row = MathF.Sqrt(depth) * 6f;
                    c = ((int)row & 1) == 0 ? ground : Color.Lerp(ground, Color.black, 0.12f);
                }
                tex.SetPixel(x, y, c);
            }
        }

        var stone = new Color(0.78f, 0.76f, 0.72f);
        Rect(tex, 82, 30, 28, 26, stone);
        // Four battlements, 4 wide with gaps of 4, end at x = 109, flush with the wall.
        for (int i = 0; i < 4; i++) Rect(tex, 82 + i * 8, 26, 4, 4, stone);
        Rect(tex, 92, 44, 8, 12, Color.Lerp(stone, Color.black, 0.6f));
        Rect(tex, 95, 14, 1, 12, Color.black);
        Rect(tex, 96, 14, 7, 5, accent);

        switch (style.motif)
        {
            case "castles":
                foreach (var x in new[] { 22, 150 })
                {
                    Rect(tex, x, 38, 18, 16, stone);
                    Rect(tex, x + 7, 46, 5, 8, Color.Lerp(stone, Color.black, 0.6f));
                    Rect(tex, x + 8, 28, 1, 10, Color.black);
                    Rect(tex, x + 9, 28, 5, 4, accent);
                }
                break;
            case "crowd":
                for (int i = 0; i < 36; i++)
                {
                    // The remainders scatter the discs while keeping x within 30 to 161 and y
                    // within 64 to 101. For i = 4, 148 % 132 = 16 and 44 % 38 = 6, giving (46,
                    // 70).
                    int x = 30 + (i * 37) % 132, y = 64 + (i * 11) % 38;
                    Disc(tex, x, y, 3, i % 3 == 0 ? Color.Lerp(accent, Color.white, 0.3f) : accent);
                }
                break;
            case "boss":
                Disc(tex, 96, 74, 16, accent);
                Disc(tex, 96, 52, 9, Color.Lerp(accent, Color.black, 0.25f));
                Disc(tex, 92, 50, 2, Color.white);
                Disc(tex, 100, 50, 2, Color.white);
                break;
            // Draws the "coins" motif, and also serves as the fallback for an unknown one.
            default:
                for (int i = 0; i < 9; i++)
                {
                    int x = 28 + i * 17, y = 70 + (i % 3) * 10;
                    Disc(tex, x, y, 5, accent);
                    Disc(tex, x - 1, y - 1, 2, Color.Lerp(accent, Color.white, 0.6f));
                }
                break;
        }
        tex.Apply();
        return new Sprite(name + "_Preview", tex);
    }

    private static Color Parse(string? html, Color fallback) => Color.TryParseHtml(html, out var c) ? c : fallback;

    private static void Rect(Texture2D tex, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) tex.SetPixel(x, y, c);
    }

    private static void Disc(Texture2D tex, int cx, int cy, int r, Color c)
    {
        // The box is 2r + 1 pixels wide; for r = 2 the test keeps 13 of its 25 pixels.
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++)
                if (x * x + y * y <= r * r) tex.SetPixel(cx + x, cy + y, c);
    }
}
