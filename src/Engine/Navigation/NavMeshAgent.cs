using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Walks its object over the walkable ground toward <see cref="destination"/>, in Update. It goes
/// straight when the way is clear and along a planned path round obstacles otherwise; the path is
/// planned again only when the destination has moved by <see cref="NavMesh.repathDistance"/>, the
/// ground changed or the path got blocked. Agents do not avoid each other. Nothing is allocated per
/// frame once the path buffer has grown to its working size.
/// </summary>
public sealed class NavMeshAgent : MonoBehaviour
{
    private Vector3 _destination;
    private Vector2 _target;           // the destination made walkable for this agent's radius
    private bool _hasDestination;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private Vector3 _simPosition;
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _radius = 0.5f;

    private Vector2[] _corners = Array.Empty<Vector2>();
    private int _cornerCount;
    private int _cornerIndex;
    private Vector2 _pathTarget;
    private int _pathVersion = -1;

    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Degrees per second the object turns toward its motion.</summary>
    public float angularSpeed { get; set; } = 120f;

    public float acceleration
    {
        get => _acceleration;
        set => _acceleration = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float stoppingDistance { get; set; }
    /// <summary>Slow down on the last stretch so as to stop at the destination.</summary>
    public bool autoBraking { get; set; } = true;

    public float radius
    {
        get => _radius;
        set { _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; _pathVersion = -1; }
    }

    public float height { get; set; } = 2f;
    public bool updateRotation { get; set; } = true;
    public bool updatePosition { get; set; } = true;
    public bool isStopped { get; set; }
    public bool hasPath => _hasDestination;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Z) ? new Vector3(value.X, 0f, value.Z) : Vector3.Zero;
    }

    public Vector3 desiredVelocity => _desiredVelocity;

    /// <summary>The simulated position (differs from the transform only while <see cref="updatePosition"/> is off).</summary>
    public Vector3 nextPosition
    {
        get => updatePosition && IsAttached ? transform.position : _simPosition;
        set => _simPosition = value;
    }

    /// <summary>Distance left along the path; 0 without a destination.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasDestination || !IsAttached) return 0f;
            var p = nextPosition;
            var at = new Vector2(p.X, p.Z);
            if (_cornerCount == 0) return Vector2.Distance(at, _target);
            float d = 0;
            for (int i = _cornerIndex; i < _cornerCount; i++)
            {
                d += Vector2.Distance(at, _corners[i]);
                at = _corners[i];
            }
            return d;
        }
    }

    /// <summary>Sends the agent to the walkable point nearest to <paramref name="target"/>; false when the agent is off or the point is not a number.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        _destination = target;
        var w = NavMesh.ClosestWalkable(target, _radius);
        _target = new Vector2(w.X, w.Z);
        _hasDestination = true;
        return true;
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _cornerCount = 0;
        _cornerIndex = 0;
        _desiredVelocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/> with no path and no speed.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsAttached || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        var p = NavMesh.ClosestWalkable(position, _radius);
        _simPosition = p;
        transform.position = p;
        ResetPath();
        _velocity = Vector3.Zero;
        return true;
    }

    /// <summary>Moves by <paramref name="offset"/> on the ground, kept walkable; the path stays.</summary>
    public void Move(Vector3 offset)
    {
        var p = nextPosition + new Vector3(offset.X, 0f, offset.Z);
        p = NavMesh.ClosestWalkable(p, _radius);
        _simPosition = p;
        if (updatePosition) transform.position = p;
    }

    protected internal override void OnEnable() => _simPosition = transform.position;

    protected internal override void OnDisable()
    {
        ResetPath();
        _velocity = Vector3.Zero;
    }

    protected internal override void OnCloned(Component original)
    {
        // Room for a path made with the copy: pooled followers are copied before a level starts and
        // find their first path in the middle of it.
        _corners = new Vector2[8];
        ResetPath();
        _pathVersion = -1;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        NavMesh.BeginFrame();
        var t = transform;
        var pos = updatePosition ? t.position : _simPosition;
        var at = new Vector2(pos.X, pos.Z);

        Vector2 desired = Vector2.Zero;
        float toEnd = 0f;
        bool lastLeg = true;
        if (_hasDestination)
        {
            var steer = Steer(at, out lastLeg);
            toEnd = lastLeg ? Vector2.Distance(at, steer) : remainingDistance;
            if (!isStopped && toEnd > MathF.Max(stoppingDistance, 1e-4f))
            {
                var dir = steer - at;
                var len = dir.Length();
                if (len > 1e-6f)
                {
                    float want = _speed;
                    if (autoBraking && lastLeg && _acceleration > 0)
                        want = MathF.Min(want, MathF.Sqrt(2f * _acceleration * MathF.Max(0f, toEnd - stoppingDistance)) + _acceleration * dt);
                    desired = dir / len * want;
                }
            }
        }
        _desiredVelocity = new Vector3(desired.X, 0f, desired.Y);

        var v = new Vector2(_velocity.X, _velocity.Z);
        if (_hasDestination && !isStopped && desired == Vector2.Zero && toEnd <= MathF.Max(stoppingDistance, 1e-4f))
            v = Vector2.Zero; // arrived
        else
        {
            var dv = desired - v;
            var maxDv = _acceleration * dt;
            v = dv.LengthSquared() <= maxDv * maxDv ? desired : v + Vector2.Normalize(dv) * maxDv;
        }

        var stepV = v * dt;
        if (_hasDestination && lastLeg && !isStopped)
        {
            // Never step past the end of the path.
            var left = Vector2.Distance(at, _cornerCount == 0 ? _target : _corners[_cornerCount - 1]);
            var len = stepV.Length();
            if (len > left && len > 0) stepV *= left / len;
        }
        var next = NavMesh.ClosestWalkable(new Vector3(at.X + stepV.X, pos.Y, at.Y + stepV.Y), _radius);
        var moved = new Vector2(next.X - at.X, next.Z - at.Y);
        _velocity = new Vector3(moved.X / dt, 0f, moved.Y / dt);

        _simPosition = next;
        if (updatePosition && moved != Vector2.Zero) t.position = next;

        if (updateRotation && moved.LengthSquared() > 1e-10f)
        {
            var look = Mathf.LookRotation(new Vector3(moved.X, 0f, moved.Y));
            t.rotation = Mathf.RotateTowards(t.rotation, look, angularSpeed * dt);
        }
    }

    /// <summary>The point to walk to now: the destination when the way is clear, else the current corner of a planned path.</summary>
    private Vector2 Steer(Vector2 at, out bool lastLeg)
    {
        lastLeg = true;
        if (NavMesh.ObstacleCount == 0 || NavMesh.SegmentClear(at.X, at.Y, _target.X, _target.Y, _radius))
        {
            _cornerCount = 0;
            return _target;
        }

        bool stale = _cornerCount == 0 || _pathVersion != NavMesh.Version
            || Vector2.DistanceSquared(_pathTarget, _target) > NavMesh.repathDistance * NavMesh.repathDistance
            || !NavMesh.SegmentClear(at.X, at.Y, _corners[_cornerIndex].X, _corners[_cornerIndex].Y, _radius);
        if (!stale && _pathTarget != _target)
        {
            // Small moves of the destination bend the last leg instead of planning again.
            var before = _cornerCount >= 2 ? _corners[_cornerCount - 2] : at;
            if (NavMesh.SegmentClear(before.X, before.Y, _target.X, _target.Y, _radius)) _corners[_cornerCount - 1] = _target;
            else stale = true;
        }
        if (stale)
        {
            if (NavPathfinder.TryTakeBudget())
            {
                _cornerCount = NavPathfinder.FindPath(at, _target, _radius, ref _corners);
                _cornerIndex = 0;
                _pathTarget = _target;
                _pathVersion = NavMesh.Version;
            }
            else if (_cornerCount == 0)
            {
                return _target; // no plan yet: head straight and slide along the obstacle until one comes
            }
        }

        // Skip corners already reached or that can be cut.
        for (int k = 0; k < 2 && _cornerIndex < _cornerCount - 1; k++)
        {
            var c = _corners[_cornerIndex];
            var n = _corners[_cornerIndex + 1];
            if (Vector2.DistanceSquared(at, c) < 0.01f || NavMesh.SegmentClear(at.X, at.Y, n.X, n.Y, _radius)) _cornerIndex++;
            else break;
        }
        lastLeg = _cornerIndex >= _cornerCount - 1;
        return _corners[Math.Min(_cornerIndex, _cornerCount - 1)];
    }
}
