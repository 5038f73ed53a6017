/*
 * Collects layers of colour in a float buffer and copies the result into a texture. Fill turns a
 * signed distance into coverage for Paint, which asks for coverage pixel by pixel and hands what
 * is above zero to Blend. Circle, Ellipse and RoundedBox supply such distances. Callers paint back
 * to front, because a later layer covers an earlier one.
 */
using System.Numerics;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>A small straight-alpha picture to paint anti-aliased shapes on, then turn into a texture.</summary>
internal sealed class IconCanvas
{
    private readonly float[] _rgba;

    public IconCanvas(int size)
    {
        Size = size;
        _rgba = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Paints <paramref name="colour"/> with per-pixel coverage from <paramref name="coverage"/> (0..1).</summary>
    public void Paint(Color colour, Func<int, int, float> coverage)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = coverage(x, y);
                if (c > 0) Blend(x, y, colour, c);
            }
    }

    /// <summary>A shape given by a signed distance (negative inside), with a soft one-pixel edge.</summary>
    public void Fill(Color colour, Func<Vector2, float> distance) =>
        Paint(colour, (x, y) => Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f));

    /// <summary>
    /// Weights both colours by their alpha, then divides by the combined alpha to keep it straight.
    /// Half-opaque white over opaque black gives sa 0.5, oa 1 and grey 0.5.
    /// </summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * Size + x) * 4;
        float sa = c.a * coverage, da = _rgba[i + 3];
        float oa = sa + da * (1 - sa);
        // Two fully transparent layers would otherwise divide by zero.
        if (oa <= 0) return;
        _rgba[i] = (c.r * sa + _rgba[i] * da * (1 - sa)) / oa;
        _rgba[i + 1] = (c.g * sa + _rgba[i + 1] * da * (1 - sa)) / oa;
        _rgba[i + 2] = (c.b * sa + _rgba[i + 2] * da * (1 - sa)) / oa;
        _rgba[i + 3] = oa;
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(name, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                tex.SetPixel(x, y, new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]));
            }
        tex.Apply();
        return tex;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// Measures in units of the radii and scales back by the smaller one, so the distance is exact
    /// for equal radii and approximate otherwise.
    /// </summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>
    /// The first term measures outside the inset box, the second inside it; subtracting the radius
    /// rounds the corners.
    /// </summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
