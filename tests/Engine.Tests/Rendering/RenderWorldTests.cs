/*
 * Checks how renderers in the scene are gathered into draw batches. Each test builds objects,
 * calls Batches to run RenderWorld.Gather into a queue, and inspects the type, colour, count and
 * matrices of the batches that came out. The queue is kept between calls in one test, so later
 * gathers also show that moved, hidden or destroyed renderers leave no stale instances behind.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class RenderWorldTests : EngineTest
{
    /// <summary>
    /// Shared by the gathers of one test; xUnit makes a new instance of the class for each test, so
    /// batches don't carry over between tests.
    /// </summary>
    private readonly RenderQueue _queue = new();

    private static GameObject Figure(PrimitiveType type, Color color, Vector3 at)
    {
        var go = GameObject.CreatePrimitive(type);
        go.transform.position = at;
        go.GetComponent<MeshRenderer>()!.material.color = color;
        return go;
    }

    /// <summary>
    /// Batches with no instances are dropped, because a queue may keep an emptied batch for later
    /// gathers. Sorting by type and then red gives the result an order that doesn't depend on when
    /// batches were made.
    /// </summary>
    private RenderBatch[] Batches()
    {
        RenderWorld.Gather(_queue);
        return _queue.batches.Where(b => b.count > 0).OrderBy(b => b.type).ThenBy(b => b.color.r).ToArray();
    }

    [Fact]
    public void Renderers_sharing_primitive_and_colour_make_one_batch()
    {
        var red = Color.red;
        Figure(PrimitiveType.Cube, red, new Vector3(1, 0, 0));
        Figure(PrimitiveType.Cube, red, new Vector3(2, 0, 0));
        Figure(PrimitiveType.Cube, Color.blue, Vector3.Zero);
        Figure(PrimitiveType.Sphere, red, Vector3.Zero);

        var batches = Batches();
        Assert.Equal(3, batches.Length);
        var reds = batches.Single(b => b.type == PrimitiveType.Cube && b.color == red);
        Assert.Equal(2, reds.count);
        // Sorted by x, as the order of instances inside a batch is not part of what is tested.
        var xs = reds.matrices.ToArray().Select(m => m.Translation.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 1f, 2f }, xs);
        // Four objects make four instances but three draws, since the two red cubes share one.
        Assert.Equal(4, _queue.instanceCount);
        Assert.Equal(3, _queue.drawCount);
    }

    [Fact]
    public void Multi_part_meshes_batch_per_part_with_part_colours_and_local_placement()
    {
        var skin = Color.Html("#F2C9A0");
        // The capsule has no colour and takes the material's; the sphere brings its own, which
        // must win over the green set below.
        var figure = new Mesh("Figure")
            .Add(PrimitiveType.Capsule, new Vector3(0, 1, 0), new Vector3(0.5f))
            .Add(PrimitiveType.Sphere, new Vector3(0, 2, 0), 0.4f, color: skin);
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("F");
            go.transform.position = new Vector3(i * 10, 0, 0);
            go.transform.localScale = new Vector3(2f);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = figure;
            r.material.color = Color.green;
        }

        var batches = Batches();
        Assert.Equal(2, batches.Length);
        var heads = batches.Single(b => b.type == PrimitiveType.Sphere);
        Assert.Equal(skin, heads.color);
        Assert.Equal(3, heads.count);
        // Local part placement scaled by the object: head at y = 2 * 2.
        Assert.All(heads.matrices.ToArray(), m => Assert.Equal(4f, m.Translation.Y, 4));
        Assert.Equal(Color.green, batches.Single(b => b.type == PrimitiveType.Capsule).color);
    }

    /// <summary>
    /// With a see-through material the part's own alpha is multiplied by the material's, 0.5 * 0.4
    /// = 0.2; otherwise it stays 0.5. The plain part draws with the material's 0.4 in both cases.
    /// </summary>
    public static TheoryData<bool, float, float> MaterialFades => new()
    {
        // see-through material, alpha of the own-colour part drawn, alpha of the plain part drawn
        { false, 0.5f, 0.4f },
        { true, 0.4f * 0.5f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(MaterialFades))]
    public void A_see_through_material_fades_parts_with_their_own_colour_too(bool transparent, float ownAlpha, float plainAlpha)
    {
        var hat = new Color(0.9f, 0.1f, 0.1f, 0.5f);
        var figure = new Mesh("Figure")
            .Add(PrimitiveType.Capsule, new Vector3(0, 1, 0), new Vector3(0.5f))
            .Add(PrimitiveType.Cone, new Vector3(0, 2, 0), 0.4f, color: hat);
        var r = new GameObject("F").AddComponent<MeshRenderer>();
        r.mesh = figure;
        r.material = new Material(new Color(0.2f, 0.6f, 0.2f, 0.4f)) { transparent = transparent };

        var batches = Batches();
        var own = batches.Single(b => b.type == PrimitiveType.Cone).color;
        // The material changes the own-coloured part's alpha at most; its red, green and blue must
        // come through untouched.
        Assert.Equal((hat.r, hat.g, hat.b), (own.r, own.g, own.b));
        Assert.Equal(ownAlpha, own.a, 5);
        Assert.Equal(plainAlpha, batches.Single(b => b.type == PrimitiveType.Capsule).color.a, 5);
        // Copying a material must carry the transparent flag along with the colour.
        Assert.Equal(transparent, new Material(r.material).transparent);
    }

    /// <summary>
    /// The first row is the case that is drawn whole. Each other row changes one thing, the flag,
    /// the material's alpha or the part's alpha, to show that any one of them is enough to split
    /// the mesh. In the second row the flag does so although both alphas are 1.
    /// </summary>
    public static TheoryData<bool, float, float, bool> WholeMeshCases => new()
    {
        // see-through material, material alpha, alpha of the own-colour part, drawn whole
        { false, 1f, 1f, true },
        { true, 1f, 1f, false },
        { false, 0.5f, 1f, false },
        { false, 1f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(WholeMeshCases))]
    public void A_mesh_batched_whole_is_one_instance_per_copy_while_all_its_colours_are_opaque(bool transparent, float alpha, float ownAlpha, bool whole)
    {
        var skin = new Color(0.95f, 0.8f, 0.64f, ownAlpha);
        var figure = new Mesh("Figure") { batchWhole = true }
            .Add(PrimitiveType.Capsule, new Vector3(0, 1, 0), new Vector3(0.5f))
            .Add(PrimitiveType.Sphere, new Vector3(0, 2, 0), 0.4f, color: skin);
        var material = new Material(new Color(0.2f, 0.4f, 0.9f, alpha)) { transparent = transparent };
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("F");
            go.transform.position = new Vector3(i * 10, 0, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = figure;
            r.material = material;
        }

        var batches = Batches();
        if (whole)
        {
            var b = Assert.Single(batches);
            // A batch drawn whole names its mesh, while a batch of parts leaves it null and is
            // told apart by primitive type.
            Assert.Same(figure, b.mesh);
            Assert.Equal(material.color, b.color);
            // One object-to-world matrix a copy: the parts' placement is in the merged mesh.
            Assert.Equal(new[] { 0f, 10f, 20f }, b.matrices.ToArray().Select(m => m.Translation.X).OrderBy(x => x).ToArray());
            Assert.All(b.matrices.ToArray(), m => Assert.Equal(0f, m.Translation.Y));
        }
        else
        {
            // Part by part, as any mesh, so the see-through colours fade as they should.
            Assert.Equal(2, batches.Length);
            Assert.All(batches, b => Assert.Null(b.mesh));
            // Both part batches hold all three copies, six instances where the whole mesh needs
            // three.
            Assert.All(batches, b => Assert.Equal(3, b.count));
        }
    }

    /// <summary>
    /// Follows one renderer through changes that could leave it in an old batch: a new colour, a
    /// long absence and a second queue.
    /// </summary>
    [Fact]
    public void A_whole_mesh_recoloured_or_left_out_for_long_follows_into_the_right_batch()
    {
        var figure = new Mesh("Figure") { batchWhole = true }.Add(PrimitiveType.Capsule, Vector3.Zero, 1f).Add(PrimitiveType.Sphere, Vector3.UnitY, 0.5f, Color.white);
        var r = new GameObject("F").AddComponent<MeshRenderer>();
        r.mesh = figure;
        r.material.color = Color.red;
        Assert.Equal(Color.red, Assert.Single(Batches()).color);

        r.material.color = Color.blue;
        // Single also proves that the red batch is now empty; a leftover instance there would show
        // up as a second batch.
        Assert.Equal(Color.blue, Assert.Single(Batches()).color);

        // Hidden long enough for its batch to be forgotten, then back: drawn in the queue's new batch.
        r.enabled = false;
        // Each pass gathers once, so the queue sees 302 gathers in a row without this renderer.
        for (int i = 0; i < 302; i++) Assert.Empty(Batches());
        r.enabled = true;
        Assert.Equal(1, Assert.Single(Batches()).count);
        Assert.Equal(1, _queue.drawCount);

        // Another queue gathers the same renderer into batches of its own.
        var other = new RenderQueue();
        RenderWorld.Gather(other);
        Assert.Equal(1, other.instanceCount);
        // Gathering into the other queue must not have cut the renderer's tie to the first one, so
        // it is gathered there again and counted once.
        Assert.Equal(1, Assert.Single(Batches()).count);
    }

    [Fact]
    public void Only_enabled_renderers_of_active_objects_are_drawn()
    {
        var a = Figure(PrimitiveType.Cube, Color.red, Vector3.Zero);
        var b = Figure(PrimitiveType.Cube, Color.red, Vector3.One);
        var parent = new GameObject("Group");
        var c = Figure(PrimitiveType.Cube, Color.red, Vector3.One);
        c.transform.SetParent(parent.transform);
        Assert.Equal(3, Batches().Single().count);

        // Two ways to drop out: a by its own renderer, c through its inactive parent although its
        // renderer stays enabled. That leaves b.
        a.GetComponent<MeshRenderer>()!.enabled = false;
        parent.SetActive(false);
        Assert.Equal(1, Batches().Single().count);

        // b was the last one drawn, so destroying it must empty the batch.
        EngineObject.DestroyImmediate(b);
        Assert.Empty(Batches());

        parent.SetActive(true);
        a.GetComponent<MeshRenderer>()!.enabled = true;
        // a and c return once switched back on; b is destroyed and stays gone.
        Assert.Equal(2, Batches().Single().count);
    }

    [Fact]
    public void Copies_are_drawn_and_recolour_on_their_own()
    {
        var template = Figure(PrimitiveType.Capsule, Color.blue, Vector3.Zero);
        var copy = EngineObject.Instantiate(template);
        // Recolouring the copy must not reach the template's material. If the two shared one, both
        // would turn red and fall into a single batch of two.
        copy.GetComponent<MeshRenderer>()!.material.color = Color.red;

        var batches = Batches();
        Assert.Equal(2, batches.Length);
        Assert.Equal(Color.blue, template.GetComponent<MeshRenderer>()!.material.color);
        Assert.All(batches, x => Assert.Equal(1, x.count));
    }
}
