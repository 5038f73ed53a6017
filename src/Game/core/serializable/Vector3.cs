/*
 * Holds three floats and converts implicitly, field by field, to and from System.Numerics.Vector3,
 * so either type can be passed where the other is expected.
 */
using System.Globalization;

namespace Core.Serializable;

/// <summary>A plain three-float vector that serialises as three fields.</summary>
[Serializable]
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static implicit operator System.Numerics.Vector3(Vector3 v) => new(v.x, v.y, v.z);

    public static implicit operator Vector3(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Compares exactly, without tolerance: a tiny rounding difference makes two vectors unequal,
    /// and one holding NaN does not even equal itself.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(Vector3 a, Vector3 b) => a.Equals(b);
    public static bool operator !=(Vector3 a, Vector3 b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps the decimal point on any system language: (1.5, 0, -2) gives
    /// "[1.5, 0, -2]".
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}
