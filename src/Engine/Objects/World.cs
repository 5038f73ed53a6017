/*
 * Drives the lifecycle of objects and components through static state that is shared without
 * locks. Attaching a component, switching a behaviour or changing an object's activity leads to
 * Awake, Enable and Disable, whose flags on each behaviour stop a callback from repeating. Enable
 * also fills the update lists and the queue that RunPendingStarts drains. Destruction is usually
 * deferred: ProcessDelayedDestroys moves due entries into the queue that ProcessDestroyQueue
 * empties, so it must run first for them to go in the same pass. Exceptions from behaviour
 * callbacks are logged, so one failing handler does not stop the rest.
 */
namespace Hordekeep.Engine;

/// <summary>
/// The live state of the engine: scenes, behaviours and their lifecycle, pending destroys.
/// Everything here runs on the main thread.
/// </summary>
internal static class World
{
    internal static Scene Persistent = new("DontDestroyOnLoad", true);
    internal static Scene Active = new("Untitled", true);
    /// <summary>Where dormant templates live: never activated, never unloaded.</summary>
    internal static Scene Templates = new("Templates", false);
    /// <summary>
    /// Set while a BuildScope is open and null otherwise; it takes precedence over Active wherever
    /// a new root needs a scene.
    /// </summary>
    private static Scene? _building;

    internal static readonly BehaviourList Updates = new(BehaviourSlot.Update);
    internal static readonly BehaviourList FixedUpdates = new(BehaviourSlot.FixedUpdate);
    internal static readonly BehaviourList LateUpdates = new(BehaviourSlot.LateUpdate);

    /// <summary>
    /// Enabled behaviours whose Start has not run yet; startQueued on the behaviour marks that it
    /// is already waiting here.
    /// </summary>
    private static readonly List<MonoBehaviour> PendingStarts = new(256);
    private static readonly List<EngineObject> DestroyQueue = new(64);
    /// <summary>
    /// The second value is a moment on the Time.time clock, not a remaining duration.
    /// </summary>
    private static readonly List<(EngineObject obj, float at)> DelayedDestroys = new();

    internal static int MainThreadId = Environment.CurrentManagedThreadId;

    internal static Scene TargetScene => _building ?? Active;

    /// <summary>
    /// Picks the scene for an object that becomes a root: the one being built first, then
    /// Persistent if the object already belongs to it, else Active.
    /// </summary>
    internal static Scene ActiveSceneOr(GameObject go) => _building ?? (go.sceneRef == Persistent ? Persistent : Active);

    /// <summary>
    /// Puts the previous target back on Dispose, which lets builds nest: after BuildInto(A) and
    /// BuildInto(B), disposing the inner scope makes A the target again. Scopes must therefore be
    /// disposed in reverse order.
    /// </summary>
    internal readonly struct BuildScope : IDisposable
    {
        private readonly Scene? _previous;
        public BuildScope(Scene? previous) => _previous = previous;
        public void Dispose() => _building = _previous;
    }

    internal static BuildScope BuildInto(Scene scene)
    {
        var scope = new BuildScope(_building);
        _building = scene;
        return scope;
    }

    // ---- components and activity ---------------------------------------------------------------

    internal static void AttachComponent(GameObject go, Component c)
    {
        if (go.destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed \"{go.name}\"");
        c.AttachTo(go);
        go.components.Add(c);
        go.ComponentsChanged();
        // Colliders cache their nearest body against PhysicsWorld.BodyVersion, so the physics
        // world has to hear that a body has appeared.
        if (c is Rigidbody) PhysicsWorld.BodiesChanged();
        if (c is MonoBehaviour mb)
        {
            // Must be set before Enable, which reads it to choose the update lists. It is filled
            // in on inactive objects too, because RefreshActive may enable them later.
            mb.lifecycle = LifecycleInfo.For(mb.GetType());
            if (go.activeInHierarchy)
            {
                Awake(mb);
                // Awake may have disabled or destroyed the behaviour or deactivated its object, so
                // each condition is read afresh.
                if (mb.enabled && !mb.destroyed && go.activeInHierarchy) Enable(mb);
            }
        }
        else if (go.activeInHierarchy && (c is not Behaviour b || b.enabled))
        {
            c.EngineEnable();
        }
    }

