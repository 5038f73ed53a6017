using System.Numerics;
using Hordekeep.Engine;

namespace Core.Patterns;

/// <summary>
/// Recycles copies of a template. Objects handed back are unparented, put at the origin with no rotation,
/// deactivated and queued last; the oldest queued object is handed out first.
/// </summary>
public class ObjectPool<T> where T : PoolObject
{
    public readonly Queue<PoolObject> pool = new();
    public readonly PoolObject poolObject;
    private readonly HashSet<PoolObject> _queued = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(T template)
    {
        ArgumentNullException.ThrowIfNull(template);
        poolObject = template;
    }

    public int Count => pool.Count;

    public void Fill(int count)
    {
        for (int i = 0; i < count; i++) Enqueue(Create());
    }

    /// <summary>The oldest queued object, activated. An empty pool grows by one rather than failing.</summary>
    public T Get() => Take(null, null, null);

    /// <summary>As <see cref="Get()"/>, parented to <paramref name="parent"/>.</summary>
    public T Get(Transform parent) => Take(parent, null, null);

    /// <summary>As <see cref="Get()"/>, placed at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public T Get(Vector3 position, Quaternion rotation) => Take(null, position, rotation);

    public T Get(Transform parent, Vector3 position, Quaternion rotation) => Take(parent, position, rotation);

    private T Take(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        PoolObject? item = null;
        // Objects destroyed by someone else while queued are dropped.
        while (pool.Count > 0 && item == null)
        {
            item = pool.Dequeue();
            _queued.Remove(item);
        }
        if (item == null) item = Create();
        var t = item.transform;
        if (parent is not null) t.SetParent(parent);
        if (position.HasValue) t.position = position.Value;
        if (rotation.HasValue) t.rotation = rotation.Value;
        item.gameObject.SetActive(true);
        return (T)item;
    }

    private T Create()
    {
        var copy = EngineObject.Instantiate((T)poolObject);
        copy.onPut = null;
        copy.isInitialized = false;
        copy.Initialize(() => TakeBack(copy));
        copy.gameObject.SetActive(false);
        return copy;
    }

    private void TakeBack(PoolObject item)
    {
        if (_queued.Contains(item)) return;
        var t = item.transform;
        t.SetParent(null);
        t.position = Vector3.Zero;
        t.rotation = Quaternion.Identity;
        Enqueue(item);
    }

    private void Enqueue(PoolObject item)
    {
        // A second Put of the same object must not queue it twice, or it would be handed out twice.
        if (_queued.Add(item)) pool.Enqueue(item);
    }
}
