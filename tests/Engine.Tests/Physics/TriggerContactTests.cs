/*
 * Drives the trigger callbacks through whole engine ticks and checks what each object heard, and
 * in what order. The `Body` helper places a sphere with an optional kinematic body and a
 * `Recorder`, `Step` advances the engine, and the recorder turns each callback into a line such as
 * "enter b". Tests change position, activity, layer or velocity between steps, because a change
 * shows up in the log only once a later step has compared the pairs again.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Physics;

using Physics = Hordekeep.Engine.Physics;

public class TriggerContactTests : EngineTest
{
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Events = new();
        public Action<Collider>? OnEnter;
        /// <summary>
        /// The event is logged before `OnEnter` runs, so a handler that switches the other object
        /// off cannot keep its own enter out of the log. The name logged is that of the other
        /// collider's object.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Events.Add("enter " + other.name); OnEnter?.Invoke(other); }
        protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    }

    /// <summary>
    /// The sphere, trigger flag and body are in place before the recorder is added, and no step
    /// runs in between. Bodies are made kinematic, so tests place them by hand or give them a
    /// velocity.
    /// </summary>
    private static (GameObject go, Recorder rec) Body(string name, Vector3 at, bool trigger, bool rigidbody)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = trigger;
        if (rigidbody) go.AddComponent<Rigidbody>().isKinematic = true;
        return (go, go.AddComponent<Recorder>());
    }

    /// <summary>Runs exactly one fixed step per call.</summary>
    private static void Step() => GameLoop.Tick(0.02f);

    [Fact]
    public void Pairs_enter_stay_and_exit_as_objects_meet_and_part()
    {
        var (a, ra) = Body("a", Vector3.Zero, trigger: true, rigidbody: false);
        var (b, rb) = Body("b", new Vector3(5, 0, 0), trigger: false, rigidbody: true);
        Step();
        Assert.Empty(ra.Events);

        // At 0.9 the two spheres overlap, so the next two steps give enter and then stay. At 3
        // they are apart, so the third gives exit. The fourth step must add nothing, which shows
        // that an exit is sent once and not repeated while the objects stay apart.
        b.transform.position = new Vector3(0.9f, 0, 0);
        Step();
        Step();
        b.transform.position = new Vector3(3, 0, 0);
        Step();
        Step();
        Assert.Equal(new[] { "enter b", "stay b", "exit b" }, ra.Events);
        Assert.Equal(new[] { "enter a", "stay a", "exit a" }, rb.Events);
    }

    /// <summary>
    /// The second row has triggers on both sides and a body only on a, so it also covers a pair
    /// that qualifies from either side. The last two rows each take away one of the two needs, a
    /// trigger or a body.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool> PairRules => new()
    {
        // name, a trigger, a body, b trigger, b body, contact expected
        { "trigger and body", true, false, false, true, true },
        { "two triggers, one body", true, true, true, false, true },
        { "no trigger", false, true, false, true, false },
        { "no body", true, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(PairRules))]
    public void A_pair_needs_a_trigger_and_a_body(string name, bool aTrig, bool aBody, bool bTrig, bool bBody, bool expected)
    {
        var (_, ra) = Body("a", Vector3.Zero, aTrig, aBody);
        var (_, rb) = Body("b", new Vector3(0.5f, 0, 0), bTrig, bBody);
        Step();
        // The row's name is passed as the message, so a failure says which rule broke. Both sides
        // are checked because each object must hear the contact, whichever one holds the trigger
        // or the body.
        Assert.True(expected == ra.Events.Contains("enter b"), name);
        Assert.Equal(expected, rb.Events.Contains("enter a"));
        // A pair of two triggers could be found once from each side; a repeated "enter b" would
        // make the full count larger than the distinct one.
        Assert.Equal(ra.Events.Count, ra.Events.Distinct().Count());
    }

    [Fact]
    public void A_parent_body_counts_and_hears_its_childs_contacts()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<Rigidbody>().isKinematic = true;
        var parentRec = parent.AddComponent<Recorder>();
        // The child has a collider but neither a body nor a recorder. It can touch t only through
        // its parent's body, and the contact can be heard on this side only by the parent's
        // recorder.
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<SphereCollider>();
        var (_, rt) = Body("t", new Vector3(0.5f, 0, 0), trigger: true, rigidbody: false);
        Step();
        // The collider reported to t is the child's own, so the name is "child", even though the
        // body belongs to the parent.
        Assert.Equal(new[] { "enter child" }, rt.Events);
        Assert.Equal(new[] { "enter t" }, parentRec.Events);
    }

    public static TheoryData<string> Removals => new() { "disable collider", "deactivate", "destroy", "destroy immediate" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Leaving_while_inside_sends_exit_and_coming_back_enters_again(string how)
    {
        var (a, ra) = Body("a", Vector3.Zero, trigger: true, rigidbody: true);
        var (b, rb) = Body("b", new Vector3(0.5f, 0, 0), trigger: false, rigidbody: false);
        Step();
        switch (how)
        {
            case "disable collider": b.GetComponent<SphereCollider>()!.enabled = false; break;
            case "deactivate": b.SetActive(false); break;
            case "destroy": EngineObject.Destroy(b); break;
            default: EngineObject.DestroyImmediate(b); break;
        }
        // For all but the deferred destroy, the first of these steps sends the exit and the second
        // must stay silent. For the deferred one, the first still sends a stay and the second
        // sends the exit.
        Step();
        Step();
        // A deferred destroy lands at the end of the frame, after that frame's step saw the pair once more.
        var expected = how == "destroy" ? new[] { "enter b", "stay b", "exit b" } : new[] { "enter b", "exit b" };
        Assert.Equal(expected, ra.Events);
        // A destroyed object cannot be switched on again, so the return to contact is tested only
        // for the two reversible ways.
        if (how == "destroy immediate" || how == "destroy") return;
        if (how == "deactivate") b.SetActive(true); else b.GetComponent<SphereCollider>()!.enabled = true;
        Step();
        Assert.Equal(new[] { "enter b", "exit b", "enter b" }, ra.Events);
        Assert.Equal("enter a", rb.Events[^1]);
    }

    [Fact]
    public void Switching_off_and_on_between_steps_is_an_exit_and_an_enter()
    {
        var (_, ra) = Body("a", Vector3.Zero, trigger: true, rigidbody: true);
        var (b, _) = Body("b", new Vector3(0.5f, 0, 0), trigger: false, rigidbody: false);
        Step();
        var col = b.GetComponent<SphereCollider>()!;
        // The collider ends up enabled and in the same place, so comparing only the state at each
        // step would give "stay b". The test demands that the old contact ends and a new one
        // begins, both within the single following step and with the exit first.
        col.enabled = false;
        col.enabled = true;
        Step();
        Assert.Equal(new[] { "enter b", "exit b", "enter b" }, ra.Events);
    }

    [Fact]
    public void A_handler_that_removes_an_object_does_not_break_the_step()
    {
        var (a, ra) = Body("a", Vector3.Zero, trigger: true, rigidbody: true);
        var (b, _) = Body("b", new Vector3(0.5f, 0, 0), trigger: false, rigidbody: false);
        var (c, _) = Body("c", new Vector3(-0.5f, 0, 0), trigger: false, rigidbody: false);
        // The handler deactivates b or c while the step is still sending its enters. The step must
        // therefore cope with a pair whose object goes away under it, and must still deliver the
        // enter for the other one.
        ra.OnEnter = other => other.gameObject.SetActive(false);
        Step();
        Step();
        // Only counts are checked, so the order in which b and c are reported is left open. Each
        // must enter once and exit once, with no stay for an object that is already inactive.
        Assert.Equal(2, ra.Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
        Assert.Equal(2, ra.Events.Count(e => e.StartsWith("exit", StringComparison.Ordinal)));
        Assert.DoesNotContain(ra.Events, e => e.StartsWith("stay", StringComparison.Ordinal));
        Assert.False(b.activeSelf || c.activeSelf);
    }

    [Fact]
    public void Ignored_layer_pairs_never_touch()
    {
        var (a, ra) = Body("a", Vector3.Zero, trigger: true, rigidbody: true);
        var (b, _) = Body("b", new Vector3(0.5f, 0, 0), trigger: false, rigidbody: false);
        a.layer = 7;
        b.layer = 3;
        // The pair is set as (3, 7) and read back as (7, 3), so the order of the layers must not
        // matter. It is lifted below in the reverse order too.
        Physics.IgnoreLayerCollision(3, 7);
        Assert.True(Physics.GetIgnoreLayerCollision(7, 3));
        Step();
        Assert.Empty(ra.Events);
        // Nothing moves here: lifting the rule alone must make the overlapping pair enter on the
        // next step.
        Physics.IgnoreLayerCollision(7, 3, false);
        Step();
        Assert.Equal(new[] { "enter b" }, ra.Events);
    }

    [Fact]
    public void Contacts_follow_kinematic_bodies_moved_by_velocity()
    {
        var (a, ra) = Body("a", Vector3.Zero, trigger: true, rigidbody: false);
        var (b, _) = Body("b", new Vector3(-3, 0, 0), trigger: false, rigidbody: true);
        b.GetComponent<Rigidbody>()!.velocity = new Vector3(10, 0, 0);
        // Sixty steps of 0.2 carry b from -3 to about 9, well past a, so both the enter and the
        // exit fall inside the run. Eleven positions lie from -1 to 1; the first is the enter,
        // which leaves about ten stays, and the range allows for rounding at either edge.
        for (int i = 0; i < 60; i++) Step();
        Assert.Equal("enter b", ra.Events[0]);
        Assert.Equal("exit b", ra.Events[^1]);
        // Touching from x = -1 to 1: 2 units at 0.2 per step.
        Assert.InRange(ra.Events.Count(e => e == "stay b"), 9, 11);
    }
}
