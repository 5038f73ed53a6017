using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Merges the parts of a mesh into one triangle mesh for whole-mesh batches, at one of
/// <see cref="Levels"/> levels of detail (0 finest). A vertex of a part with a colour of its own carries
/// that colour with alpha 0; a vertex of a plain part is white with alpha 1, meaning "the material's
/// colour", which is also what a mesh without vertex colours gets. Vertices that coincide (poles, seams,
/// shared edges) are welded, so a renderer that shades each distinct vertex once does the least work.
/// </summary>
internal static class MeshBaker
{
    public const int Levels = 4;

    // A cylinder flatter than this (height over its narrower width) is drawn as its top cap.
    private const float FlatRatio = 0.05f;

    public static PrimitiveGeometry Bake(Mesh mesh, int level)
    {
        var merged = new PrimitiveGeometry();
        var welded = new Dictionary<(Vector3, Vector3, Color), ushort>();
        foreach (var part in mesh.parts)
        {
            var source = PartGeometry(part, level);
            var normalMatrix = NormalMatrix(part.local);
            var color = part.color is { } own ? new Color(own.r, own.g, own.b, 0f) : Color.white;
            var map = new ushort[source.positions.Count];
            for (int i = 0; i < source.positions.Count; i++)
            {
                var p = Vector3.Transform(source.positions[i], part.local);
                var n = Vector3.TransformNormal(source.normals[i], normalMatrix);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                var key = (Round(p), Round(n), color);
                if (!welded.TryGetValue(key, out var index))
                {
                    if (merged.positions.Count >= ushort.MaxValue) throw new InvalidOperationException($"Mesh {mesh.name} has too many vertices to merge");
                    index = (ushort)merged.positions.Count;
                    merged.positions.Add(p);
                    merged.normals.Add(n);
                    merged.colors.Add(color);
                    welded[key] = index;
                }
                map[i] = index;
            }
            var idx = source.indices;
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                ushort a = map[idx[i]], b = map[idx[i + 1]], c = map[idx[i + 2]];
                // Welding can close a sliver triangle to a line: drop it.
                if (a == b || b == c || a == c) continue;
                merged.indices.Add(a);
                merged.indices.Add(b);
                merged.indices.Add(c);
            }
        }
        return merged;
    }

    /// <summary>
    /// <paramref name="copies"/> copies of <paramref name="g"/> one after the other in one mesh, each vertex
    /// tagged with its copy's number: a shader places each copy by its number, so that a renderer that
    /// runs its whole vertex pipeline once per instance draws a crowd in a few draws of plain triangles.
    /// </summary>
    public static PrimitiveGeometry Repeat(PrimitiveGeometry g, int copies)
    {
        if ((long)g.positions.Count * copies > ushort.MaxValue + 1L) throw new ArgumentOutOfRangeException(nameof(copies), "too many vertices for one mesh");
        var r = new PrimitiveGeometry();
        int count = g.positions.Count;
        for (int c = 0; c < copies; c++)
        {
            r.positions.AddRange(g.positions);
            r.normals.AddRange(g.normals);
            if (g.colors.Count == count) r.colors.AddRange(g.colors);
            for (int i = 0; i < count; i++) r.copyIndex.Add(c);
            foreach (var i in g.indices) r.indices.Add((ushort)(i + c * count));
        }
        return r;
    }

    /// <summary>How many copies of a mesh of <paramref name="vertices"/> vertices fit one mesh, up to <paramref name="most"/>.</summary>
    public static int CopiesThatFit(int vertices, int most) => Math.Clamp((ushort.MaxValue + 1) / Math.Max(1, vertices), 1, most);

    /// <summary>The distance from the mesh's origin to its farthest vertex, and the largest side of its bounds.</summary>
    public static (float radius, float size) Bounds(PrimitiveGeometry g)
    {
        if (g.positions.Count == 0) return (0f, 0f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float radius = 0f;
        foreach (var p in g.positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            radius = MathF.Max(radius, p.Length());
        }
        var extent = max - min;
        return (radius, MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)));
    }

    private static PrimitiveGeometry PartGeometry(MeshPart part, int level)
    {
        if (part.type == PrimitiveType.Cylinder && IsFlat(part.local))
            return PrimitiveGeometry.BuildDisc(level switch { 0 => 8, 1 => 6, 2 => 4, _ => 3 });
        return level switch
        {
            0 => PrimitiveGeometry.Build(part.type),
            1 => PrimitiveGeometry.BuildLowDetail(part.type, 6) ?? PrimitiveGeometry.Build(part.type),
            2 => PrimitiveGeometry.BuildLowDetail(part.type, 4) ?? PrimitiveGeometry.Build(part.type),
            // An octahedron head reads too dark (its side normals all face the horizon): spheres keep four rings.
            _ => part.type == PrimitiveType.Sphere ? PrimitiveGeometry.BuildLowDetail(part.type, 4)! : PrimitiveGeometry.BuildMinimal(part.type),
        };
    }

    private static bool IsFlat(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).Length();
        float y = new Vector3(m.M21, m.M22, m.M23).Length();
        float z = new Vector3(m.M31, m.M32, m.M33).Length();
        // The cylinder is 1 wide and 2 tall in its own space.
        return 2f * y < FlatRatio * MathF.Min(x, z);
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
