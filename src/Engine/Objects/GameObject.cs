using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>A node of a scene: a transform, components, a name, tag, layer and active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    // Which trigger phases some behaviour here handles (a bit per phase); worked out again after the components change.
    private int _triggerPhases = -1;
    internal bool activeCache;
    internal Scene? sceneRef;

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    private int _layer;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            PhysicsWorld.RulesChanged();
        }
    }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components) : this(name, false, components) { }

    /// <summary>Creates an object; <paramref name="ui"/> gives it a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool ui, params Type[] components)
    {
        this.name = name;
        transform = ui ? new RectTransform() : new Transform();
        transform.AttachTo(this);
        this.components.Add(transform);
        var scene = World.TargetScene;
        sceneRef = scene;
        scene.AddRoot(this);
        activeCache = scene.isActivated;
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>For the cloner: an object built without running anything.</summary>
    internal GameObject(string name, Transform transform, Scene scene)
    {
        this.name = name;
        this.transform = transform;
        transform.AttachTo(this);
        components.Add(transform);
        sceneRef = scene;
        activeCache = false;
    }

    public Scene scene => transform.parent is { } p ? p.gameObject.scene : sceneRef!;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => activeCache;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (destroyed || _activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal bool ParentChainActive()
    {
        var p = transform.parent;
        if (p is null) return scene.isActivated;
        return p.gameObject.activeCache;
    }

    // ---- components ----------------------------------------------------------------------------

    /// <summary>Call whenever <see cref="components"/> gains or loses a component.</summary>
    internal void ComponentsChanged()
    {
        _triggerPhases = -1;
        _lookupType0 = _lookupType1 = null;
        _lookup0 = _lookup1 = null;
        PhysicsWorld.RulesChanged();
    }

    /// <summary>Whether a behaviour on this object has its own handler for <paramref name="phase"/> (enabled or not).</summary>
    internal bool HearsTrigger(TriggerPhase phase) => (TriggerPhases & (1 << (int)phase)) != 0;

    /// <summary>The trigger phases some behaviour on this object handles, a bit per <see cref="TriggerPhase"/>.</summary>
    internal int TriggerPhases
    {
        get
        {
            if (_triggerPhases >= 0) return _triggerPhases;
            int phases = 0;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is MonoBehaviour { lifecycle: { } info } && !components[i].destroyed)
                    phases |= (info.HasTriggerEnter ? 1 << (int)TriggerPhase.Enter : 0)
                        | (info.HasTriggerStay ? 1 << (int)TriggerPhase.Stay : 0)
                        | (info.HasTriggerExit ? 1 << (int)TriggerPhase.Exit : 0);
            _triggerPhases = phases;
            return phases;
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        if (type == typeof(Transform) || type == typeof(RectTransform)) return transform;
        var c = (Component)Activator.CreateInstance(type)!;
        World.AttachComponent(this, c);
        return c;
    }

    // The last two lookups by type and what they found (null included): crowd code asks each object in
    // reach for the same one or two kinds every frame. Cleared whenever the components change.
    private Type? _lookupType0, _lookupType1;
    private object? _lookup0, _lookup1;

    public T? GetComponent<T>() where T : class
    {
        var type = typeof(T);
        if (ReferenceEquals(type, _lookupType0)) return (T?)_lookup0;
        if (ReferenceEquals(type, _lookupType1)) return (T?)_lookup1;
        T? found = null;
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed)
            {
                found = t;
                break;
            }
        _lookupType1 = _lookupType0;
        _lookup1 = _lookup0;
        _lookupType0 = type;
        _lookup0 = found;
        return found;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeCache) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeCache) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(type);
        return go;
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.parent is not null) transform.SetParent(null, true);
        if (sceneRef == target) return;
        sceneRef?.RemoveRoot(this);
        sceneRef = target;
        target.AddRoot(this);
        // A root taken out of a scene that is still loading must wake with its new scene, not wait for the old one.
        World.RefreshActive(this);
    }
}
