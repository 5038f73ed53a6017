/*
 * Bakes small meshes built from primitives and checks the merged geometry: welding, colours,
 * normals, levels of detail, flat cylinders and repeated copies. Most tests start from `Figure`, a
 * capsule body with a coloured sphere for a head, and compare the result with the bare primitives
 * or with another bake of the same mesh.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class MeshBakerTests
{
    private static readonly Color Skin = Color.Html("#F4C9A3");

    /// <summary>
    /// The body is given no colour and the head is given one, so a single bake shows both ways a
    /// vertex gets its colour. The head has a diameter of 0.42, hence the 0.21 used as its radius
    /// below.
    /// </summary>
    private static Mesh Figure() => new Mesh("Figure") { batchWhole = true }
        .Add(PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.45f, 0.55f))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.08f, 0f), 0.42f, Skin);

    [Fact]
    public void Merged_parts_keep_their_placement_and_colours_and_share_welded_vertices()
    {
        var mesh = Figure();
        var g = MeshBaker.Bake(mesh, 0);
        var body = PrimitiveGeometry.Build(PrimitiveType.Capsule);
        var head = PrimitiveGeometry.Build(PrimitiveType.Sphere);

        Assert.Equal(g.positions.Count, g.colors.Count);
        Assert.Equal(g.positions.Count, g.normals.Count);
        // Poles and seams are welded: fewer vertices than the two primitives, no triangle lost but slivers.
        Assert.True(g.positions.Count < body.positions.Count + head.positions.Count);
        // Up to a tenth of the triangles may go, which leaves room for those that collapse when
        // their corners are welded.
        Assert.True(g.TriangleCount >= (body.TriangleCount + head.TriangleCount) * 9 / 10);
        Assert.All(g.indices, i => Assert.InRange(i, 0, g.positions.Count - 1));

        // The head's vertices carry the skin with alpha 0; the body's take the material (white, alpha 1).
        for (int i = 0; i < g.positions.Count; i++)
        {
            var p = g.positions[i];
            // A vertex belongs to the head if it lies on the sphere's surface, within a
            // thousandth. The merged mesh does not say which part a vertex came from, so its
            // position has to tell.
            bool isHead = MathF.Abs(Vector3.Distance(p, new Vector3(0f, 1.08f, 0f)) - 0.21f) < 1e-3f;
            var c = g.colors[i];
            if (isHead) Assert.Equal((Skin.r, Skin.g, Skin.b, 0f), (c.r, c.g, c.b, c.a));
            else Assert.Equal(Color.white, c);
            Assert.Equal(1f, g.normals[i].Length(), 3);
        }
        // The top of the head, at 1.08 + 0.21 = 1.29, is both the highest point and the one
        // farthest from the origin, so both values come out the same.
        var (radius, size) = MeshBaker.Bounds(g);
        Assert.Equal(1.08f + 0.21f, size, 2);
        Assert.Equal(1.08f + 0.21f, radius, 2);
    }

    [Fact]
    public void No_level_has_more_triangles_than_the_one_before_and_the_coarsest_few()
    {
        var mesh = Figure();
        var counts = Enumerable.Range(0, MeshBaker.Levels).Select(l => MeshBaker.Bake(mesh, l).TriangleCount).ToArray();
        // Equal counts are allowed, so two neighbouring levels may share a shape; the next check
        // demands that the last has at most a third of the first's triangles.
        for (int l = 1; l < counts.Length; l++) Assert.True(counts[l] <= counts[l - 1], string.Join(", ", counts));
        Assert.True(counts[^1] * 3 <= counts[0], string.Join(", ", counts));
        // Scaled normals are turned back to unit length whatever the level.
        Assert.All(MeshBaker.Bake(mesh, MeshBaker.Levels - 1).normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void A_flat_cylinder_is_merged_as_its_top_cap()
    {
        var splat = new Mesh("Splat").Add(PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(2f, 0.01f, 2f));
        var g = MeshBaker.Bake(splat, 0);
        Assert.All(g.normals, n => Assert.Equal(1f, n.Y, 4));
        // The cap's height is the part's centre plus its scaled half height: 0.03 + 0.01 = 0.04. A
        // vertex of the bottom cap would lie at 0.02 and fail.
        Assert.All(g.positions, p => Assert.Equal(0.04f, p.Y, 4));
        Assert.True(g.TriangleCount < PrimitiveGeometry.Build(PrimitiveType.Cylinder).TriangleCount);

        // A cylinder that is not flat keeps its side.
        var post = MeshBaker.Bake(new Mesh("Post").Add(PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.2f, 1f, 0.2f)), 0);
        // A normal with almost no Y points sideways, which only the side of an upright cylinder
        // has.
        Assert.Contains(post.normals, n => MathF.Abs(n.Y) < 0.01f);
    }

    [Fact]
    public void Copies_of_a_mesh_keep_their_own_triangles_and_know_their_number()
    {
        var g = MeshBaker.Bake(Figure(), 2);
        int n = g.positions.Count;
        var copies = MeshBaker.Repeat(g, 3);

        Assert.Equal(3 * n, copies.positions.Count);
        Assert.Equal(3 * g.indices.Count, copies.indices.Count);
        Assert.Equal(copies.positions.Count, copies.colors.Count);
        // Every triangle of copy c uses only copy c's vertices, in the original's order.
        for (int t = 0; t < copies.indices.Count; t++)
        {
            // Here t counts index entries, not triangles. With 300 entries per copy, t = 700 falls
            // in copy 2 at entry 100, and must hold the source's entry 100 plus 2 * n.
            int c = t / g.indices.Count;
            Assert.Equal(g.indices[t % g.indices.Count] + c * n, copies.indices[t]);
            Assert.Equal(c, copies.copyIndex[copies.indices[t]]);
        }
        // Copies keep the source positions unchanged, so they lie on top of each other and only
        // `copyIndex` tells them apart.
        Assert.Equal(g.positions[5], copies.positions[2 * n + 5]);
        // One copy more than can fit must be refused with an exception. With a limit of 256 the
        // answer is the limit itself, as a mesh of this size fits more often than that.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBaker.Repeat(g, MeshBaker.CopiesThatFit(n, int.MaxValue) + 1));
        Assert.Equal(256, MeshBaker.CopiesThatFit(n, 256));
    }
}
