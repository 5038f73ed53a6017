using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so
/// "target == null" reads true once the target is gone, as game code expects.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    internal bool destroyed;
    internal bool destroyQueued;

    public int instanceId { get; private set; } = Interlocked.Increment(ref _nextId);

    internal EngineObject ShallowCopy()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.instanceId = Interlocked.Increment(ref _nextId);
        copy.destroyed = copy.destroyQueued = false;
        return copy;
    }

    public virtual string name { get; set; } = "";

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- creation and destruction ------------------------------------------------------------

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, null, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>Destroys the object (a game object with its children, or a single component) at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (delay <= 0) { Destroy(obj); return; }
        World.QueueDelayedDestroy(obj, Time.time + delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.DestroyNow(obj);
    }

    /// <summary>Keeps a root game object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        go.transform.root.gameObject.MoveToScene(SceneManager.PersistentScene);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);
}
