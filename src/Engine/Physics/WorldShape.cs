using System.Numerics;

namespace Hordekeep.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space, refreshed when the physics world syncs transforms.
/// Spheres and capsules share the segment form (a sphere is a capsule of zero length).
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public float radius;
    public Vector3 segA, segB;
    public Vector3 half;
    public Quaternion rotation, inverseRotation;
    public Vector3 min, max;

    public static WorldShape Sphere(Vector3 c, float r) => Capsule(c, c, r);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r)
    {
        var s = new WorldShape { kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule, segA = a, segB = b, radius = r, center = (a + b) * 0.5f };
        var rv = new Vector3(r);
        s.min = Vector3.Min(a, b) - rv;
        s.max = Vector3.Max(a, b) + rv;
        s.rotation = s.inverseRotation = Quaternion.Identity;
        return s;
    }

    public static WorldShape Box(Vector3 c, Vector3 half, Quaternion rot)
    {
        var s = new WorldShape { kind = ShapeKind.Box, center = c, half = half, rotation = rot, inverseRotation = Quaternion.Conjugate(rot), segA = c, segB = c };
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // Extent of a rotated box along each world axis: sum of |axis component| × half size.
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        s.min = c - ext;
        s.max = c + ext;
        return s;
    }
}
