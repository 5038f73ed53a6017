/*
 * Keeps one ground footprint registered with NavMesh from EngineEnable to EngineDisable, under a
 * handle where 0 means not registered. Footprint flattens the transform and shape onto the XZ
 * plane, and CheckMoved calls NavMesh.Replace only when that differs from _last. Shape setters
 * call CheckMoved at once, so on an unregistered obstacle they just store the value.
 */
using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Cuts its footprint (a box turned with the object, or a circle) out of the walkable ground while it
/// is enabled and active. Moves and size changes are picked up once per frame.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    internal int handle;
    private NavFootprint _last;

    private NavMeshObstacleShape _shape = NavMeshObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;

    public NavMeshObstacleShape shape { get => _shape; set { _shape = value; CheckMoved(); } }
    public Vector3 center { get => _center; set { _center = value; CheckMoved(); } }
    public Vector3 size { get => _size; set { _size = value; CheckMoved(); } }
    public float radius { get => _radius; set { _radius = value; CheckMoved(); } }
    public float height { get; set; } = 2f;

    internal NavFootprint Footprint()
    {
        var t = transform;
        var c = t.TransformPoint(center);
        var scale = Vector3.Abs(t.lossyScale);
        // A circle stays a circle under uneven scale by taking the larger ground axis: radius 0.5
        // at scale (2, 1, 3) gives 1.5.
        if (shape == NavMeshObstacleShape.Capsule)
            return new NavFootprint { shape = shape, cx = c.X, cz = c.Z, radius = MathF.Abs(radius) * MathF.Max(scale.X, scale.Z), rx = 1 };
        var right = t.right;
        var flat = new Vector2(right.X, right.Z);
        // A right axis pointing almost straight up has no usable ground direction, so world X
        // replaces it.
        flat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitX;
        return new NavFootprint
        {
            shape = shape,
            cx = c.X, cz = c.Z,
            hx = MathF.Abs(size.X) * scale.X * 0.5f,
            hz = MathF.Abs(size.Z) * scale.Z * 0.5f,
            rx = flat.X, rz = flat.Y,
        };
    }

    internal void CheckMoved()
    {
        if (handle == 0) return;
        var f = Footprint();
        // Footprint leaves the handle unset while _last carries it, so it is filled in before
        // comparing.
        f.handle = handle;
        if (f.Equals(_last)) return;
        _last = f;
        NavMesh.Replace(handle, f);
    }

    internal override void EngineEnable()
    {
        if (handle != 0) return;
        _last = Footprint();
        handle = NavMesh.Add(_last);
        _last.handle = handle;
        NavMesh.Track(this);
    }

    internal override void EngineDisable()
    {
        if (handle == 0) return;
        NavMesh.RemoveObstacle(handle);
        NavMesh.Untrack(this);
        handle = 0;
    }

    internal override void EngineDestroy() => EngineDisable();

    /// <summary>
    /// With a handle taken from the source, EngineEnable would return early and EngineDisable would
    /// remove the source's obstacle.
    /// </summary>
    protected internal override void OnCloned(Component original) => handle = 0;
}
