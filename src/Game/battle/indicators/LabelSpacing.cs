using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// Keeps the overhead labels of one frame from covering each other: each label, as it is placed, moves
/// down below any label already placed this frame that it would overlap. Labels pushed to the top edge
/// (castles beyond the top bar) and leaders standing at their castles stay readable. Nothing is allocated.
/// </summary>
public static class LabelSpacing
{
    /// <summary>Canvas units kept between two labels.</summary>
    public const float Gap = 6f;
    private const int Capacity = 128;
    private const int Passes = 8;

    private static readonly Vector4[] Placed = new Vector4[Capacity];
    private static int _count;
    private static int _frame = -1;

    /// <summary>
    /// Where a label (pivot at its bottom centre) of <paramref name="size"/> wanting <paramref name="at"/>
    /// is drawn, given the labels placed before it in the same frame; never below <paramref name="lowest"/>.
    /// </summary>
    public static Vector2 Place(Vector2 at, Vector2 size, float lowest)
    {
        if (_frame != Time.frameCount)
        {
            _frame = Time.frameCount;
            _count = 0;
        }
        var p = at;
        for (int pass = 0; pass < Passes; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _count; i++)
            {
                var r = Placed[i];
                if (!Overlaps(p, size, r)) continue;
                p.Y = r.Y - size.Y - Gap;
                moved = true;
            }
            if (!moved) break;
        }
        p.Y = MathF.Max(p.Y, lowest);
        if (_count < Capacity) Placed[_count++] = new Vector4(p.X, p.Y, size.X, size.Y);
        return p;
    }

    private static bool Overlaps(Vector2 p, Vector2 size, Vector4 r) =>
        MathF.Abs(p.X - r.X) < (size.X + r.Z) / 2f && p.Y < r.Y + r.W && r.Y < p.Y + size.Y;

    /// <summary>Forgets this frame's labels (a new scene, a test).</summary>
    public static void Reset()
    {
        _count = 0;
        _frame = -1;
    }
}
