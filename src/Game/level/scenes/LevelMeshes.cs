/*
 * Composes the tree, rock and bush once, as static meshes made of coloured primitives, so that
 * callers of Decor share the same Mesh objects. Decor chooses one by the kind string. The
 * remaining methods hand straight over to BattleMeshes, which gives level code its renderers and
 * materials by the same route as the battle.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>The shared low-poly decor of a level; the battle's own meshes are <see cref="BattleMeshes"/>.</summary>
public static class LevelMeshes
{
    /// <summary>
    /// The colours have to stay above the meshes: static fields are initialised in textual order,
    /// and a mesh placed before them would be built from unset colours.
    /// </summary>
    private static readonly Color Trunk = Color.Html("#8B5A2B");
    private static readonly Color Leaves = Color.Html("#3F9D4A");
    private static readonly Color LeavesDark = Color.Html("#2F7D3A");
    private static readonly Color Stone = Color.Html("#9CA3AF");
    private static readonly Color StoneDark = Color.Html("#6B7280");
    private static readonly Color Bush = Color.Html("#4CAF50");

    public static readonly Mesh Tree = new Mesh("tree")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.8f, 0.35f), null, Trunk)
        .Add(PrimitiveType.Cone, new Vector3(0f, 2.3f, 0f), new Vector3(2.2f, 2f, 2.2f), null, Leaves)
        .Add(PrimitiveType.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(1.6f, 1.6f, 1.6f), null, LeavesDark);

    public static readonly Mesh Rock = new Mesh("rock")
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.35f, 0f), new Vector3(1.6f, 0.9f, 1.3f), Mathf.Euler(0f, 20f, 8f), Stone)
        .Add(PrimitiveType.Sphere, new Vector3(0.6f, 0.25f, 0.3f), new Vector3(0.8f, 0.6f, 0.7f), null, StoneDark);

    public static readonly Mesh BushMesh = new Mesh("bush")
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.45f, 0f), 1.1f, Bush)
        .Add(PrimitiveType.Sphere, new Vector3(0.55f, 0.35f, 0.2f), 0.8f, LeavesDark)
        .Add(PrimitiveType.Sphere, new Vector3(-0.5f, 0.3f, -0.1f), 0.75f, Bush);

    /// <summary>
    /// Only the exact lower-case words match; whatever else comes in, "Tree" included, gets the
    /// bush.
    /// </summary>
    public static Mesh Decor(string kind) => kind switch
    {
        "tree" => Tree,
        "rock" => Rock,
        _ => BushMesh,
    };

    internal static MeshRenderer Renderer(string name, Transform parent, Mesh mesh, Color color) => BattleMeshes.Renderer(name, parent, mesh, color);

    internal static Material SharedMaterial(Color color) => BattleMeshes.SharedMaterial(color);

    internal static Color Darker(Color c, float f) => BattleMeshes.Darker(c, f);
}
