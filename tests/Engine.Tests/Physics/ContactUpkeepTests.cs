/*
 * Builds small trigger scenes, advances them with Step, and compares the messages a recording
 * component has heard with an exact list. A first step settles the starting contacts, a change is
 * made, and later steps show which enter, stay or exit messages follow from it. Because whole
 * lists are compared, an extra or repeated message fails a test just as a missing one does. Sphere
 * builds the colliding objects; bodies are kinematic and get no velocity here, so only the tests'
 * own edits move anything.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Physics;

using Physics = Hordekeep.Engine.Physics;

/// <summary>
/// The contact step keeps shapes, bodies, layers and handlers between steps and works out again only
/// what changed: each case changes one of them between two steps and expects the contacts to follow.
/// </summary>
public class ContactUpkeepTests : EngineTest
{
    /// <summary>
    /// Logs messages in arrival order with the other object's name, so one list shows both which
    /// contact was reported and how often.
    /// </summary>
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    }

    /// <summary>
    /// Has no stay handler on purpose of the test that uses it: a contact that lasts several steps
    /// must leave Enters at 1.
    /// </summary>
    private sealed class EnterOnly : MonoBehaviour
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// 0.02 s is the length of one fixed step, so each call runs the contact search once.
    /// </summary>
    private static void Step() => GameLoop.Tick(0.02f);

    private static GameObject Sphere(string name, Vector3 at, bool trigger, bool body, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parenting comes before the world position is set, so the sphere ends up at the given
        // point whatever the parent's own placement is.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    public static TheoryData<string, string> Changes => new()
    {
        // what changes between the two steps, what the trigger hears in the second
        { "a body added to the parent", "enter child" },
        { "the parent moved onto the trigger", "enter child" },
        { "the child re-parented under a far object", "exit child" },
        { "the layer switched to an ignored one", "exit child" },
        { "the trigger made solid", "exit child" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Contacts_follow_changes_made_between_steps(string change, string heard)
    {
        Physics.IgnoreLayerCollision(8, 9);
        // These two cases start apart: in one neither side has a body, in the other the child is
        // 20 units away. The remaining cases begin with spheres 0.5 apart, which overlap, so the
        // first step must already report an enter.
        bool touching = change != "a body added to the parent" && change != "the parent moved onto the trigger";
        var parent = new GameObject("parent");
        if (change != "a body added to the parent") parent.AddComponent<Rigidbody>().isKinematic = true;
        if (change == "the parent moved onto the trigger") parent.transform.position = new Vector3(20, 0, 0);
        var child = Sphere("child", parent.transform.position, trigger: false, body: false, parent.transform);
        var trigger = Sphere("trigger", new Vector3(0.5f, 0, 0), trigger: true, body: false);
        trigger.layer = 8;
        var rec = trigger.AddComponent<Recorder>();
        var far = new GameObject("far");
        far.transform.position = new Vector3(50, 0, 0);
        Step();
        Assert.Equal(touching, rec.Events.Contains("enter child"));
        // Drops the first step's messages so that the final comparison sees the second step alone.
        rec.Events.Clear();

        switch (change)
        {
            case "a body added to the parent": parent.AddComponent<Rigidbody>().isKinematic = true; break;
            case "the parent moved onto the trigger": parent.transform.position = Vector3.Zero; break;
            // Passing false keeps the local position of zero, so the child jumps to x = 50 with
            // its new parent and also leaves the body on the old one.
            case "the child re-parented under a far object": child.transform.SetParent(far.transform, false); break;
            // The trigger is on layer 8, and the pair 8 and 9 was set to be ignored at the start.
            case "the layer switched to an ignored one": child.layer = 9; break;
            case "the trigger made solid": trigger.GetComponent<SphereCollider>()!.isTrigger = false; break;
        }
        Step();
        // Exactly one message is allowed: a stay sent beside the exit, or a second enter, fails
        // the case.
        Assert.Equal(new[] { heard }, rec.Events);
    }

    [Fact]
    public void Stay_goes_only_to_objects_that_handle_it_and_a_handler_added_mid_contact_hears_it_next_step()
    {
        var a = Sphere("a", Vector3.Zero, trigger: true, body: true);
        var enterOnly = a.AddComponent<EnterOnly>();
        var b = Sphere("b", new Vector3(0.5f, 0, 0), trigger: false, body: true);
        Step();
        Step();
        Assert.Equal(1, enterOnly.Enters);

        var late = b.AddComponent<Recorder>();
        Step();
        Step();
        // The contact began before this component existed, so it hears no enter, only one stay for
        // each of the two steps.
        Assert.Equal(new[] { "stay a", "stay a" }, late.Events);
        Assert.Equal(1, enterOnly.Enters);
    }

    [Fact]
    public void Switching_followers_on_and_off_keeps_their_body_and_contacts()
    {
        // A crowd member's collider goes off and on as it leaves and rejoins its place; its body must stay found.
        var trigger = Sphere("trigger", Vector3.Zero, trigger: true, body: false);
        var rec = trigger.AddComponent<Recorder>();
        var follower = Sphere("follower", new Vector3(0.5f, 0, 0), trigger: true, body: true);
        // Sits 30 units away and touches nothing; its body and collider come and go in the same
        // steps as the follower's collider, and must add no message.
        var other = Sphere("other", new Vector3(30, 0, 0), trigger: true, body: true);
        Step();
        for (int i = 0; i < 3; i++)
        {
            other.SetActive(false);
            follower.GetComponent<Collider>()!.enabled = false;
            Step();
            other.SetActive(true);
            follower.GetComponent<Collider>()!.enabled = true;
            Step();
        }
        // One enter from the first step plus an exit and an enter for each of three rounds makes
        // seven messages. No stay appears because the contact changes in each step.
        Assert.Equal(new[] { "enter follower", "exit follower", "enter follower", "exit follower", "enter follower", "exit follower", "enter follower" }, rec.Events);
        Assert.Same(follower.GetComponent<Rigidbody>(), follower.GetComponent<Collider>()!.attachedRigidbody);
    }
}
