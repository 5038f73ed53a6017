using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// The walkable ground: a flat rectangle on the x/z plane (unbounded until one is set) minus static
/// obstacles (boxes turned about Y and circles), added by <see cref="NavMeshObstacle"/> components or
/// by calls here. Agents keep their own height; queries answer on the ground plane.
/// </summary>
public static partial class NavMesh
{
    public const int AllAreas = -1;
    private const float Eps = 1e-4f;

    private static NavFootprint[] _obstacles = new NavFootprint[16];
    private static int _obstacleCount;
    private static int _nextHandle;
    private static bool _bounded;
    private static float _minX, _minZ, _maxX, _maxZ;
    private static float _cellSize = 0.5f;
    private static readonly List<NavMeshObstacle> Components = new();
    private static int _componentsCheckedFrame = -1;

    /// <summary>Raised on every change of the walkable ground; agents replan.</summary>
    internal static int Version { get; private set; }

    internal static int ObstacleCount => _obstacleCount;

    public static bool hasWalkableArea => _bounded;

    /// <summary>Edge of the grid cells used to plan paths around obstacles.</summary>
    public static float pathCellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0.01f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "cell size must be above 0.01");
            _cellSize = value;
            Version++;
        }
    }

    /// <summary>How far a destination moves before an agent on a planned path plans again.</summary>
    public static float repathDistance { get; set; } = 1f;

    /// <summary>Path searches allowed per frame across all agents; the rest keep their old path a little longer.</summary>
    public static int maxPathSearchesPerFrame { get; set; } = 64;

    /// <summary>Limits the walkable ground to the rectangle [minX, maxX] × [minZ, maxZ].</summary>
    public static void SetWalkableArea(float minX, float minZ, float maxX, float maxZ)
    {
        if (!(minX <= maxX) || !(minZ <= maxZ) || !float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
            throw new ArgumentException($"Invalid walkable area ({minX}, {minZ}) to ({maxX}, {maxZ})");
        _bounded = true;
        (_minX, _minZ, _maxX, _maxZ) = (minX, minZ, maxX, maxZ);
        Version++;
    }

    /// <summary>The walkable rectangle as (min x, min z, max x, max z); infinite when unbounded.</summary>
    public static (float minX, float minZ, float maxX, float maxZ) walkableArea =>
        _bounded ? (_minX, _minZ, _maxX, _maxZ) : (float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Adds a box obstacle of full <paramref name="size"/> (x and z used) turned by <paramref name="yawDegrees"/>; returns its handle.</summary>
    public static int AddBoxObstacle(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var yaw = yawDegrees * Mathf.Deg2Rad;
        return Add(new NavFootprint
        {
            shape = NavMeshObstacleShape.Box,
            cx = center.X, cz = center.Z,
            hx = MathF.Abs(size.X) * 0.5f, hz = MathF.Abs(size.Z) * 0.5f,
            rx = MathF.Cos(yaw), rz = -MathF.Sin(yaw),
        });
    }

    /// <summary>Adds a round obstacle; returns its handle.</summary>
    public static int AddCircleObstacle(Vector3 center, float radius) =>
        Add(new NavFootprint { shape = NavMeshObstacleShape.Capsule, cx = center.X, cz = center.Z, radius = MathF.Abs(radius), rx = 1 });

    public static bool RemoveObstacle(int handle)
    {
        for (int i = 0; i < _obstacleCount; i++)
        {
            if (_obstacles[i].handle != handle) continue;
            _obstacles[i] = _obstacles[--_obstacleCount];
            Version++;
            return true;
        }
        return false;
    }

    /// <summary>Removes every obstacle added by calls (obstacle components stay).</summary>
    public static void ClearObstacles()
    {
        int w = 0;
        for (int i = 0; i < _obstacleCount; i++)
            if (IsComponentHandle(_obstacles[i].handle)) _obstacles[w++] = _obstacles[i];
        _obstacleCount = w;
        Version++;
    }

    private static bool IsComponentHandle(int handle)
    {
        foreach (var c in Components)
            if (c.handle == handle) return true;
        return false;
    }

    internal static int Add(NavFootprint f)
    {
        if (!float.IsFinite(f.cx) || !float.IsFinite(f.cz)) throw new ArgumentException("Obstacle position must be finite");
        if (_obstacleCount == _obstacles.Length) Array.Resize(ref _obstacles, _obstacles.Length * 2);
        f.handle = ++_nextHandle;
        _obstacles[_obstacleCount++] = f;
        Version++;
        return f.handle;
    }

    internal static void Replace(int handle, NavFootprint f)
    {
        f.handle = handle;
        for (int i = 0; i < _obstacleCount; i++)
            if (_obstacles[i].handle == handle) { _obstacles[i] = f; Version++; return; }
    }

    internal static void Track(NavMeshObstacle o) { if (!Components.Contains(o)) Components.Add(o); }
    internal static void Untrack(NavMeshObstacle o) => Components.Remove(o);

    /// <summary>Picks up obstacle components that moved; once per frame, from the first agent that updates.</summary>
    internal static void BeginFrameForTests()
    {
        _componentsCheckedFrame = -1;
        BeginFrame();
    }

    internal static void BeginFrame()
    {
        if (_componentsCheckedFrame == Time.frameCount) return;
        _componentsCheckedFrame = Time.frameCount;
        for (int i = 0; i < Components.Count; i++) Components[i].CheckMoved();
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (!float.IsFinite(sourcePosition.X) || !float.IsFinite(sourcePosition.Z) || float.IsNaN(maxDistance)) return false;
        var p = ClosestWalkable(sourcePosition, 0f);
        var d = Vector3.Distance(p, sourcePosition);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = d, hit = true, mask = 1 };
        return true;
    }

    /// <summary>Traces the ground from source toward target; true (with the blocking point) when something is in the way.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        var a = ClosestWalkable(sourcePosition, 0f);
        float t = FirstBlocked(a.X, a.Z, targetPosition.X, targetPosition.Z, 0f);
        if (_bounded) t = MathF.Min(t, AreaExit(a.X, a.Z, targetPosition.X, targetPosition.Z));
        var end = new Vector3(a.X + (targetPosition.X - a.X) * t, sourcePosition.Y, a.Z + (targetPosition.Z - a.Z) * t);
        hit = new NavMeshHit { position = end, normal = Vector3.UnitY, distance = Vector3.Distance(a, end), hit = t < 1f, mask = 1 };
        return t < 1f;
    }

    /// <summary>Inside the area (shrunk by <paramref name="r"/>) and outside every obstacle (grown by <paramref name="r"/>).</summary>
    internal static Vector3 ClosestWalkable(Vector3 p, float r)
    {
        float x = p.X, z = p.Z;
        for (int pass = 0; pass < 4; pass++)
        {
            ClampToArea(ref x, ref z, r);
            if (!PushOut(ref x, ref z, r)) break;
        }
        return new Vector3(x, p.Y, z);
    }

    internal static void ClampToArea(ref float x, ref float z, float r)
    {
        if (!_bounded) return;
        x = ClampAxis(x, _minX + r, _maxX - r);
        z = ClampAxis(z, _minZ + r, _maxZ - r);
    }

    private static float ClampAxis(float v, float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : v < lo ? lo : v > hi ? hi : v;

    /// <summary>Moves the point out of any obstacle grown by <paramref name="r"/>; true when it moved.</summary>
    internal static bool PushOut(ref float x, ref float z, float r)
    {
        if (!NearPoint(x, z, r, out var near)) return PushOutFrom(0, ref x, ref z, r);
        // The obstacles are tried in order, as by the full loop; those away from the point's cell would
        // leave it where it is. Once one moves it, the rest are tried from there as the full loop does.
        for (int k = 0; k < near.Length; k++)
        {
            int i = near[k];
            if (PushOutOf(i, ref x, ref z, r))
            {
                PushOutFrom(i + 1, ref x, ref z, r);
                return true;
            }
        }
        return false;
    }

    private static bool PushOutFrom(int from, ref float x, ref float z, float r)
    {
        bool moved = false;
        for (int i = from; i < _obstacleCount; i++)
            if (PushOutOf(i, ref x, ref z, r)) moved = true;
        return moved;
    }

    private static bool PushOutOf(int i, ref float x, ref float z, float r)
    {
        ref readonly var o = ref _obstacles[i];
        if (o.shape == NavMeshObstacleShape.Capsule)
        {
            float dx = x - o.cx, dz = z - o.cz, reach = o.radius + r;
            float d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach) return false;
            float d = MathF.Sqrt(d2);
            if (d < 1e-6f) { dx = 1; dz = 0; d = 1; }
            x = o.cx + dx / d * (reach + Eps);
            z = o.cz + dz / d * (reach + Eps);
            return true;
        }
        o.ToLocal(x, z, out var lx, out var lz);
        float halfX = o.hx + r, halfZ = o.hz + r;
        float px = halfX - MathF.Abs(lx), pz = halfZ - MathF.Abs(lz);
        if (px <= 0 || pz <= 0) return false;
        if (px < pz) lx = (lx < 0 ? -1 : 1) * (halfX + Eps);
        else lz = (lz < 0 ? -1 : 1) * (halfZ + Eps);
        o.ToWorld(lx, lz, out x, out z);
        return true;
    }

    internal static bool PointBlocked(float x, float z, float r)
    {
        if (!NearPoint(x, z, r, out var near))
        {
            for (int i = 0; i < _obstacleCount; i++)
                if (Blocks(i, x, z, r)) return true;
            return false;
        }
        for (int k = 0; k < near.Length; k++)
            if (Blocks(near[k], x, z, r)) return true;
        return false;
    }

    private static bool Blocks(int i, float x, float z, float r)
    {
        ref readonly var o = ref _obstacles[i];
        if (o.shape == NavMeshObstacleShape.Capsule)
        {
            float dx = x - o.cx, dz = z - o.cz, reach = o.radius + r;
            return dx * dx + dz * dz < reach * reach;
        }
        o.ToLocal(x, z, out var lx, out var lz);
        return MathF.Abs(lx) < o.hx + r && MathF.Abs(lz) < o.hz + r;
    }

    internal static bool SegmentClear(float ax, float az, float bx, float bz, float r) => FirstBlocked(ax, az, bx, bz, r) >= 1f;

    /// <summary>Fraction of the segment a→b walked before it enters an obstacle grown by <paramref name="r"/> (1 when clear).</summary>
    internal static float FirstBlocked(float ax, float az, float bx, float bz, float r)
    {
        // The answer is the least entry of all obstacles (0 for a walk deeper into one), whatever their
        // order, so only those whose reach touches the segment's box need a look.
        if (!NearSegment(ax, az, bx, bz, r, out var near))
        {
            float all = 1f;
            for (int i = 0; i < _obstacleCount; i++)
                if (!EntersAt(i, ax, az, bx, bz, r, ref all)) return 0f;
            return all;
        }
        float best = 1f;
        for (int k = 0; k < near.Length; k++)
            if (!EntersAt(near[k], ax, az, bx, bz, r, ref best)) return 0f;
        return best;
    }

    // Lowers best to where the walk a→b enters obstacle i; false when it starts inside and goes deeper.
    private static bool EntersAt(int i, float ax, float az, float bx, float bz, float r, ref float best)
    {
        ref readonly var o = ref _obstacles[i];
        float dx = bx - ax, dz = bz - az;
        float t;
        if (o.shape == NavMeshObstacleShape.Capsule)
        {
            float reach = o.radius + r - Eps;
            if (reach <= 0) return true;
            float mx = ax - o.cx, mz = az - o.cz;
            float qa = dx * dx + dz * dz, qb = 2 * (mx * dx + mz * dz), qc = mx * mx + mz * mz - reach * reach;
            if (qc < 0) return qb >= 0;
            if (qa < 1e-12f) return true;
            float disc = qb * qb - 4 * qa * qc;
            if (disc < 0) return true;
            t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
            if (t < 0 || t >= best) return true;
        }
        else
        {
            o.ToLocal(ax, az, out var lax, out var laz);
            o.ToLocal(bx, bz, out var lbx, out var lbz);
            float halfX = o.hx + r - Eps, halfZ = o.hz + r - Eps;
            if (halfX <= 0 || halfZ <= 0) return true;
            if (!SlabEnter(lax, laz, lbx - lax, lbz - laz, halfX, halfZ, out t)) return true;
            if (t >= best) return true;
        }
        best = t;
        return true;
    }

    private static bool SlabEnter(float ox, float oz, float dx, float dz, float hx, float hz, out float tEnter)
    {
        float t0 = 0f, t1 = 1f;
        tEnter = 0;
        if (!Clip(ox, dx, hx, ref t0, ref t1) || !Clip(oz, dz, hz, ref t0, ref t1)) return false;
        if (t0 >= t1) return false;
        if (t0 == 0f && MathF.Abs(ox) < hx && MathF.Abs(oz) < hz)
        {
            // Starting inside: blocked only if the walk goes deeper on the shallow axis.
            float px = hx - MathF.Abs(ox), pz = hz - MathF.Abs(oz);
            bool deeper = px < pz ? ox * dx < 0 : oz * dz < 0;
            if (!deeper) return false;
        }
        tEnter = t0;
        return true;
    }

    private static bool Clip(float o, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o > -h && o < h;
        float a = (-h - o) / d, b = (h - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static float AreaExit(float ax, float az, float bx, float bz)
    {
        float t = 1f;
        float dx = bx - ax, dz = bz - az;
        if (bx > _maxX && dx > 0) t = MathF.Min(t, (_maxX - ax) / dx);
        if (bx < _minX && dx < 0) t = MathF.Min(t, (_minX - ax) / dx);
        if (bz > _maxZ && dz > 0) t = MathF.Min(t, (_maxZ - az) / dz);
        if (bz < _minZ && dz < 0) t = MathF.Min(t, (_minZ - az) / dz);
        return MathF.Max(0f, t);
    }

    internal static void GroundBounds(float r, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        if (_bounded) { (minX, minZ, maxX, maxZ) = (_minX, _minZ, _maxX, _maxZ); return; }
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        for (int i = 0; i < _obstacleCount; i++)
        {
            _obstacles[i].Bounds(r, out var a, out var b, out var c, out var d);
            minX = MathF.Min(minX, a); minZ = MathF.Min(minZ, b); maxX = MathF.Max(maxX, c); maxZ = MathF.Max(maxZ, d);
        }
        // Room to walk round the outermost obstacles.
        float margin = 4 * _cellSize + r;
        minX -= margin; minZ -= margin; maxX += margin; maxZ += margin;
    }

    internal static void Reset()
    {
        _obstacleCount = 0;
        _bounded = false;
        _cellSize = 0.5f;
        repathDistance = 1f;
        maxPathSearchesPerFrame = 64;
        Components.Clear();
        _componentsCheckedFrame = -1;
        NavPathfinder.Reset();
        ResetIndex();
        Version++;
    }
}
