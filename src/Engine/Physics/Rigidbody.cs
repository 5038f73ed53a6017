using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// A body moved by the physics step. Every body (kinematic or not) moves by its velocity each fixed
/// step; non-kinematic bodies also take gravity (when <see cref="useGravity"/>) and drag, and their
/// sphere and capsule colliders are pushed out of solid static or kinematic colliders (there is no
/// general solver: dynamic bodies do not push each other). A body makes its colliders and its
/// children's colliders eligible for trigger contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int slot = -1;
    private float _mass = 1f;
    private Vector3? _pendingPosition;
    private Quaternion? _pendingRotation;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public bool isKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; Restate(); }
    }

    public Vector3 velocity
    {
        get => _velocity;
        set { _velocity = value; Restate(); }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; Restate(); }
    }

    /// <summary>A kinematic body with no move pending and no velocity: the step has nothing to do for it.</summary>
    internal bool Resting =>
        _isKinematic && _pendingPosition is null && _pendingRotation is null && _velocity == Vector3.Zero && _angularVelocity == Vector3.Zero;

    // The world keeps whether each registered body rests, so the step skips a resting crowd without visiting it.
    private void Restate()
    {
        if (slot >= 0) PhysicsWorld.BodyResting[slot] = Resting;
    }
    public bool useGravity { get; set; }
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public RigidbodyConstraints constraints { get; set; }
    /// <summary>Kept for scene settings; the engine has no iterative solver.</summary>
    public int solverIterations { get; set; } = 6;
    public bool detectCollisions { get; set; } = true;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
        }
    }

    /// <summary>The body's world position; setting it teleports the object at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set { transform.position = value; _pendingPosition = null; Restate(); }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set { transform.rotation = value; _pendingRotation = null; Restate(); }
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next physics step.</summary>
    public void MovePosition(Vector3 target)
    {
        _pendingPosition = target;
        Restate();
    }

    public void MoveRotation(Quaternion target)
    {
        _pendingRotation = target;
        Restate();
    }

    public void Sleep() { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }

    internal void Step(float dt)
    {
        // A resting kinematic body (a crowd member) has nothing to do; its transform is not even looked at.
        if (Resting) return;
        var t = transform;
        if (_pendingPosition is { } p)
        {
            _pendingPosition = null;
            t.position = p;
        }
        else
        {
            if (!isKinematic)
            {
                if (useGravity) velocity += Physics.gravity * dt;
                if (drag > 0) velocity *= MathF.Max(0f, 1f - drag * dt);
                velocity = Freeze(velocity, constraints, RigidbodyConstraints.FreezePositionX);
            }
            if (velocity != Vector3.Zero) t.position += velocity * dt;
        }

        if (_pendingRotation is { } r)
        {
            _pendingRotation = null;
            t.rotation = r;
        }
        else
        {
            if (!isKinematic)
            {
                if (angularDrag > 0) angularVelocity *= MathF.Max(0f, 1f - angularDrag * dt);
                angularVelocity = Freeze(angularVelocity, constraints, RigidbodyConstraints.FreezeRotationX);
            }
            var w = angularVelocity;
            var angle = w.Length() * dt;
            if (angle > 0f) t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.rotation);
        }
        // The pending moves are spent.
        Restate();
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints firstAxis)
    {
        if (c == RigidbodyConstraints.None) return v;
        int x = (int)firstAxis;
        if (((int)c & x) != 0) v.X = 0;
        if (((int)c & (x << 1)) != 0) v.Y = 0;
        if (((int)c & (x << 2)) != 0) v.Z = 0;
        return v;
    }

    internal override void EngineEnable() => PhysicsWorld.RegisterBody(this);
    internal override void EngineDisable() => PhysicsWorld.UnregisterBody(this);
    internal override void EngineDestroy()
    {
        PhysicsWorld.UnregisterBody(this);
        PhysicsWorld.BodiesChanged();
    }

    protected internal override void OnCloned(Component original)
    {
        slot = -1;
        _pendingPosition = null;
        _pendingRotation = null;
    }
}
