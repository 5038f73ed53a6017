/*
 * Builds the scenery, light and camera from code, without loading a scene asset. Build makes the
 * light and the camera once, then calls Environment for each entry of Looks and leaves only the
 * first group active. The returned list has the same order as Looks, so a caller can switch worlds
 * by toggling the group at a given index. The groups share one seed, so trees, rocks and bushes
 * stand in the same places whichever world is showing.
 */
using System.Numerics;
using Game.Level;
using Hordekeep.Engine;

namespace Game.UI.Menu;

/// <summary>
/// The little 3D world behind the hub screens: a round field in one of the worlds' looks (meadow, desert,
/// snow) with its trees, rocks and bushes, the light and a camera looking at the middle of the field.
/// </summary>
public static class HubWorld
{
    public sealed record Look(string Name, Color Sky, Color Ground, Color Rim, Color Path, Mesh Tree, Mesh Rock);

    /// <summary>
    /// The four private meshes must stay above Looks: static fields are initialised in textual
    /// order, so a mesh declared below it would still be null when its Look is created.
    /// </summary>
    private static readonly Mesh Cactus = new Mesh("cactus")
        .Add(PrimitiveType.Capsule, new Vector3(0f, 1.2f, 0f), new Vector3(0.7f, 1.2f, 0.7f), null, Color.Html("#3F8F3A"))
        .Add(PrimitiveType.Capsule, new Vector3(0.55f, 1.4f, 0f), new Vector3(0.35f, 0.5f, 0.35f), Mathf.Euler(0f, 0f, -35f), Color.Html("#3F8F3A"))
        .Add(PrimitiveType.Capsule, new Vector3(-0.5f, 1.1f, 0f), new Vector3(0.3f, 0.45f, 0.3f), Mathf.Euler(0f, 0f, 35f), Color.Html("#357A31"));

    private static readonly Mesh Pine = new Mesh("snowy pine")
        .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 0.6f, 0.3f), null, Color.Html("#7C4A1E"))
        .Add(PrimitiveType.Cone, new Vector3(0f, 2f, 0f), new Vector3(2f, 1.8f, 2f), null, Color.Html("#2F6B4F"))
        .Add(PrimitiveType.Cone, new Vector3(0f, 3f, 0f), new Vector3(1.4f, 1.4f, 1.4f), null, Color.Html("#F8FAFC"));

    private static readonly Mesh Dune = new Mesh("dune rock")
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.8f, 0.8f, 1.4f), Mathf.Euler(0f, 15f, 5f), Color.Html("#C2864A"))
        .Add(PrimitiveType.Sphere, new Vector3(0.7f, 0.2f, 0.3f), new Vector3(0.9f, 0.5f, 0.8f), null, Color.Html("#A86B35"));

    private static readonly Mesh Snowball = new Mesh("snow rock")
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.35f, 0f), new Vector3(1.5f, 0.9f, 1.3f), null, Color.Html("#CBD5E1"))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(1.2f, 0.4f, 1.0f), null, Color.white);

    /// <summary>
    /// The position in this array is the group's index in Build's result, so reordering the entries
    /// changes which scenery an index selects.
    /// </summary>
    public static readonly Look[] Looks =
    [
        new("Meadow", Color.Html("#9ED8F5"), Color.Html("#7BC96F"), Color.Html("#5FA855"), Color.Html("#D9C39A"), LevelMeshes.Tree, LevelMeshes.Rock),
        new("Desert", Color.Html("#FDE7B4"), Color.Html("#EBC77E"), Color.Html("#D4A85C"), Color.Html("#F6DEA6"), Cactus, Dune),
        new("Snow", Color.Html("#C7E3F7"), Color.Html("#EEF4F8"), Color.Html("#C9D8E4"), Color.Html("#DCE7EF"), Pine, Snowball),
    ];

    /// <summary>Light, camera and one environment per world look (all hidden but the first).</summary>
    public static (Camera camera, List<GameObject> envGroups) Build(Vector3 cameraPosition, Vector3 lookAt, float fieldOfView = 40f, int seed = 11)
    {
        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.color = Color.Html("#FFF4E0");
        light.intensity = 1.1f;
        light.transform.rotation = Mathf.LookRotation(Mathf.Normalized(new Vector3(-0.4f, -1f, 0.6f)), Vector3.UnitY);
        RenderSettings.ambientLight = new Color(0.55f, 0.57f, 0.62f);

        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.farClipPlane = 300f;
        go.transform.position = cameraPosition;
        // The view direction is the difference of the two points, so lookAt must not equal
        // cameraPosition.
        go.transform.rotation = Mathf.LookRotation(lookAt - cameraPosition, Vector3.UnitY);

        var groups = new List<GameObject>();
        foreach (var look in Looks) groups.Add(Environment(look, seed));
        for (int i = 0; i < groups.Count; i++) groups[i].SetActive(i == 0);
        return (camera, groups);
    }

    private static GameObject Environment(Look look, int seed)
    {
        var root = new GameObject("Env " + look.Name);
        var env = root.AddComponent<HubEnvironment>();
        env.sky = look.Sky;
        // The rim is wider than the ground (60 against 56) and set lower, so it shows as a border
        // around the field.
        var rim = LevelMeshes.Renderer("Rim", root.transform, Mesh.Primitive(PrimitiveType.Cylinder), look.Rim);
        rim.transform.localPosition = new Vector3(0f, -0.26f, 0f);
        rim.transform.localScale = new Vector3(60f, 0.25f, 60f);
        var ground = LevelMeshes.Renderer("Ground", root.transform, Mesh.Primitive(PrimitiveType.Cylinder), look.Ground);
        ground.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        ground.transform.localScale = new Vector3(56f, 0.1f, 56f);
        var path = LevelMeshes.Renderer("Path", root.transform, Mesh.Primitive(PrimitiveType.Cube), look.Path);
        // The path's centre is just above zero height, which keeps its surface from coinciding
        // with the ground's.
        path.transform.localPosition = new Vector3(0f, 0.005f, -8f);
        path.transform.localScale = new Vector3(2.4f, 0.01f, 12f);

        // The same scatter in every look, kept clear of the middle where the castle stands; a generator of
        // its own, so building the scenery leaves the game's random sequence alone.
        var random = new System.Random(seed);
        // Maps NextDouble's value from 0 up to 1 onto a up to b; each call advances the sequence,
        // so adding or reordering calls moves the whole scatter.
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
        for (int i = 0; i < 26; i++)
        {
            float angle = Range(0f, MathF.PI * 2f);
            float radius = Range(9f, 24f);
            var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius + 4f);
            // Keeps the strip over the path clear. An angle of 270 degrees with radius 10 gives x
            // = 0 and z = -6, so that piece is dropped and fewer than 26 may remain. The test
            // ignores the look, so the random sequence stays equal across worlds.
            if (MathF.Abs(at.X) < 3f && at.Z < 0f) continue;
            // The rock test comes first: i = 4 gives a bush, but i = 14 meets both conditions and
            // gives a rock.
            var mesh = i % 3 == 2 ? look.Rock : i % 5 == 4 ? LevelMeshes.BushMesh : look.Tree;
            var r = LevelMeshes.Renderer(mesh.name, root.transform, mesh, Color.white);
            r.transform.localPosition = at;
            r.transform.localRotation = Mathf.Euler(0f, Range(0f, 360f), 0f);
            float s = Range(0.8f, 1.3f);
            r.transform.localScale = new Vector3(s, s, s);
        }
        return root;
    }
}
