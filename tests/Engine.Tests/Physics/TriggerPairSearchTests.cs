/*
 * Builds random scenes of 400 colliders from a seed, ticks the engine and compares the contacts
 * reported with those found by testing every pair directly. `Make` creates the objects, the static
 * sets in `Recorder` gather what all of them hear during one tick, and `Touch` with `Heard` works
 * out what they should have heard. The sets are shared, so they must be cleared before each tick.
 * Half the colliders or so then move, so that later steps mix new, lasting and ended contacts.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Physics;

using Physics = Hordekeep.Engine.Physics;

/// <summary>
/// The pair search against a brute-force reference: crowded scenes of every shape and size, small and
/// wider than a grid cell, triggers and solids, bodies on the object or a parent, an ignored layer pair;
/// and crowds: layers that ignore themselves, each in a blob of its own that meets its neighbours'.
/// </summary>
public class TriggerPairSearchTests : EngineTest
{
    private sealed class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Enter and stay both add to this set, so after a tick it holds the pairs touching now,
        /// whether new or old. Each is stored from the hearer's side, so one contact gives at least
        /// two entries.
        /// </summary>
        public static readonly HashSet<(Collider, Collider)> Touching = new();
        public static readonly List<(Collider, Collider)> Entered = new();
        public Collider? own;
        /// <summary>
        /// Marks a body's object that also hears its children. It reports a child's contact under
        /// its own collider, which gives a key other than that of the pair really found, so its
        /// enters are left out of the order check.
        /// </summary>
        public bool hearsChildren;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Touching.Add((own!, other));
            if (!hearsChildren) Entered.Add((own!, other));
        }

        protected internal override void OnTriggerStay(Collider other) => Touching.Add((own!, other));
    }

    /// <summary>
    /// The seed fixes the scene, and the cell sizes put the same mix of shapes both below and above
    /// the width of a cell. A change in the number or order of random draws gives a different scene
    /// for the same seed.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, false)]
    [InlineData(2, 0.5f, false)]
    [InlineData(3, 3f, false)]
    [InlineData(4, 1f, true)]
    [InlineData(5, 0.5f, true)]
    public void Finds_exactly_the_pairs_a_test_of_every_pair_finds(int seed, float cellSize, bool crowds)
    {
        Physics.gridCellSize = cellSize;
        Physics.IgnoreLayerCollision(2, 3);
        if (crowds)
            for (int layer = 0; layer < 4; layer++) Physics.IgnoreLayerCollision(layer, layer);
        var rng = new System.Random(seed);
        var colliders = new List<Collider>();
        // The list so far is passed in, so an object can only become the child of an earlier one.
        // Parents thus come before their children, and the crowd placement below sets a child
        // after its parent has moved it.
        for (int i = 0; i < 400; i++) colliders.Add(Make(rng, i, colliders));
        if (crowds)
            foreach (var c in colliders) c.transform.position = InCrowd(rng, c.gameObject.layer);
        // Must wait until all objects exist, because a body gains children only as later colliders
        // are made.
        foreach (var c in colliders)
            if (c.attachedRigidbody is { } body && body.gameObject != c.gameObject) body.GetComponent<Recorder>()!.hearsChildren = true;

        for (int step = 0; step < 4; step++)
        {
            Recorder.Touching.Clear();
            Recorder.Entered.Clear();
            GameLoop.Tick(0.02f);

            // Worked out after the tick from the current poses. The bodies are kinematic and are
            // given no velocity here, so these are the poses the step saw.
            var expected = new HashSet<(Collider, Collider)>();
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                    if (Touch(colliders[i], colliders[j]))
                    {
                        Heard(expected, colliders[i], colliders[j]);
                        Heard(expected, colliders[j], colliders[i]);
                    }
            // Guards against a scene so sparse that two nearly empty sets would agree.
            Assert.True(expected.Count > 200, "the scene is not crowded");
            Assert.True(expected.SetEquals(Recorder.Touching),
                $"step {step}: {expected.Except(Recorder.Touching).Count()} pairs missed, {Recorder.Touching.Except(expected).Count()} found in excess");

            // Enters come in the order of the pair keys.
            var keys = Recorder.Entered.Select(p => Key(p.Item1, p.Item2)).ToList();
            // Equal neighbours are allowed because both sides of a contact may record an enter,
            // and both give the same key.
            for (int k = 1; k < keys.Count; k++) Assert.True(keys[k - 1] <= keys[k]);

            foreach (var c in colliders)
                if (rng.NextDouble() < 0.5) c.transform.position = crowds ? InCrowd(rng, c.gameObject.layer) : Place(rng);
        }
    }

    // The object hears the contact, and so does the body's object when the body sits on a parent.
    private static void Heard(HashSet<(Collider, Collider)> heard, Collider own, Collider other)
    {
        heard.Add((own, other));
        var body = own.attachedRigidbody;
        if (body is not null && body.gameObject != own.gameObject && body.GetComponent<Recorder>() is { } parent)
            heard.Add((parent.own!, other));
    }

    /// <summary>
    /// The lower serial fills the upper 32 bits, so the key is the same from either side and sorts
    /// by lower serial, then by higher. Serials 5 and 9 give 5 * 2^32 + 9 = 21474836489 both ways.
    /// </summary>
    private static long Key(Collider a, Collider b) =>
        a.serial < b.serial ? ((long)a.serial << 32) | (uint)b.serial : ((long)b.serial << 32) | (uint)a.serial;

    private static bool Touch(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return false;
        // Puts the trigger first, or the one with the lower serial when both are triggers, so the
        // overlap test gets its shapes in the same order whichever way the pair is passed.
        var (t, c) = a.isTrigger && (!b.isTrigger || a.serial < b.serial) ? (a, b) : (b, a);
        var tb = t.attachedRigidbody;
        var cb = c.attachedRigidbody;
        if (tb is null && cb is null) return false;
        // Colliders that share one body never form a pair, such as a parent and its child.
        if (tb is not null && ReferenceEquals(tb, cb)) return false;
        if (Physics.GetIgnoreLayerCollision(t.gameObject.layer, c.gameObject.layer)) return false;
        var ta = t.bounds;
        var ca = c.bounds;
        // The comparisons are strict, so boxes that just meet still go on to the exact shape test.
        if (ta.min.X > ca.max.X || ta.max.X < ca.min.X || ta.min.Y > ca.max.Y || ta.max.Y < ca.min.Y || ta.min.Z > ca.max.Z || ta.max.Z < ca.min.Z)
            return false;
        return ShapeMath.Overlap(t.ComputeShape(), c.ComputeShape());
    }

    private static Vector3 Place(System.Random rng) =>
        new((float)rng.NextDouble() * 14 - 7, (float)rng.NextDouble() * 1.5f, (float)rng.NextDouble() * 14 - 7);

    // A layer's blob: 5 m along x, overlapping the next layer's by 2 m.
    private static Vector3 InCrowd(System.Random rng, int layer) =>
        new(layer * 3 - 6 + (float)rng.NextDouble() * 5, (float)rng.NextDouble() * 1.5f, (float)rng.NextDouble() * 6 - 3);

    private static float Size(System.Random rng)
    {
        double r = rng.NextDouble();
        // Mostly crowd-sized, some wider than a cell, a very few huge or flat.
        if (r < 0.75) return 0.1f + (float)rng.NextDouble() * 0.4f;
        // About 22 in 100 sizes fall between 0.5 and 3; of the last 3 in 100, half are 20 and half
        // are 0.
        if (r < 0.97) return 0.5f + (float)rng.NextDouble() * 2.5f;
        return r < 0.985 ? 20f : 0f;
    }

    private static Collider Make(System.Random rng, int i, List<Collider> made)
    {
        var go = new GameObject("c" + i) { layer = rng.Next(4) };
        go.transform.position = Place(rng);
        go.transform.rotation = Mathf.Euler(0, (float)rng.NextDouble() * 360, (float)rng.NextDouble() * 40);
        Collider c;
        switch (rng.Next(3))
        {
            case 0:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = Size(rng) * 0.5f;
                c = sphere;
                break;
            case 1:
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(Size(rng), Size(rng), Size(rng));
                c = box;
                break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                // Radius and height come from separate draws, so a capsule may be shorter than it
                // is wide: draws of 3 and 0.1 give a diameter of 1.8 and a height of 0.2.
                capsule.radius = Size(rng) * 0.3f;
                capsule.height = Size(rng) * 2;
                capsule.direction = rng.Next(3);
                c = capsule;
                break;
        }
        c.isTrigger = rng.NextDouble() < 0.6;
        double body = rng.NextDouble();
        // Four in ten get a body of their own. A further 15 in 100 pick an earlier object and join
        // it only if it has a body, its own or a parent's; otherwise they stay without one. The
        // world pose is kept on joining.
        if (body < 0.4) go.AddComponent<Rigidbody>().isKinematic = true;
        else if (body < 0.55 && made.Count > 0 && made[rng.Next(made.Count)] is { } parent && parent.attachedRigidbody is not null)
            go.transform.SetParent(parent.transform, true);
        go.AddComponent<Recorder>().own = c;
        return c;
    }
}
