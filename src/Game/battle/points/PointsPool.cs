using System.Numerics;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Game.Battle;

/// <summary>
/// The formation of one leader: rings of points around it, ring k at radius <see cref="ratio"/> × (k + 1).
/// The rings are built one per frame after the first; the pool grows by a ring whenever every ring is full.
/// </summary>
public sealed class PointsPool
{
    /// <summary>Minimum distance a displaced point keeps from every other point.</summary>
    public const float characterRadius = 0.4f;

    /// <summary>Largest displacement of a point along x and along z.</summary>
    public const float generteRange = 0.6f;

    private const int PointsPerUnitOfRadius = 40;

    // Fixed: the 20-ring master pool shows 1 while its last ring is built.
    private const float ProgressDivisor = 19f;

    // Rings below radius 1 hold no points; a pool with a tiny ratio would need endless empty rings.
    private const float SmallestGrowingRatio = 0.001f;

    // The spacing grid is sized for the planned rings up to this many points; beyond it, it grows.
    private const int MaxPresizedPoints = 1 << 20;

    public readonly float ratio;
    public float radius;
    public readonly List<PointsArray> points;
    public float progress;

    private readonly SpacingScan _scan;
    private readonly int _plannedPoints;
    private SpacingGrid? _grid;
    /// <summary>The pool's own random stream (the master pool's), or null to draw from the current one.</summary>
    private Hordekeep.Engine.RandomState? _stream;

    public PointsPool(float ratio, int layersCount) : this(ratio, layersCount, SpacingScan.Grid, spreadOverFrames: true)
    {
    }

    /// <summary>
    /// A pool that draws its rings from a stream of its own, started from <paramref name="seed"/>: the master
    /// pool is then the same whatever else drew while it was built, and its copies draw from their level's stream.
    /// </summary>
    public PointsPool(float ratio, int layersCount, int seed) : this(ratio, layersCount, SpacingScan.Grid, spreadOverFrames: true, Random.StateFor(seed))
    {
    }

