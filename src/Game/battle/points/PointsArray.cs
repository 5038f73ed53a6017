namespace Game.Battle;

/// <summary>One ring of formation points; its size is fixed when the ring is made.</summary>
public sealed class PointsArray
{
    private readonly Point[] _points;
    private int _pointsCount;
    public readonly int layer;

    public PointsArray(int maxPointsCount, int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxPointsCount);
        _points = new Point[maxPointsCount];
        this.layer = layer;
    }

    /// <summary>A deep copy: new points with the same places, flags and counts.</summary>
    public PointsArray(PointsArray other)
    {
        var source = other._points;
        _points = new Point[source.Length];
        for (int i = 0; i < source.Length; i++)
            _points[i] = new Point(source[i]);
        _pointsCount = other._pointsCount;
        layer = other.layer;
    }

    /// <summary>The points in creation order.</summary>
    public Point[] GetPoints() => _points;

    public int PointsCount() => _pointsCount;

    public int GetMaxPointsCount() => _points.Length;

    public bool IsFull() => _pointsCount == _points.Length;

    public void IncPointsCount() => _pointsCount++;

    public void DecPointsCount() => _pointsCount--;
}
