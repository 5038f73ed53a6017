using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>One primitive of a mesh, placed in the mesh's local space, with an optional own colour.</summary>
public sealed class MeshPart
{
    public PrimitiveType type;
    public Matrix4x4 local = Matrix4x4.Identity;
    /// <summary>When set, this part ignores the material colour.</summary>
    public Color? color;
}

/// <summary>A mesh made of primitives. Shared meshes are never changed after creation.</summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();

    public string name { get; set; } = "Mesh";

    public List<MeshPart> parts { get; } = new();

    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(type, out var m))
            {
                m = new Mesh { name = type.ToString() };
                m.parts.Add(new MeshPart { type = type });
                Primitives[type] = m;
            }
            return m;
        }
    }
}
