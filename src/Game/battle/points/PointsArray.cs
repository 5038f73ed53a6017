namespace Game.Battle;

/// <summary>One ring of formation points; its size is fixed when the ring is made.</summary>
public sealed class PointsArray
{
    // A copy of a ring nobody had taken a point of shares the original's points until it is first asked for
    // its own: every leader copies all the rings of the master formation and fills only the inner few.
    private Point[]? _points;
    private readonly Point[]? _shared;
    private readonly int _maxPointsCount;
    private int _pointsCount;
    public readonly int layer;

    public PointsArray(int maxPointsCount, int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxPointsCount);
        _points = new Point[maxPointsCount];
        _maxPointsCount = maxPointsCount;
        this.layer = layer;
    }

    /// <summary>A deep copy: new points with the same places, flags and counts (made when first needed).</summary>
    public PointsArray(PointsArray other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _maxPointsCount = other._maxPointsCount;
        _pointsCount = other._pointsCount;
        layer = other.layer;
        // Places are fixed once a ring is built, and with none taken every flag is clear: nothing to copy yet.
        if (_pointsCount == 0 && Complete(other.Points()))
        {
            _shared = other.Points();
            return;
        }
        var source = other.Points();
        _points = new Point[source.Length];
        for (int i = 0; i < source.Length; i++)
            _points[i] = new Point(source[i]);
    }

    private Point[] Points() => _points ?? _shared!;

    private static bool Complete(Point[] points)
    {
        foreach (var p in points)
            if (p is null || p.pointTaken) return false;
        return true;
    }

    /// <summary>The points in creation order.</summary>
    public Point[] GetPoints()
    {
        if (_points is not null) return _points;
        var shared = _shared!;
        var own = new Point[shared.Length];
        for (int i = 0; i < shared.Length; i++) own[i] = new Point(shared[i].position, layer);
        return _points = own;
    }

    public int PointsCount() => _pointsCount;

    public int GetMaxPointsCount() => _maxPointsCount;

    public bool IsFull() => _pointsCount == _maxPointsCount;

    public void IncPointsCount() => _pointsCount++;

    public void DecPointsCount() => _pointsCount--;
}
