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

/// <summary>
/// A mesh made of primitives. Shared meshes are never changed after creation. Build a model in code:
/// <c>new Mesh("Knight").Add(PrimitiveType.Capsule, new(0, 1, 0), new(0.6f, 0.5f, 0.6f)).Add(PrimitiveType.Sphere, new(0, 1.8f, 0), new(0.5f), color: skin)</c>.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();

    public Mesh() { }
    public Mesh(string name) => this.name = name;

    public string name { get; set; } = "Mesh";

    public List<MeshPart> parts { get; } = new();

    /// <summary>
    /// Draws every copy of this mesh as one piece (its parts merged, their own colours per vertex) rather
    /// than part by part: half the instances or fewer for figures seen by the thousand, like crowd members.
    /// Copies whose colours are all opaque take this path; see-through ones are still drawn part by part.
    /// </summary>
    public bool batchWhole { get; set; }

    /// <summary>
    /// With <see cref="batchWhole"/>: a copy is drawn as a picture of the mesh tinted by the material colour,
    /// one triangle instead of the whole mesh (see <see cref="ImpostorLayout"/>). A standing mesh is
    /// pictured only when a few pixels tall, on a quad facing the camera: only for upright figures that look
    /// alike from every side round the vertical, like crowd members, as the picture shows the mesh unturned
    /// whatever the copy's own turn. A flat mesh (a splat on the ground) is pictured from above at every size.
    /// </summary>
    public bool impostor { get; set; }

    /// <summary>Whether every part with a colour of its own is opaque (a whole-mesh batch draws opaque only).</summary>
    internal bool OpaqueParts()
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].color is { } c && c.a < RenderBatch.Opaque) return false;
        return true;
    }

    /// <summary>Adds a primitive scaled, rotated, then moved to <paramref name="position"/> in the mesh's space.</summary>
    public Mesh Add(PrimitiveType type, Vector3 position, Vector3 scale, Quaternion? rotation = null, Color? color = null)
    {
        var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        parts.Add(new MeshPart { type = type, local = local, color = color });
        return this;
    }

    public Mesh Add(PrimitiveType type, Vector3 position, float scale = 1f, Color? color = null) =>
        Add(type, position, new Vector3(scale), null, color);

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
