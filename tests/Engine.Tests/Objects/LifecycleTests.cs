/*
 * Checks the order in which the engine calls components, runs coroutines, copies objects and
 * changes scenes. Small components write each callback into a list, and the tests compare that
 * list after a known number of frames. Creation and activation act at once, while Destroy and
 * LoadScene wait for the end of a frame. Coroutine times are worked out at 60 frames a second. The
 * last test runs on real time, because it awaits a timer.
 */
using System.Collections;
using System.Numerics;

namespace Hordekeep.Engine.Tests.Objects;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Logs each callback by name. Other, Friends and Fired give the Instantiate test a reference,
    /// a list and an event to follow into the copy.
    /// </summary>
    private sealed class Probe : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        public Probe? Other;
        public List<Probe> Friends = new();
        public event Action? Fired;
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        public void Fire() => Fired?.Invoke();
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Both calls happen inside AddComponent, before any frame. Start waits for the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.Calls);
        p.Calls.Clear();
        Frames(1); // 1/60 s: no fixed step yet (0.0333 accumulated after two frames)
        Frames(1);
        // Three frames make 0.05 s, by which time at least one fixed step must have run.
        Assert.Contains("FixedUpdate", p.Calls);
        p.Calls.Clear();
        EngineObject.Destroy(go);
        Assert.False(go == null);
        Frames(1);
        // The variable still holds the same object. The engine's own == reports a destroyed object
        // as equal to null.
        Assert.True(go == null);
        // Update and others may come first in the destroying frame, so only the last two entries
        // are compared.
        Assert.Equal("OnDisable", p.Calls[^2]);
        Assert.Equal("OnDestroy", p.Calls[^1]);
    }

    [Fact]
    public void Inactive_objects_sleep_until_activated_and_routines_stop_on_deactivation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Adding a component to an inactive object calls nothing. Even Awake waits for the
        // activation.
        Assert.Empty(p.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);

        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        p.StartCoroutine(Count());
        Frames(3);
        // The routine runs to its first yield inside StartCoroutine, then once in each of three
        // frames: 1 + 3 = 4.
        Assert.Equal(4, ticks);
        go.SetActive(false);
        // Deactivation ends the routine for good, so switching the object back on must not resume
        // it.
        go.SetActive(true);
        Frames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Waits_resume_at_the_right_time()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        var log = new List<(string, int)>();
        bool flag = false;
        IEnumerator R()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add(("seconds", Time.frameCount));
            yield return new WaitUntil(() => flag);
            log.Add(("until", Time.frameCount));
            yield return WaitForFixedUpdate.Instance;
            log.Add(("fixed", Time.frameCount));
        }
        p.StartCoroutine(R());
        Frames(29);
        Assert.Empty(log);
        Frames(1);
        // 0.5 s is 30 frames of 1/60 s, so nothing may be logged after 29.
        Assert.Equal(("seconds", 30), log[0]);
        Frames(5);
        flag = true;
        Frames(1);
        // Frames 31 to 35 find the flag still false. It is set before frame 36, which is the first
        // to let the routine on.
        Assert.Equal(("until", 36), log[1]);
        // Fixed steps do not fall in every frame, so three frames (0.05 s) are run to be sure of
        // one.
        Frames(3);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Handle_less_routines_keep_their_place_among_the_others_and_reused_records_start_clean()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Steps(string name, int count)
        {
            for (int i = 0; i < count; i++)
            {
                log.Add(name);
                yield return null;
            }
        }
        IEnumerator Waits(string name)
        {
            yield return new WaitForSeconds(0.5f);
            log.Add(name);
        }

        p.StartCoroutine(Steps("a", 100));
        p.RunCoroutine(Steps("b", 2));
        p.StartCoroutine(Steps("c", 100));
        Frames(1);
        // The first three entries come from starting the routines, the next three from the frame.
        // "b" keeps its middle place although it was started through RunCoroutine.
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c" }, log);

        // "b" has ended: its record serves "d", which waits its own half second and comes after "c".
        Frames(1);
        log.Clear();
        p.RunCoroutine(Waits("d"));
        p.RunCoroutine(Steps("e", 1));
        Frames(29);
        Assert.DoesNotContain("d", log);
        // Cleared so that only the frame in which "d" wakes is compared. "e" logged once when it
        // started and is already over.
        log.Clear();
        Frames(1);
        Assert.Equal(new[] { "a", "c", "d" }, log);
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_points_inner_references_at_the_copies()
    {
        var root = new GameObject("root") { tag = "Player", layer = 7 };
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Probe>();
        var b = child.AddComponent<Probe>();
        var outside = new GameObject("outside").AddComponent<Probe>();
        a.Other = b;
        a.Friends.Add(b);
        a.Friends.Add(outside);
        int fired = 0;
        a.Fired += () => fired++;

        // Copying a component copies its whole object with the children and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(a, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.NotSame(a, copy);
        Assert.Equal("Player", copy.gameObject.tag);
        Assert.Equal(7, copy.gameObject.layer);
        // The child keeps its local (1, 2, 3) under a root now at x = 10, which puts it at (11, 2,
        // 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.Other!.transform.position);
        Assert.NotSame(b, copy.Other);
        Assert.Same(copy.Other, copy.Friends[0]);
        // An object outside the copied hierarchy has no copy, so the new list still points at the
        // original.
        Assert.Same(outside, copy.Friends[1]);
        Assert.NotSame(a.Friends, copy.Friends);
        copy.Fire();
        // Event subscribers are not carried over, so firing the copy's event does not reach the
        // original's handler.
        Assert.Equal(0, fired);
        // The copied Calls list begins with the original's entries. These are skipped to see what
        // the copy itself received.
        Assert.Equal(new[] { "Awake", "OnEnable" }, copy.Calls.Skip(a.Calls.Count).ToArray());
    }

    /// <summary>
    /// All instances share one log, so it shows the order of updates across objects. Log must be
    /// set before the first frame.
    /// </summary>
    private sealed class Ordered : MonoBehaviour
    {
        public int Id;
        public List<int>? Log;
        protected internal override void Update() => Log!.Add(Id);
    }

    [Fact]
    public void Updates_keep_their_order_through_removals_that_leave_holes_for_several_frames()
    {
        var log = new List<int>();
        var all = new List<Ordered>();
        for (int i = 0; i < 40; i++)
        {
            var o = new GameObject("o" + i).AddComponent<Ordered>();
            o.Id = i;
            o.Log = log;
            all.Add(o);
        }
        // A few holes (too few to be closed at once), then more, with some switched back on in between.
        var expected = Enumerable.Range(0, 40).ToList();
        foreach (int off in new[] { 3, 17, 29 })
        {
            all[off].enabled = false;
            expected.Remove(off);
        }
        Frames(1);
        log.Clear();
        Frames(1);
        Assert.Equal(expected, log);

        // A component switched back on joins at the end instead of regaining its old place, so 17
        // is removed from the expected list and added last.
        all[17].enabled = true;
        expected.Remove(17);
        expected.Add(17);
        for (int i = 0; i < 40; i += 2)
        {
            // The even numbers go, many more holes than the first three. 3 and 29 are already off,
            // which leaves 18 components, 17 last among them.
            all[i].enabled = false;
            expected.Remove(i);
        }
        log.Clear();
        Frames(1);
        Assert.Equal(expected, log);
        all[4].enabled = true;
        expected.Add(4);
        log.Clear();
        Frames(1);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        // Added first, so its Update throws before the good object's turn comes.
        new GameObject("bad").AddComponent<Thrower>();
        var p = new GameObject("good").AddComponent<Probe>();
        var errors = new List<string>();
        Log.MessageLogged += (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Frames(1);
        Assert.Contains("Update", p.Calls);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Scenes_load_at_the_end_of_the_frame_and_survivors_are_carried_over()
    {
        SceneManager.Register("One", s => _ = new GameObject("in-one"));
        SceneManager.Register("Two", s => _ = new GameObject("in-two"));
        SceneManager.LoadSceneImmediate("One");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var changes = new List<string>();
        SceneManager.activeSceneChanged += (a, b) => changes.Add($"{a.name}->{b.name}");
        SceneManager.LoadScene("Two");
        // LoadScene only asks for the change. The old scene stays active until the frame ends.
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Frames(1);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Equal(new[] { "One->Two" }, changes);
    }

    [Fact]
    public void An_object_kept_across_loads_while_its_scene_is_still_loading_wakes_and_survives()
    {
        Probe? kept = null;
        // The object is marked as kept while the builder is still running, before its scene has
        // finished loading.
        SceneManager.Register("Building", s => { kept = new GameObject("kept").AddComponent<Probe>(); EngineObject.DontDestroyOnLoad(kept); });
        SceneManager.Register("Next", s => _ = new GameObject("in-next"));
        SceneManager.LoadSceneImmediate("Building");
        Assert.True(kept!.gameObject.activeInHierarchy);
        // Awake and OnEnable must each have run exactly once, although the object left its scene
        // during the build.
        Assert.Equal(new[] { "Awake", "OnEnable" }, kept.Calls);

        SceneManager.LoadScene("Next");
        // The first frame ends with the load. The second shows that the kept object lives on in
        // the new scene.
        Frames(2);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.True(kept.gameObject.activeInHierarchy);
        Assert.Contains("Update", kept.Calls);
        Assert.DoesNotContain("OnDestroy", kept.Calls);
    }

    [Fact]
    public void Background_load_reports_progress_and_waits_for_activation()
    {
        // Each yield hands back the share done so far, from 0.25 to 1, and lets the build spread
        // over frames.
        static IEnumerator Build(Scene s)
        {
            for (int i = 1; i <= 4; i++) { _ = new GameObject($"part{i}"); yield return i / 4f; }
        }
        SceneManager.Register("Slow", Build);
        var op = SceneManager.LoadSceneAsync("Slow");
        op.allowSceneActivation = false;
        Frames(2);
        Assert.InRange(op.progress, 0.2f, 0.5f);
        // Objects of a scene still being built cannot be found until it is activated.
        Assert.Null(GameObject.Find("part1"));
        Frames(5);
        // The build has reported 1 by now, but progress holds at 0.9 until activation is allowed.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal("Slow", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("part4"));
    }

    [Fact]
    public void Await_resumes_on_the_main_thread_through_the_frame_pump()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async Task Work()
        {
            await Task.Delay(20);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var t = Work();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Task.Delay runs on real time, which frames alone do not advance, so the loop sleeps as
        // well. The frames let the continuation run on this thread, and the deadline keeps a lost
        // continuation from hanging the test.
        while (!t.IsCompleted && DateTime.UtcNow < deadline) { Frames(1); Thread.Sleep(1); }
        Assert.True(t.IsCompleted);
        Assert.Equal(mainThread, resumedOn);
    }
}
