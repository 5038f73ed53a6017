namespace Hordekeep.Engine;

/// <summary>An obstacle footprint on the ground plane: a circle or a box turned about Y.</summary>
internal struct NavFootprint : IEquatable<NavFootprint>
{
    public NavMeshObstacleShape shape;
    public float cx, cz;
    public float radius;      // circle
    public float hx, hz;      // box half sizes along its own right and forward axes
    public float rx, rz;      // the box's right axis on the ground (its forward axis is (-rz, rx))
    public int handle;

    public readonly void ToLocal(float x, float z, out float lx, out float lz)
    {
        float dx = x - cx, dz = z - cz;
        lx = dx * rx + dz * rz;
        lz = -dx * rz + dz * rx;
    }

    public readonly void ToWorld(float lx, float lz, out float x, out float z)
    {
        x = cx + rx * lx - rz * lz;
        z = cz + rz * lx + rx * lz;
    }

    /// <summary>Bounds on the ground of the footprint grown by <paramref name="r"/>.</summary>
    public readonly void Bounds(float r, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float ex, ez;
        if (shape == NavMeshObstacleShape.Capsule) ex = ez = radius + r;
        else
        {
            ex = MathF.Abs(rx) * (hx + r) + MathF.Abs(rz) * (hz + r);
            ez = MathF.Abs(rz) * (hx + r) + MathF.Abs(rx) * (hz + r);
        }
        minX = cx - ex; maxX = cx + ex; minZ = cz - ez; maxZ = cz + ez;
    }

    // Compared every frame for every obstacle, so without the boxing of the default equality.
    public readonly bool Equals(NavFootprint o) =>
        shape == o.shape && cx == o.cx && cz == o.cz && radius == o.radius
        && hx == o.hx && hz == o.hz && rx == o.rx && rz == o.rz && handle == o.handle;

    public override readonly bool Equals(object? obj) => obj is NavFootprint o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(shape, cx, cz, radius, hx, hz, HashCode.Combine(rx, rz, handle));
}