    /// <summary>
    /// With <paramref name="spreadOverFrames"/> false every ring is built before the constructor returns
    /// (benchmarks and tests).
    /// </summary>
    internal PointsPool(float ratio, int layersCount, SpacingScan scan, bool spreadOverFrames, Hordekeep.Engine.RandomState? stream = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layersCount);
        this.ratio = ratio;
        _stream = stream;
        _scan = scan;
        points = new List<PointsArray>(layersCount);
        long planned = 0;
        for (int n = 0; n < layersCount && planned < MaxPresizedPoints; n++) planned += Capacity(ratio * (n + 1));
        _plannedPoints = (int)Math.Min(planned, MaxPresizedPoints);
        if (spreadOverFrames)
        {
            _ = CreateLayersTask(layersCount);
        }
        else
        {
            for (int i = 0; i < layersCount; i++)
            {
                progress = i / ProgressDivisor;
                AddNewLayer();
            }
        }
    }

    private PointsPool(PointsPool source)
    {
        ratio = source.ratio;
        radius = source.radius;
        progress = source.progress;
        _scan = source._scan;
        points = new List<PointsArray>(source.points.Count);
        foreach (var layer in source.points) points.Add(new PointsArray(layer));
    }

    public PointsArray this[int index] => points[index];

    public int Count() => points.Count;

    public float GetProgress() => progress;

    /// <summary>A deep copy: nothing is shared with this pool. A copy does not go on building by itself.</summary>
    public PointsPool Copy() => new(this);

    /// <summary>Takes the first free point of the innermost ring that is not full, growing the pool if all are.</summary>
    public Point? GetPoint()
    {
        PointsArray? layer = null;
        foreach (var l in points)
        {
            if (l.PointsCount() != l.GetMaxPointsCount())
            {
                layer = l;
                break;
            }
        }
        if (layer is null)
        {
            do layer = AddNewLayer();
            while (layer.GetMaxPointsCount() == 0 && ratio >= SmallestGrowingRatio);
        }

        foreach (var point in layer.GetPoints())
        {
            if (point.pointTaken) continue;
            point.pointTaken = true;
            layer.IncPointsCount();
            return point;
        }
        Log.Error(layer.PointsCount() + " : " + layer.GetMaxPointsCount());
        return null;
    }

    /// <summary>Gives back a taken point of this pool; any other point (or a free one) changes nothing.</summary>
    public void PutPoint(Point? point)
    {
        if (point is null || (uint)point.layer >= (uint)points.Count) return;
        var layer = points[point.layer];
        foreach (var p in layer.GetPoints())
        {
            if (!ReferenceEquals(p, point)) continue;
            if (p.pointTaken)
            {
                p.pointTaken = false;
                layer.DecPointsCount();
            }
            return;
        }
    }

    /// <summary>The innermost ring that is not full (the crowd's outer edge), or 0 when all are full.</summary>
    public int GetMaxLayer()
    {
        foreach (var l in points)
            if (l.PointsCount() != l.GetMaxPointsCount()) return l.layer;
        return 0;
    }

    private async Task CreateLayersTask(int layersCount)
    {
        try
        {
            for (int i = 0; i < layersCount; i++)
            {
                progress = i / ProgressDivisor;
                AddNewLayer();
                await new NextFrame();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Formation points build");
        }
    }

    internal PointsArray AddNewLayer()
    {
        int n = points.Count;
        float r = ratio * (n + 1);
        radius = r;
        int capacity = Capacity(r);
        var layer = new PointsArray(capacity, n);
        points.Add(layer);
        if (capacity == 0) return layer;

        var grid = _scan == SpacingScan.Grid ? Grid() : null;
        var slots = layer.GetPoints();
        var outer = Random.state;
        if (_stream is { } own) Random.state = own;
        float step = 360f / r;
        float angle = 0f;
        for (int k = 0; k < capacity; k++)
        {
            // The angle goes in as radians although its step is in degrees: that scatters the points over
            // the ring instead of spacing them evenly, and the formations depend on it.
            var point = new Point(new Vector3(r * MathF.Sin(angle), 0f, r * MathF.Cos(angle)), n);
            slots[k] = point;
            float dx = Random.Range(-generteRange, generteRange);
            float dz = Random.Range(-generteRange, generteRange);
            var current = point.position;
            var candidate = new Vector3(current.X + dx, 0f, current.Z + dz);
            bool blocked = grid is not null ? grid.AnyBlocks(candidate, current) : FullScanBlocks(candidate, current);
            if (!blocked) point.position = candidate;
            grid?.Add(point.position);
            angle += step;
        }
        if (_stream is not null)
        {
            _stream = Random.state;
            Random.state = outer;
        }
        return layer;
    }

    private static int Capacity(float radius) => Math.Max(0, (int)radius * PointsPerUnitOfRadius);

    private bool FullScanBlocks(Vector3 candidate, Vector3 current)
    {
        foreach (var layer in points)
            foreach (var other in layer.GetPoints())
            {
                // Entries of the ring being built beyond the current point are still empty.
                if (other is null) continue;
                if (SpacingRule.Blocks(other.position, candidate, current)) return true;
            }
        return false;
    }

    /// <summary>The grid of every placed point, made on first need (a copy pays for it only if it grows).</summary>
    private SpacingGrid Grid()
    {
        if (_grid is not null) return _grid;
        int total = 0;
        foreach (var layer in points) total += layer.GetMaxPointsCount();
        // Room for the rings still to come; a copy that grows adds a ring at a time.
        var grid = new SpacingGrid(Math.Max(total, _plannedPoints) + 1024);
        foreach (var layer in points)
            foreach (var p in layer.GetPoints())
                if (p is not null) grid.Add(p.position);
        return _grid = grid;
    }
}
