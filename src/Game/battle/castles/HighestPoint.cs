using System.Numerics;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The highest place of a model, from the bounds of the primitives its meshes are made of.</summary>
internal static class HighestPoint
{
    /// <summary>The highest corner (largest world y, the first one on ties) over every renderer, starting from the origin.</summary>
    public static Vector3 Of(IReadOnlyList<MeshRenderer> renderers)
    {
        var best = Vector3.Zero;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer is null || !renderer || renderer.mesh is null) continue;
            Raise(ref best, renderer.mesh, renderer.transform.localToWorldMatrix);
        }
        return best;
    }

    /// <summary>The highest corner of <paramref name="mesh"/> placed by <paramref name="world"/>, starting from the origin.</summary>
    public static Vector3 Of(Mesh mesh, Matrix4x4 world)
    {
        var best = Vector3.Zero;
        Raise(ref best, mesh, world);
        return best;
    }

    private static void Raise(ref Vector3 best, Mesh mesh, Matrix4x4 world)
    {
        var parts = mesh.parts;
        for (int p = 0; p < parts.Count; p++)
        {
            var m = parts[p].local * world;
            var (lo, hi) = ModelTemplate.PrimitiveBounds(parts[p].type);
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var v = Vector3.Transform(corner, m);
                if (v.Y > best.Y) best = v;
            }
        }
    }
}
