namespace Hordekeep.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    // An object keeps its transform for life; holding it here spares a visit to the object on every
    // use, which counts in loops over thousands of crowd members.
    private Transform? _transform;

    public GameObject gameObject => _gameObject ?? throw NotAttached();

    public Transform transform => _transform ?? throw NotAttached();

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to a game object");

    internal bool IsAttached => _gameObject is not null;

    internal Transform? TransformOrNull => _transform;

    internal void AttachTo(GameObject go)
    {
        _gameObject = go;
        _transform = go.transform;
    }

    public override string name
    {
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate{T}(T)"/> copied the fields; fix up per-instance state here.</summary>
    protected internal virtual void OnCloned(Component original) { }

    // Hooks for engine subsystems (colliders, renderers, agents) that must track activity without being behaviours.
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshEnabled(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public bool isActiveAndEnabled => _enabled && IsAttached && gameObject.activeInHierarchy && !destroyed;
}
