using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The highest place of a model, from the bounds of the primitives its meshes are made of.</summary>
internal static class HighestPoint
{
    private static readonly Vector3[] Corners = new Vector3[8];

    /// <summary>The highest corner (largest world y, the first one on ties) over every renderer, starting from the origin.</summary>
    public static Vector3 Of(IReadOnlyList<MeshRenderer> renderers)
    {
        var best = Vector3.Zero;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer is null || !renderer || renderer.mesh is null) continue;
            var world = renderer.transform.localToWorldMatrix;
            var parts = renderer.mesh.parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var m = parts[p].local * world;
                FillCorners(parts[p].type);
                for (int c = 0; c < Corners.Length; c++)
                {
                    var v = Vector3.Transform(Corners[c], m);
                    if (v.Y > best.Y) best = v;
                }
            }
        }
        return best;
    }

    private static void FillCorners(PrimitiveType type)
    {
        // Unit primitives: cubes and spheres span ±0.5, cylinders and capsules stand 2 high, a cone 1, a plane is 10 × 10 and flat.
        var (hx, y0, y1) = type switch
        {
            PrimitiveType.Cylinder or PrimitiveType.Capsule => (0.5f, -1f, 1f),
            PrimitiveType.Cone => (0.5f, 0f, 1f),
            PrimitiveType.Plane => (5f, 0f, 0f),
            _ => (0.5f, -0.5f, 0.5f),
        };
        int i = 0;
        for (int a = 0; a < 2; a++)
        for (int b = 0; b < 2; b++)
        for (int c = 0; c < 2; c++)
            Corners[i++] = new Vector3(a == 0 ? -hx : hx, b == 0 ? y0 : y1, c == 0 ? -hx : hx);
    }
}
