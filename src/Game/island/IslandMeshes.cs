using System.Numerics;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>The island's own low-poly models, in the style of the levels' meshes.</summary>
public static class IslandMeshes
{
    public static readonly Color Sea = Color.Html("#2E93D1");
    public static readonly Color Shallows = Color.Html("#5CC6EA");
    public static readonly Color Sand = Color.Html("#F2D39A");
    public static readonly Color Grass = Color.Html("#7CC95A");
    public static readonly Color GrassDark = Color.Html("#62B148");
    public static readonly Color Trail = Color.Html("#E3C286");
    public static readonly Color Wood = Color.Html("#9C6B3A");
    public static readonly Color WoodDark = Color.Html("#6E4824");
    public static readonly Color Dirt = Color.Html("#B98A57");
    public static readonly Color Stone = Color.Html("#A8A29E");
    public static readonly Color Shirt = Color.Html("#F59E0B");
    private static readonly Color Skin = Color.Html("#F4C9A3");
    private static readonly Color Sail = Color.Html("#F8FAFC");
    private static readonly Color Hull = Color.Html("#8B4A22");
    private static readonly Color Trim = Color.Html("#E5484D");

    /// <summary>The ship: a hull along its length (z), a deck, a cabin, a mast with a sail and a flag.</summary>
    public static readonly Mesh Ship = new Mesh("ship")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(2.2f, 1.1f, 5f), null, Hull)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.35f, 2.7f), new Vector3(1.5f, 1.0f, 1.2f), Mathf.Euler(0f, 45f, 0f), Hull)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.92f, 0f), new Vector3(2.3f, 0.1f, 5.1f), null, Trim)
        .Add(PrimitiveType.Cube, new Vector3(0f, 0.95f, 0f), new Vector3(1.9f, 0.08f, 4.6f), null, Wood)
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.4f, -1.7f), new Vector3(1.5f, 0.9f, 1.1f), null, Color.Html("#F1E3C6"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.9f, -1.7f), new Vector3(1.7f, 0.12f, 1.3f), null, Trim)
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 3.1f, 0.5f), new Vector3(0.16f, 2.1f, 0.16f), null, WoodDark)
        // A fore-and-aft sail along the hull, so it shows its face when the ship is seen from the side.
        .Add(PrimitiveType.Cube, new Vector3(0f, 3.1f, -0.45f), new Vector3(0.06f, 2.6f, 1.8f), null, Sail)
        .Add(PrimitiveType.Cube, new Vector3(0f, 3.3f, 1.5f), new Vector3(0.06f, 2.0f, 1.7f), Mathf.Euler(0f, 0f, 0f), Color.Html("#E2E8F0"))
        .Add(PrimitiveType.Cube, new Vector3(0f, 1.75f, -0.45f), new Vector3(0.1f, 0.1f, 2.2f), null, WoodDark)
        .Add(PrimitiveType.Cube, new Vector3(0f, 5.4f, 0.85f), new Vector3(0.04f, 0.4f, 0.7f), null, Trim);

    /// <summary>A small figure standing on the deck.</summary>
    public static readonly Mesh Passenger = new Mesh("passenger")
        .Add(PrimitiveType.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(0.36f, 0.3f, 0.36f), null, Shirt)
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.72f, 0f), 0.3f, Skin);

    /// <summary>A walking character, leaning into the walk.</summary>
    public static readonly Mesh Walker = new Mesh("walker")
        .Add(PrimitiveType.Capsule, new Vector3(0f, 0.52f, 0.06f), new Vector3(0.62f, 0.52f, 0.62f), Mathf.Euler(14f, 0f, 0f), Shirt)
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.24f, 0.26f), 0.5f, Skin);

    /// <summary>A white crest on the sea.</summary>
    public static readonly Mesh Wave = new Mesh("wave")
        .Add(PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(1.6f, 0.02f, 0.18f), null, Color.Html("#DFF3FB"))
        .Add(PrimitiveType.Cube, new Vector3(0.9f, 0f, 0.35f), new Vector3(0.9f, 0.02f, 0.14f), null, Color.Html("#DFF3FB"));

    /// <summary>An empty building plot: a dirt pad edged with stones and a post with a sign.</summary>
    public static readonly Mesh Plot = BuildPlot();

    private static Mesh BuildPlot()
    {
        var m = new Mesh("plot").Add(PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(5.2f, 0.03f, 5.2f), null, Dirt);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            m.Add(PrimitiveType.Sphere, new Vector3(MathF.Cos(a) * 2.6f, 0.08f, MathF.Sin(a) * 2.6f), new Vector3(0.45f, 0.28f, 0.4f), null, Stone);
        }
        return m;
    }

    /// <summary>The pier: planks on posts, along z from its origin.</summary>
    public static Mesh Pier(float length)
    {
        var m = new Mesh("pier").Add(PrimitiveType.Cube, new Vector3(0f, 0.45f, -length / 2f), new Vector3(1.8f, 0.16f, length), null, Wood);
        for (float z = 0.8f; z < length; z += 1.4f)
            m.Add(PrimitiveType.Cube, new Vector3(0f, 0.54f, -z), new Vector3(1.82f, 0.03f, 0.08f), null, WoodDark);
        for (float z = 1.5f; z <= length; z += 2.5f)
        {
            m.Add(PrimitiveType.Cylinder, new Vector3(0.85f, 0.1f, -z), new Vector3(0.22f, 0.5f, 0.22f), null, WoodDark);
            m.Add(PrimitiveType.Cylinder, new Vector3(-0.85f, 0.1f, -z), new Vector3(0.22f, 0.5f, 0.22f), null, WoodDark);
        }
        return m;
    }
}
