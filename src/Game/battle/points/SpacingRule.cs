using System.Numerics;

namespace Game.Battle;

/// <summary>The one test both spacing scans apply, so that they cannot disagree.</summary>
internal static class SpacingRule
{
    /// <summary>
    /// Whether <paramref name="other"/> forbids moving the point now at <paramref name="current"/> to
    /// <paramref name="candidate"/>: closer than the character radius, and not at the moving point's own place.
    /// </summary>
    public static bool Blocks(Vector3 other, Vector3 candidate, Vector3 current)
    {
        // Spelled out in scalars so that every call site rounds exactly alike.
        float dx = other.X - candidate.X, dy = other.Y - candidate.Y, dz = other.Z - candidate.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz) < PointsPool.characterRadius
            && !(other.X == current.X && other.Y == current.Y && other.Z == current.Z);
    }
}
