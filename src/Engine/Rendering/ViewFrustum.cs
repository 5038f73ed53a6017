using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// The six planes of a camera's view, taken from its view-projection matrix (row vectors, clip space
/// -w..w on every axis), to leave out of a frame what cannot be seen.
/// </summary>
internal struct ViewFrustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static ViewFrustum From(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum
        {
            _left = Normalised(c3 + c0),
            _right = Normalised(c3 - c0),
            _bottom = Normalised(c3 + c1),
            _top = Normalised(c3 - c1),
            _near = Normalised(c3 + c2),
            _far = Normalised(c3 - c2),
        };
    }

    /// <summary>Whether any part of the sphere at <paramref name="centre"/> may be in view.</summary>
    public readonly bool Sees(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
        && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(Vector4 p, Vector3 c, float radius) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -radius;

    private static Vector4 Normalised(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }
}
