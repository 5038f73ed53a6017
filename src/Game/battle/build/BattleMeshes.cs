using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// The shared low-poly meshes of a battle. Parts without a colour take the renderer's material colour,
/// so one mesh serves every crowd and each leader's followers batch by their shared material.
/// </summary>
public static class BattleMeshes
{
    private static readonly Color Skin = Color.Html("#F4C9A3");

    /// <summary>A follower standing: a capsule body and a head, about 1.3 units tall.</summary>
    public static readonly Mesh FollowerIdle = new Mesh("follower idle") { batchWhole = true, impostor = true }
        .Add(PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.45f, 0.55f))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.08f, 0f), 0.42f, Skin);

    /// <summary>A follower running: leaning forward, the head ahead of the body.</summary>
    public static readonly Mesh FollowerRun = new Mesh("follower run") { batchWhole = true, impostor = true }
        .Add(PrimitiveType.Capsule, new Vector3(0f, 0.47f, 0.06f), new Vector3(0.55f, 0.45f, 0.55f), Mathf.Euler(16f, 0f, 0f))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.05f, 0.25f), 0.42f, Skin);

    /// <summary>The coloured disc under a leader that grows with its crowd.</summary>
    public static readonly Mesh Halo = new Mesh("halo").Add(PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1f, 0.01f, 1f));

    /// <summary>An ink splat on the ground.</summary>
    public static readonly Mesh Splat = new Mesh("splat") { batchWhole = true, impostor = true }
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(2f, 0.01f, 2f))
        .Add(PrimitiveType.Cylinder, new Vector3(0.9f, 0.03f, 0.5f), new Vector3(0.8f, 0.01f, 0.8f))
        .Add(PrimitiveType.Cylinder, new Vector3(-0.7f, 0.03f, -0.8f), new Vector3(0.6f, 0.01f, 0.6f));

    /// <summary>The owner's colour on a castle: a ground ring and a banner on a pole.</summary>
    public static readonly Mesh CastleRing = new Mesh("castle ring").Add(PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(5.2f, 0.02f, 5.2f));
    public static readonly Mesh Pole = new Mesh("pole").Add(PrimitiveType.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(0.08f, 1f, 0.08f), null, Color.Html("#E5E7EB"));
    public static readonly Mesh Banner = new Mesh("banner").Add(PrimitiveType.Cube, new Vector3(0.45f, 0f, 0f), new Vector3(0.8f, 0.5f, 0.04f));

    internal static MeshRenderer Renderer(string name, Transform parent, Mesh mesh, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = SharedMaterial(color);
        return r;
    }

    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>One material per colour, so renderers of the same colour share it.</summary>
    internal static Material SharedMaterial(Color color)
    {
        if (!Materials.TryGetValue(color, out var m)) Materials[color] = m = new Material(color) { name = "level " + color };
        return m;
    }

    internal static Color Darker(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