    private static void Awake(MonoBehaviour mb)
    {
        if (mb.awoken) return;
        // Marked before the call, so an Awake that leads back here does not run twice, and one
        // that throws is not tried again.
        mb.awoken = true;
        try { mb.Awake(); }
        catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.Awake on \"{mb.name}\""); }
    }

    private static void Enable(MonoBehaviour mb)
    {
        if (mb.enabledState || mb.destroyed) return;
        // Set before OnEnable so that a Disable from inside the handler finds the behaviour on and
        // can undo it. An OnEnable that throws still leaves the behaviour enabled and listed
        // below.
        mb.enabledState = true;
        try { mb.OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.OnEnable on \"{mb.name}\""); }
        if (!mb.enabledState) return; // switched off again inside OnEnable
        var info = mb.lifecycle!;
        if (info.HasUpdate) Updates.Add(mb);
        if (info.HasFixedUpdate) FixedUpdates.Add(mb);
        if (info.HasLateUpdate) LateUpdates.Add(mb);
        if (!mb.started && !mb.startQueued)
        {
            mb.startQueued = true;
            PendingStarts.Add(mb);
        }
    }

    private static void Disable(MonoBehaviour mb)
    {
        if (!mb.enabledState) return;
        mb.enabledState = false;
        // Removal is tried on all three lists whatever the behaviour overrides; one switched off
        // inside its own OnEnable has not been added by that call yet.
        Updates.Remove(mb);
        FixedUpdates.Remove(mb);
        LateUpdates.Remove(mb);
        try { mb.OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.OnDisable on \"{mb.name}\""); }
    }

    internal static void RefreshEnabled(Behaviour b)
    {
        // On an inactive object only the enabled flag matters for now; RefreshActive reads it when
        // the object comes on.
        if (!b.IsAttached || b.destroyed || !b.gameObject.activeInHierarchy) return;
        if (b is MonoBehaviour mb)
        {
            if (b.enabled) { Awake(mb); if (mb.enabled && mb.gameObject.activeInHierarchy) Enable(mb); }
            else Disable(mb);
        }
        else if (b.enabled) b.EngineEnable();
        else b.EngineDisable();
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and fires the lifecycle for every change.</summary>
    internal static void RefreshActive(GameObject go)
    {
        if (go.destroyed) return;
        // An object is on only if its own switch and those above it are: with activeSelf true
        // under an inactive parent, now is false. Callbacks fire only where this differs from
        // activeCache.
        bool now = go.activeSelf && go.ParentChainActive();
        if (now == go.activeCache)
        {
            // Children may still differ (for example after a re-parent), so walk them anyway.
            var kids = go.transform.children;
            for (int i = 0; i < kids.Count; i++) RefreshActive(kids[i].gameObject);
            return;
        }
        // Stored before any callback, so a nested RefreshActive from a handler compares against
        // the new state, and the loop below can notice that a handler turned the object off again.
        go.activeCache = now;
        var comps = go.components;
        if (now)
        {
            // Walked by index because Awake or OnEnable may add components meanwhile. A behaviour
            // that AttachComponent has already woken and enabled is skipped by its flags when the
            // loop reaches it.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (c is MonoBehaviour mb)
                {
                    Awake(mb);
                    if (mb.enabled && go.activeCache && !mb.destroyed) Enable(mb);
                }
                else if (c is not Behaviour b || b.enabled) c.EngineEnable();
                if (!go.activeCache) return; // deactivated by a handler
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (c is MonoBehaviour mb)
                {
                    // Coroutines stop on deactivation and destruction, but not in Disable itself,
                    // so RefreshEnabled switches a behaviour off without this step.
                    Coroutines.StopAll(mb);
                    Disable(mb);
                }
                else if (c is not Behaviour b || b.enabled) c.EngineDisable();
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].gameObject);
    }

    internal static void RunPendingStarts()
    {
        // Count is read again on each turn, so a behaviour enabled by another's Start gets its own
        // Start in the same pass: if the only entry adds a second, the loop goes on to index 1.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var mb = PendingStarts[i];
            // Cleared even when the entry is skipped, so a behaviour disabled while waiting can be
            // queued again by its next Enable.
            mb.startQueued = false;
            if (mb.started || mb.destroyed || !mb.enabledState) continue;
            mb.started = true;
            try { mb.Start(); }
            catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.Start on \"{mb.name}\""); }
        }
        PendingStarts.Clear();
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject obj)
    {
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        DestroyQueue.Add(obj);
    }

    internal static void QueueDelayedDestroy(EngineObject obj, float at) => DelayedDestroys.Add((obj, at));

    internal static void ProcessDelayedDestroys()
    {
        // Goes backwards so that RemoveAt shifts only entries already visited. An entry due at 5
        // stays while Time.time is 4.9 and is queued at 5 or later.
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = DelayedDestroys[i];
            // The object may have been destroyed by another route before its time came.
            if (obj.destroyed) { DelayedDestroys.RemoveAt(i); continue; }
            if (Time.time >= at)
            {
                DelayedDestroys.RemoveAt(i);
                QueueDestroy(obj);
            }
        }
    }

    internal static void ProcessDestroyQueue()
    {
        // Destroy handlers may queue more; walk by index.
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            var obj = DestroyQueue[i];
            // An earlier entry may have taken this one with it, as when a parent is queued ahead
            // of its child.
            if (!obj.destroyed) DestroyNow(obj);
        }
        DestroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        // Transform has to be matched before Component, because destroying a transform means
        // destroying its whole object.
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go, true); break;
            case Transform t: DestroyGameObject(t.gameObject, true); break;
            case Component c: DestroyComponent(c, true); break;
        }
    }

    private static void DestroyGameObject(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        // Deactivate first so that every behaviour sees OnDisable before OnDestroy.
        if (go.activeCache)
        {
            // RefreshActive carries the switch down the subtree, so children are also disabled
            // before the first OnDestroy below.
            go.SetActiveSelfRaw(false);
            RefreshActive(go);
        }
        var kids = go.transform.children;
        // Children go before the object's own components. They are not detached one by one, since
        // the whole list is cleared further down.
        for (int i = kids.Count - 1; i >= 0; i--) DestroyGameObject(kids[i].gameObject, false);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i], false);
        if (detach)
        {
            var p = go.transform.parent;
            if (p is not null) p.children.Remove(go.transform);
            else go.sceneRef?.RemoveRoot(go);
        }
        go.transform.children.Clear();
        go.destroyed = true;
    }

    private static void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        // With detach false the call comes from DestroyGameObject, which is already handling the
        // object; going back there would recurse without end.
        if (c is Transform && detach) { DestroyGameObject(c.gameObject, true); return; }
        if (c is MonoBehaviour mb)
        {
            Coroutines.StopAll(mb);
            Disable(mb);
            // A behaviour that never woke, for example on an object that was never active, gets no
            // OnDestroy.
            if (mb.awoken)
            {
                try { mb.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.OnDestroy on \"{mb.name}\""); }
            }
        }
        else if (c is not Transform)
        {
            // When the whole object is going, deactivation has normally done this already and
            // activeCache is false; it matters when a single component is removed from an active
            // object.
            if (c.gameObject.activeCache && (c is not Behaviour b || b.enabled)) c.EngineDisable();
            c.EngineDestroy();
        }
        c.destroyed = true;
        c.gameObject.ComponentsChanged();
        // Skipped when the caller is walking this same list.
        if (detach) c.gameObject.components.Remove(c);
    }

    // ---- scenes ----------------------------------------------------------------------------------

    internal static void SwitchTo(Scene next)
    {
        var previous = Active;
        // Iterates over a copy because handlers run during destruction can change the root list.
        foreach (var root in previous.roots.ToArray()) DestroyGameObject(root, false);
        previous.ClearRoots();
        previous.isLoaded = false;
        previous.isActivated = false;
        // Switched before the new roots wake, so objects their Awake creates go to the new scene,
        // unless a build scope is open.
        Active = next;
        next.isActivated = true;
        foreach (var root in next.roots.ToArray()) RefreshActive(root);
        SceneManager.RaiseChanged(previous, next);
    }

    // ---- queries ---------------------------------------------------------------------------------

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.roots)
                root.CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    internal static GameObject? FindByName(string name)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.roots)
            {
                var found = FindByName(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree from the search. Otherwise the object itself
        // is tested before its children, depth first, and the name must match exactly.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByName(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static IEnumerable<Scene> LiveScenes()
    {
        // Active comes first, so its match wins in FindFirst and FindByName. Templates is left
        // out, which keeps dormant objects out of the queries.
        yield return Active;
        yield return Persistent;
    }

    /// <summary>Every root of the live scenes, active scene first (for drawing and tools).</summary>
    internal static void CollectRoots(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(Active.roots);
        into.AddRange(Persistent.roots);
    }

    /// <summary>Throws everything away: a fresh engine (tests, and the app between runs).</summary>
    internal static void Reset()
    {
        // Destruction comes before the lists are cleared, so whatever the handlers queue on the
        // way is dropped as well.
        foreach (var s in new[] { Active, Persistent, Templates })
            foreach (var root in s.roots.ToArray()) DestroyGameObject(root, false);
        Persistent = new Scene("DontDestroyOnLoad", true);
        Active = new Scene("Untitled", true);
        Templates = new Scene("Templates", false);
        _building = null;
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        // The thread that calls Reset becomes the main thread, which may differ from the one that
        // first loaded this class.
        MainThreadId = Environment.CurrentManagedThreadId;
    }
}

internal enum TriggerPhase { Enter, Stay, Exit }

internal static class TriggerDispatch
{
    /// <summary>Sends a trigger callback to every enabled behaviour on <paramref name="target"/>.</summary>
    internal static void Send(GameObject target, TriggerPhase phase, Collider other)
    {
        // Leaves early when the object reports no listener for this phase; the loop then checks
        // each behaviour for itself.
        if (!target.HearsTrigger(phase)) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tests enabledState rather than enabled, as the latter can be true on an inactive
            // object. It is read per turn, so a behaviour that an earlier handler disabled is
            // passed over.
            if (comps[i] is not MonoBehaviour mb || !mb.enabledState || !mb.lifecycle!.Hears(phase)) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: mb.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: mb.OnTriggerStay(other); break;
                    default: mb.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.OnTrigger{phase} on \"{mb.name}\""); }
            // Only immediate destruction ends the loop; a handler that merely queues the object's
            // destruction leaves the remaining behaviours to be called.
            if (target.destroyed) return;
        }
    }

    /// <summary>Sends a tap to every enabled behaviour on <paramref name="target"/>.</summary>
    internal static void SendMouseDown(GameObject target)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Unlike Send, this has no lifecycle check, so OnMouseDown is called on each enabled
            // behaviour.
            if (comps[i] is not MonoBehaviour mb || !mb.enabledState) continue;
            try { mb.OnMouseDown(); }
            catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.OnMouseDown on \"{mb.name}\""); }
        }
    }
}
