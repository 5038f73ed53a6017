using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Base of the sphere, box and capsule colliders. A collider takes part in queries and trigger
/// contacts while it is enabled and its object is active; tag and layer come from its object.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;

    // Registration with the physics world; reset on copies.
    internal int slot = -1;
    internal int serial;
    private WorldShape _shape;

    /// <summary>The shape in world space as of the last sync: the world's copy while registered, else the collider's own.</summary>
    internal ref WorldShape Shape => ref slot >= 0 ? ref PhysicsWorld.Shapes[slot] : ref _shape;

    /// <summary>Keeps <paramref name="last"/> as the shape while the collider is out of the world.</summary>
    internal void KeepShape(in WorldShape last) => _shape = last;
    private Rigidbody? _body;
    private Transform? _bodyParent;
    private int _bodyVersion = -1;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.RulesChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; PhysicsWorld.MarkDirty(); }
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (!IsAttached) return null;
            var parent = transform.parent;
            if (_bodyVersion != PhysicsWorld.BodyVersion || !ReferenceEquals(parent, _bodyParent))
            {
                _body = FindBody();
                _bodyParent = parent;
                _bodyVersion = PhysicsWorld.BodyVersion;
            }
            return _body;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var s = ComputeShape();
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    public int layer => gameObject.layer;

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(ComputeShape(), position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        var s = ComputeShape();
        if (ShapeMath.Raycast(s, ray.origin, ray.direction, maxDistance, out var d, out var n))
        {
            hit = new RaycastHit(this, ray.GetPoint(d), n, d);
            return true;
        }
        hit = default;
        return false;
    }

    internal WorldShape ComputeShape() => ComputeShape(transform);

    /// <summary>The shape in world space; <paramref name="t"/> is this collider's transform (passed to spare a lookup).</summary>
    internal abstract WorldShape ComputeShape(Transform t);

    internal void RefreshShape() => RefreshShape(transform);

    internal void RefreshShape(Transform t)
    {
        Shape = ComputeShape(t);
    }

    private Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Largest absolute component of the object's world scale.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override void EngineEnable() => PhysicsWorld.Register(this);
    internal override void EngineDisable() => PhysicsWorld.Unregister(this);
    internal override void EngineDestroy() => PhysicsWorld.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        slot = -1;
        serial = 0;
        _body = null;
        _bodyParent = null;
        _bodyVersion = -1;
    }
}
