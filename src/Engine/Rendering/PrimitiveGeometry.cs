using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Low-poly triangle meshes of the built-in primitives, sized as <see cref="PrimitiveType"/> describes.
/// Triangles wind so that, in the left-handed world, the front face appears counter-clockwise on screen:
/// the raw cross product (b - a) × (c - a) points into the shape.
/// </summary>
internal sealed class PrimitiveGeometry
{
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<ushort> indices = new();
    /// <summary>Per-vertex colours of a merged mesh (empty for a plain primitive); see <see cref="MeshBaker"/>.</summary>
    public readonly List<Color> colors = new();
    /// <summary>Which copy each vertex belongs to, in a mesh of copies (<see cref="MeshBaker.Repeat"/>); else empty.</summary>
    public readonly List<float> copyIndex = new();

    public static PrimitiveGeometry Build(PrimitiveType type, int segments = 8) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(0.5f, segments, Math.Max(4, segments / 2 + 1)),
        PrimitiveType.Cylinder => Cylinder(segments),
        PrimitiveType.Capsule => Capsule(segments),
        PrimitiveType.Cone => Cone(segments),
        _ => Plane(),
    };

    /// <summary>
    /// A coarser version of the round primitives, for figures far enough to be a few dozen pixels tall:
    /// <paramref name="segments"/> round the axis (6: a capsule of 24 triangles instead of 64; 4: of 16).
    /// Null for the cube and the plane, which are already minimal.
    /// </summary>
    public static PrimitiveGeometry? BuildLowDetail(PrimitiveType type, int segments) => type switch
    {
        PrimitiveType.Sphere => Sphere(0.5f, segments, 3),
        PrimitiveType.Capsule => Sphere(0.5f, segments, 2, stretch: 0.5f),
        PrimitiveType.Cylinder => Cylinder(segments),
        PrimitiveType.Cone => Cone(segments),
        _ => null,
    };

    /// <summary>
    /// The fewest triangles that still read as the shape, for figures a few pixels tall: a sphere becomes an
    /// octahedron, a capsule a four-sided spindle, a cylinder or cone three-sided.
    /// </summary>
    public static PrimitiveGeometry BuildMinimal(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(0.5f, 4, 2),
        PrimitiveType.Capsule => Sphere(0.5f, 4, 2, stretch: 0.5f),
        PrimitiveType.Cylinder => Cylinder(3),
        PrimitiveType.Cone => Cone(3),
        _ => Build(type),
    };

    /// <summary>
    /// A cylinder's top cap alone: a flat cylinder lying on the ground (an ink splat, a ring), whose side is
    /// never a pixel tall and whose underside faces the ground.
    /// </summary>
    public static PrimitiveGeometry BuildDisc(int segments)
    {
        var g = new PrimitiveGeometry();
        g.Cap(segments, 1f, 0.5f, Vector3.UnitY);
        return g;
    }

    public int TriangleCount => indices.Count / 3;

    private int Vertex(Vector3 p, Vector3 n)
    {
        positions.Add(p);
        normals.Add(Vector3.Normalize(n));
        return positions.Count - 1;
    }

    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (cross.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(cross, outward) > 0f) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    private static PrimitiveGeometry Cube()
    {
        var g = new PrimitiveGeometry();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = g.Vertex(c + (-u - v) * 0.5f, n), b = g.Vertex(c + (u - v) * 0.5f, n);
            int d = g.Vertex(c + (u + v) * 0.5f, n), e = g.Vertex(c + (-u + v) * 0.5f, n);
            g.Quad(a, b, d, e, n);
        }
        return g;
    }

    private static PrimitiveGeometry Plane()
    {
        var g = new PrimitiveGeometry();
        var up = Vector3.UnitY;
        int a = g.Vertex(new(-5, 0, -5), up), b = g.Vertex(new(5, 0, -5), up), c = g.Vertex(new(5, 0, 5), up), d = g.Vertex(new(-5, 0, 5), up);
        g.Quad(a, b, c, d, up);
        return g;
    }

    /// <summary>A latitude-longitude sphere; <paramref name="stretch"/> splits it at the equator for capsules.</summary>
    private static PrimitiveGeometry Sphere(float radius, int segments, int rings, float stretch = 0f, PrimitiveGeometry? into = null)
    {
        var g = into ?? new PrimitiveGeometry();
        if (stretch > 0f && rings % 2 == 1) rings++;
        int start = g.positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            float shift = stretch <= 0f ? 0f : (r <= rings / 2 ? stretch : -stretch);
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.PI * 2f * s / segments;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                g.Vertex(n * radius + new Vector3(0, shift, 0), n);
            }
            // The capsule's middle band: repeat the equator shifted down.
            if (stretch > 0f && r == rings / 2)
                for (int s = 0; s <= segments; s++)
                {
                    float theta = MathF.PI * 2f * s / segments;
                    var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                    g.Vertex(n * radius - new Vector3(0, stretch, 0), n);
                }
        }
        int rows = rings + (stretch > 0f ? 1 : 0);
        int stride = segments + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                var outward = g.normals[a] + g.normals[b] + g.normals[c] + g.normals[d];
                g.Quad(a, b, c, d, outward);
            }
        return g;
    }

    private static PrimitiveGeometry Capsule(int segments) => Sphere(0.5f, segments, Math.Max(4, segments / 2), stretch: 0.5f);

    private static PrimitiveGeometry Cylinder(int segments)
    {
        var g = new PrimitiveGeometry();
        for (int s = 0; s < segments; s++)
        {
            float t0 = MathF.PI * 2f * s / segments, t1 = MathF.PI * 2f * (s + 1) / segments;
            var n0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var n1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            int a = g.Vertex(n0 * 0.5f + new Vector3(0, -1, 0), n0), b = g.Vertex(n1 * 0.5f + new Vector3(0, -1, 0), n1);
            int c = g.Vertex(n1 * 0.5f + new Vector3(0, 1, 0), n1), d = g.Vertex(n0 * 0.5f + new Vector3(0, 1, 0), n0);
            g.Quad(a, b, c, d, n0 + n1);
        }
        g.Cap(segments, 1f, 0.5f, Vector3.UnitY);
        g.Cap(segments, -1f, 0.5f, -Vector3.UnitY);
        return g;
    }

    private static PrimitiveGeometry Cone(int segments)
    {
        var g = new PrimitiveGeometry();
        var tip = new Vector3(0, 0.5f, 0);
        for (int s = 0; s < segments; s++)
        {
            float t0 = MathF.PI * 2f * s / segments, t1 = MathF.PI * 2f * (s + 1) / segments, tm = (t0 + t1) * 0.5f;
            // Side normals lean up by the slope (radius 0.5 over height 1).
            Vector3 N(float t) => new(MathF.Cos(t), 0.5f, MathF.Sin(t));
            int a = g.Vertex(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), N(t0));
            int b = g.Vertex(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), N(t1));
            int c = g.Vertex(tip, N(tm));
            g.Triangle(a, b, c, N(tm));
        }
        g.Cap(segments, -0.5f, 0.5f, -Vector3.UnitY);
        return g;
    }

    private void Cap(int segments, float y, float radius, Vector3 n)
    {
        int centre = Vertex(new Vector3(0, y, 0), n);
        int first = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float t = MathF.PI * 2f * s / segments;
            Vertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), n);
        }
        for (int s = 0; s < segments; s++) Triangle(centre, first + s, first + s + 1, n);
    }
}
