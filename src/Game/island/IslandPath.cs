using System.Numerics;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>
/// A walk on the island as a polyline in world space. Characters ask where they are after walking a
/// distance along it; past its end they stay at the end.
/// </summary>
public class IslandPath : MonoBehaviour
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();

    /// <summary>The corners of the walk, from the castle to the ship.</summary>
    public IReadOnlyList<Vector3> points => _points;

    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    public void SetPoints(IReadOnlyList<Vector3> corners)
    {
        if (corners.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(corners));
        _points = corners.ToArray();
        _lengths = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    /// <summary>The place <paramref name="distance"/> along the walk and the direction of travel there.</summary>
    public void Evaluate(float distance, out Vector3 position, out Vector3 forward)
    {
        forward = Vector3.UnitZ;
        if (_points.Length == 0)
        {
            position = transform.position;
            return;
        }
        if (_points.Length == 1 || !(distance > 0f))
        {
            position = _points[0];
            if (_points.Length > 1) forward = Direction(0);
            return;
        }
        int last = _points.Length - 1;
        if (distance >= _lengths[last])
        {
            position = _points[last];
            forward = Direction(last - 1);
            return;
        }
        int i = 1;
        while (_lengths[i] < distance) i++;
        float segment = _lengths[i] - _lengths[i - 1];
        float t = segment > 0f ? (distance - _lengths[i - 1]) / segment : 1f;
        position = Vector3.Lerp(_points[i - 1], _points[i], t);
        forward = Direction(i - 1);
    }

    private Vector3 Direction(int from)
    {
        var d = _points[from + 1] - _points[from];
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
