using System.Collections;

namespace Hordekeep.Engine;

/// <summary>
/// Base of every scripted component. Override the lifecycle methods you need; only overridden
/// per-frame methods cost anything per frame.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken, started, enabledState, startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal LifecycleInfo? lifecycle;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A tap (press and release) on this object's collider.</summary>
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnApplicationQuit() { }

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine that will not be stopped or waited on (there is no handle). Its bookkeeping is
    /// reused, so starting one again and again allocates nothing.
    /// </summary>
    public void RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutines.Run(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Coroutines.Stop(routine);
    }

    /// <summary>Calls a method of this behaviour after a delay in game seconds.</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
