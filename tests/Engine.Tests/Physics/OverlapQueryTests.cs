/*
 * Tests the overlap and ray queries of Physics. The random tests seed Random, build colliders with
 * AddRandomCollider, change them, sync through Frames or SyncTransforms, and compare each answer
 * with Brute, which measures the colliders one by one. The smaller tests pin single rules with
 * positions worked out by hand. A failure message in the random tests gives the query number,
 * which leads back to the same scene as long as the order of draws from Random is unchanged.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Physics;

using Physics = Hordekeep.Engine.Physics;
using Random = Hordekeep.Engine.Random;

public class OverlapQueryTests : EngineTest
{
    /// <summary>
    /// Draws the shape first and its sizes after it from the shared random stream, so one draw more
    /// or less here changes everything built later from the same seed. The upper bound of the
    /// integer range is exclusive: 0 and 1 have their own cases and 2 falls to the capsule.
    /// </summary>
    private static Collider AddRandomCollider(GameObject go)
    {
        switch (Random.Range(0, 3))
        {
            case 0:
                var s = go.AddComponent<SphereCollider>();
                s.radius = Random.Range(0.1f, 1.5f);
                return s;
            case 1:
                var b = go.AddComponent<BoxCollider>();
                b.size = new Vector3(Random.Range(0.2f, 6f), Random.Range(0.2f, 2f), Random.Range(0.2f, 3f));
                return b;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = Random.Range(0.1f, 0.8f);
                c.height = Random.Range(0.5f, 5f);
                c.direction = Random.Range(0, 3);
                return c;
        }
    }

    /// <summary>
    /// Scatters turned and unevenly scaled colliders over a square of 120 by 120 units, on layers 0
    /// to 3, about three in ten of them triggers. The offset centres keep the collider's middle
    /// apart from its object's position, so a query that used only the position would give wrong
    /// answers.
    /// </summary>
    private static List<Collider> RandomField(int count)
    {
        var list = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3(Random.Range(-60f, 60f), Random.Range(-2f, 2f), Random.Range(-60f, 60f));
            go.transform.rotation = Mathf.Euler(Random.Range(0f, 360f), Random.Range(0f, 360f), Random.Range(0f, 360f));
            go.transform.localScale = new Vector3(Random.Range(0.5f, 2f), Random.Range(0.5f, 2f), Random.Range(0.5f, 2f));
            go.layer = Random.Range(0, 4);
            var col = AddRandomCollider(go);
            col.center = new Vector3(Random.Range(-0.5f, 0.5f), 0, Random.Range(-0.5f, 0.5f));
            col.isTrigger = Random.value < 0.3f;
            list.Add(col);
        }
        return list;
    }

    // Reference answer straight from each collider's transform, without the grid.
    private static HashSet<Collider> Brute(List<Collider> all, Vector3 p, float r, int mask, bool triggers) =>
        all.Where(c => c.isActiveAndEnabled && (triggers || !c.isTrigger) && (mask & (1 << c.gameObject.layer)) != 0
                       && Vector3.Distance(c.ClosestPoint(p), p) <= r)
           .ToHashSet();

    [Fact]
    public void Grid_queries_match_a_brute_force_scan_before_and_after_objects_move()
    {
        Random.InitState(1234);
        var all = RandomField(1500);
        // Larger than the 1500 colliders of the field, so the count from the non-allocating query
        // is never cut short by the buffer.
        var buffer = new Collider[4096];

        void CheckQueries(int n)
        {
            for (int q = 0; q < n; q++)
            {
                var p = new Vector3(Random.Range(-65f, 65f), Random.Range(-3f, 3f), Random.Range(-65f, 65f));
                // Every tenth sphere is wide, 10 to 40 units, and the others at most 5, so both
                // long and short walks over the grid are compared.
                var r = q % 10 == 0 ? Random.Range(10f, 40f) : Random.Range(0f, 5f);
                // Every third query takes all layers, the others layer q % 4 together with layer
                // 0. For q = 2 the mask is 4 | 1 = 5, layers 0 and 2; for q = 4 it is 1 | 1 = 1,
                // layer 0 alone.
                int mask = q % 3 == 0 ? Physics.AllLayers : (1 << (q % 4)) | 1;
                var qti = q % 2 == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
                var expected = Brute(all, p, r, mask, qti == QueryTriggerInteraction.Collide);
                var got = Physics.OverlapSphere(p, r, mask, qti);
                // SetEquals below ignores repeats, so a collider reported twice has to be caught
                // by comparing counts.
                Assert.Equal(got.Length, got.Distinct().Count());
                Assert.True(expected.SetEquals(got), $"query {q} at {p} r {r}: expected {expected.Count}, got {got.Length}");
                Assert.Equal(expected.Count, Physics.OverlapSphereNonAlloc(p, r, buffer, mask, qti));
                Assert.Equal(expected.Count > 0, Physics.CheckSphere(p, r, mask, qti));
            }
        }

        CheckQueries(300);

        // Move a third of them (some far across the grid), switch some off, then let a fixed step sync.
        for (int i = 0; i < all.Count; i += 3)
            all[i].transform.position += new Vector3(Random.Range(-30f, 30f), 0, Random.Range(-30f, 30f));
        // The strides 3, 7, 11 and 13 overlap, so some colliders are both moved and switched off.
        // The disabled ones stay in the list, because Brute filters them out itself and the grid
        // must do the same.
        for (int i = 1; i < all.Count; i += 7) all[i].enabled = false;
        for (int i = 2; i < all.Count; i += 11) all[i].gameObject.SetActive(false);
        for (int i = 4; i < all.Count; i += 13) EngineObject.DestroyImmediate(all[i].gameObject);
        // Destroyed colliders are still in the list and compare equal to null; they must go before
        // Brute reads their transforms.
        all.RemoveAll(c => c == null);
        // Spheres resized or shifted in place, some of which then move again in later steps.
        for (int i = 6; i < all.Count; i += 9)
            if (all[i] is SphereCollider sphere)
            {
                // Changes the shape without touching the transform, so the sync must notice
                // collider edits as well as moves.
                sphere.radius *= 2f;
                sphere.center += new Vector3(0.5f, 0, 0);
            }
        Frames(2);
        CheckQueries(300);

        // Moved in the middle of a frame, then queried: the first query of the phase syncs.
        for (int i = 5; i < all.Count; i += 5) all[i].transform.position += new Vector3(15, 0, -15);
        Frames(1);
        // Index 0 is in none of the loops that disable or destroy, so this collider is still live.
        // It is moved after the frame has run, and only the explicit sync below stands between the
        // move and the query.
        all[0].transform.position = new Vector3(500, 0, 500);
        Physics.SyncTransforms();
        Assert.Contains(all[0], Physics.OverlapSphere(new Vector3(500, 0, 500), 0.1f));
        CheckQueries(100);
    }

    [Fact]
    public void Colliders_below_moved_turned_scaled_and_reparented_objects_are_found_where_they_now_are()
    {
        // Trees of objects three deep, colliders at every depth (two on some objects), then rounds of
        // changes to parents only, each followed by queries checked against each collider's own transform.
        Random.InitState(99);
        var nodes = new List<GameObject>();
        var all = new List<Collider>();
        for (int i = 0; i < 240; i++)
        {
            var go = new GameObject("n" + i);
            // Every fourth node is a root; the others hang below one of the up to eight nodes made
            // before them. Node 5 picks from 0 to 4, node 21 from 13 to 20, so a parent always
            // exists already.
            if (i % 4 != 0) go.transform.SetParent(nodes[Random.Range(Math.Max(0, i - 8), i)].transform, false);
            go.transform.localPosition = new Vector3(Random.Range(-6f, 6f), 0, Random.Range(-6f, 6f));
            nodes.Add(go);
            // Leaves some nodes without a collider, so that moves must also pass through bare
            // parents. Node 1 gets none, node 10 only the one from the next line, and nodes 0 and
            // 20 get two.
            if (i % 3 != 1) all.Add(AddRandomCollider(go));
            if (i % 10 == 0) all.Add(AddRandomCollider(go));
        }
        // At most 160 + 24 = 184 colliders exist, so the buffer never truncates an answer.
        var buffer = new Collider[1024];

        void Check(int round)
        {
            for (int q = 0; q < 60; q++)
            {
                var p = new Vector3(Random.Range(-40f, 40f), Random.Range(-2f, 2f), Random.Range(-40f, 40f));
                float r = Random.Range(0.5f, 6f);
                var expected = Brute(all, p, r, Physics.AllLayers, true);
                int n = Physics.OverlapSphereNonAlloc(p, r, buffer, Physics.AllLayers, QueryTriggerInteraction.Collide);
                Assert.True(expected.SetEquals(buffer.Take(n)), $"round {round} query {q} at {p} r {r}: expected {expected.Count}, got {n}");
            }
        }

        Check(0);
        for (int round = 1; round <= 12; round++)
        {
            for (int k = 0; k < 25; k++)
            {
                var t = nodes[Random.Range(0, nodes.Count)].transform;
                switch (Random.Range(0, 6))
                {
                    case 0: t.position += new Vector3(Random.Range(-8f, 8f), 0, Random.Range(-8f, 8f)); break;
                    case 1: t.Rotate(new Vector3(0, Random.Range(0f, 180f), 0)); break;
                    case 2: t.localScale = Vector3.One * Random.Range(0.5f, 2f); break;
                    case 3:
                        var to = nodes[Random.Range(0, nodes.Count)].transform;
                        // A target below t is refused, since parenting to it would close a loop.
                        // Otherwise one time in five t becomes a root, and the last argument is
                        // drawn too, so both ways of treating the transform on reparenting are
                        // tried.
                        if (!to.IsChildOf(t)) t.SetParent(Random.value < 0.2f ? null : to, Random.value < 0.5f);
                        break;
                    // Toggling lets whole branches leave the queries and come back in a later
                    // round, possibly after their parents have moved.
                    case 4: t.gameObject.SetActive(!t.gameObject.activeSelf); break;
                    default:
                        // The same value again changes nothing; the move after it must still count.
                        t.position = t.position;
                        t.localPosition += new Vector3(0, 0, 3f);
                        break;
                }
            }
            if (round == 6)
            {
                // Colliders taken out of the middle of the slot list move the last slots into their places.
                for (int i = 0; i < all.Count; i += 5) all[i].enabled = false;
                for (int i = 7; i < nodes.Count; i += 37) EngineObject.DestroyImmediate(nodes[i]);
                // Later rounds pick nodes by index and Brute reads each collider, so destroyed
                // entries must leave both lists.
                nodes.RemoveAll(n => n == null);
                all.RemoveAll(c => c == null);
            }
            // Half the rounds are synced by hand, half by the frames' fixed steps.
            if (round % 2 == 0) Frames(2);
            else Physics.SyncTransforms();
            Check(round);
        }
    }

    /// <summary>
    /// Covers a pending move whose collider changes slot before the sync. Were the move remembered
    /// only under the old slot number, the sync would miss it and the last query would find
    /// nothing.
    /// </summary>
    [Fact]
    public void A_move_made_before_another_collider_leaves_still_counts_for_the_collider_moved_into_its_place()
    {
        var colliders = Enumerable.Range(0, 4).Select(i => new GameObject("s" + i).AddComponent<SphereCollider>()).ToArray();
        Physics.SyncTransforms();
        // Looks the slots up instead of assuming that they follow creation order.
        var last = colliders.Single(c => c.slot == PhysicsWorld.Count - 1);
        last.transform.position = new Vector3(20, 0, 0);
        // Disabling the collider in slot 0 frees that slot while the move is still unsynced; the
        // last collider is the one to fill it.
        colliders.Single(c => c.slot == 0).enabled = false;
        Physics.SyncTransforms();
        Assert.Equal(new Collider[] { last }, Physics.OverlapSphere(new Vector3(20, 0, 0), 0.1f));
    }

    // A leader run off at a huge speed: its cell once saturated to int.MaxValue and the query's walk over the
    // cells from there never ended.
    [Theory]
    [InlineData(1e20f)]
    [InlineData(-1e20f)]
    [InlineData(float.PositiveInfinity)]
    public void A_query_far_off_the_grid_ends_and_finds_what_stands_there(float far)
    {
        var home = new GameObject("home").AddComponent<SphereCollider>();
        var runaway = new GameObject("runaway").AddComponent<SphereCollider>();
        runaway.transform.position = new Vector3(far, 0, far);
        Physics.SyncTransforms();

        // Near 1e20 neighbouring floats lie trillions apart, so a radius of 1 reaches only what
        // stands at exactly the same coordinates.
        var there = Physics.OverlapSphere(new Vector3(far, 0, far), 1f);
        // At infinity the difference of two equal coordinates is NaN, so no distance can be
        // measured; there the query only has to end and leave home out.
        if (float.IsFinite(far)) Assert.Contains(runaway, there);
        Assert.DoesNotContain(home, there);
        // The runaway must not spoil queries near the origin either.
        Assert.Equal(new Collider[] { home }, Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void Results_fill_the_caller_buffer_up_to_its_length_and_bad_spheres_find_nothing()
    {
        for (int i = 0; i < 5; i++) new GameObject("s" + i).AddComponent<SphereCollider>();
        // All five spheres lie at the origin, so the result is the buffer's length and not the
        // number of matches.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, new Collider[3]));
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, 1f).Length);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, -1f));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Empty(Physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f));
        // The square of this radius overflows a float to infinity, and the query must still find
        // all five.
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, float.MaxValue).Length);
    }

    [Fact]
    public void Layer_and_trigger_changes_in_the_middle_of_a_frame_count_in_the_next_query()
    {
        var a = new GameObject("a").AddComponent<SphereCollider>();
        var b = new GameObject("b").AddComponent<BoxCollider>();
        // Brings both colliders into the synced state first, so the changes below are edits to
        // known colliders and not first registrations.
        Frames(1);
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 0).Length);

        a.gameObject.layer = 3;
        b.isTrigger = true;
        // Each collider is left out for its own reason: a is now on layer 3, outside the mask, and
        // b is a trigger, which this query ignores.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 0, QueryTriggerInteraction.Ignore));
        Assert.Equal(new Collider[] { a }, Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3));

        // A buffer of a narrower collider type still refuses a collider of another type.
        Assert.Throws<ArrayTypeMismatchException>(() => Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, new SphereCollider[4]));
    }

    /// <summary>
    /// The name picks the object whose collider must or must not be hit. Box: half its length is 2,
    /// so z = 1.9 is inside, while across it the half width is only 0.5. Capsule: the tip is at 3.5
    /// + 0.5 = 4, and y = 0.7 is 0.2 off the surface, beyond the radius of 0.1. Sphere: it spans x
    /// = 8.5 to 11.5, so 8.4 misses by 0.1 with a radius of 0.05.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> ShapeCases => new()
    {
        // A 4 × 1 × 1 box turned 90° about Y reaches along Z, not X.
        { "box", new Vector3(0, 0, 1.9f), 0.1f, true },
        { "box", new Vector3(1.9f, 0, 0), 0.1f, false },
        // Capsule along X, height 4 at scale 2 on X: the segment spans x = -3.5 … 3.5 with radius 0.5.
        { "capsule", new Vector3(3.9f, 0, 0), 0.05f, true },
        { "capsule", new Vector3(0, 0.7f, 0), 0.1f, false },
        // Sphere radius 0.5 on a parent scaled 3: world radius 1.5, offset by its centre.
        { "sphere", new Vector3(11.4f, 0, 0), 0.05f, true },
        { "sphere", new Vector3(8.4f, 0, 0), 0.05f, false },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Shapes_follow_rotation_scale_and_centre(string kind, Vector3 p, float r, bool expected)
    {
        // All three shapes stand in the scene for each case, so the answer is filtered by name at
        // the end.
        var box = new GameObject("box");
        box.transform.rotation = Mathf.Euler(0, 90, 0);
        box.AddComponent<BoxCollider>().size = new Vector3(4, 1, 1);

        var cap = new GameObject("capsule");
        cap.transform.localScale = new Vector3(2, 1, 1);
        var cc = cap.AddComponent<CapsuleCollider>();
        cc.direction = 0;
        cc.height = 4;
        cap.transform.position = new Vector3(0, 0, 0);

        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(3, 3, 3);
        var child = new GameObject("sphere");
        // False keeps the child's local position and scale, so it lands on the parent at x = 10
        // and takes on its scale of 3.
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<SphereCollider>().center = new Vector3(0, 0, 0);

        var hit = Physics.OverlapSphere(p, r).Any(c => c.name == kind);
        Assert.Equal(expected, hit);
    }

    [Fact]
    public void Layer_masks_and_trigger_filters_select_colliders()
    {
        LayerMask.SetLayerName(7, "Slave");
        var a = new GameObject("a") { layer = 7 }.AddComponent<SphereCollider>();
        var b = new GameObject("b") { layer = 0 }.AddComponent<SphereCollider>();
        var t = new GameObject("t") { layer = 3 }.AddComponent<SphereCollider>();
        t.isTrigger = true;

        Assert.Equal(new[] { a }, Physics.OverlapSphere(Vector3.Zero, 1, LayerMask.GetMask("Slave")));
        // An unknown name adds no bits: 128 | 1 = 129. Its layer number is -1, and shifting by
        // that would set bit 31 in C#.
        Assert.Equal(1 << 7 | 1, LayerMask.GetMask("Slave", "Default", "nope"));
        Assert.Equal(-1, LayerMask.NameToLayer("nope"));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1, (1 << 0) | (1 << 3), QueryTriggerInteraction.Collide).Length);
        Assert.Equal(new[] { b }, Physics.OverlapSphere(Vector3.Zero, 1, (1 << 0) | (1 << 3), QueryTriggerInteraction.Ignore));
        // Queries that give no trigger setting follow this static flag.
        Physics.queriesHitTriggers = false;
        Assert.DoesNotContain(t, Physics.OverlapSphere(Vector3.Zero, 1));
        // A mask has 32 bits, so the layers run from 0 to 31 and 32 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
    }

    [Fact]
    public void Copies_register_on_their_own_and_templates_stay_out()
    {
        var original = new GameObject("o").AddComponent<SphereCollider>();
        var copy = EngineObject.Instantiate(original, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(new[] { copy }, Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f));
        // The copy has its own registration: removing the original empties the origin but must
        // leave the copy at x = 5.
        EngineObject.DestroyImmediate(original.gameObject);
        Assert.Equal(new[] { copy }, Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_on_the_mask()
    {
        var near = new GameObject("near").AddComponent<BoxCollider>();
        near.transform.position = new Vector3(0, 0, 5);
        var far = new GameObject("far").AddComponent<SphereCollider>();
        far.transform.position = new Vector3(0, 0, 10);
        var cap = new GameObject("cap").AddComponent<CapsuleCollider>();
        cap.transform.position = new Vector3(0, 0, 20);
        cap.transform.rotation = Mathf.Euler(90, 0, 0); // lies along Z

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit, 100));
        Assert.Same(near, hit.collider);
        // The unit box at z = 5 has its near face at 4.5, and the normal points back towards the
        // ray's start.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        near.gameObject.layer = 2; // ignored by the default mask
        Assert.True(Physics.Raycast(ray, out hit, 100));
        Assert.Same(far, hit.collider);
        Assert.Equal(9.5f, hit.distance, 3);
        // The sphere's surface begins at 10 - 0.5 = 9.5, beyond a reach of 9.
        Assert.False(Physics.Raycast(ray, out _, 9f));

        // A trigger still stops a ray by default; only with Ignore does the ray go on to the
        // capsule, whose end is at 20 - 1 = 19.
        far.isTrigger = true;
        Assert.True(Physics.Raycast(ray, out hit, 100));
        Assert.Same(far, hit.collider);
        Assert.True(Physics.Raycast(ray, out hit, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(cap, hit.collider);
        Assert.Equal(19f, hit.distance, 3);

        // From inside a collider the ray reports what lies beyond it.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out hit, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(cap, hit.collider);
    }
}
