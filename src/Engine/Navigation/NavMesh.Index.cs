namespace Hordekeep.Engine;

public static partial class NavMesh
{
    // Obstacles by cell of a coarse grid over the ground, so that an agent's step near a few castles
    // does not test every obstacle of a big level. Each cell lists, in obstacle order, the obstacles whose
    // footprint grown by the index's reach (the largest agent radius asked for so far) touches it. It is
    // built again when the obstacles change or a wider agent asks. Levels with a handful of obstacles, and
    // queries the index cannot answer exactly (points far out, long segments), test every obstacle.
    private const int IndexFrom = 8;
    private const float IndexCell = 4f;
    private const int MaxIndexCells = 1 << 16;
    private const int MaxSegmentCells = 16;
    private const float MaxIndexCoordinate = 1e6f;

    private static int _indexVersion = int.MinValue;
    private static float _indexReach = 0.5f;
    private static bool _indexed;
    private static float _indexMinX, _indexMinZ, _indexCell;
    private static int _indexCols, _indexRows;
    private static int[] _cellStart = new int[2];
    private static int[] _cellItems = new int[16];
    private static int[] _near = new int[16];
    private static int[] _seenAt = new int[16];
    private static int _query;

    /// <summary>Off, every query tests every obstacle (the tests compare the two).</summary>
    internal static bool UseObstacleIndex = true;

    /// <summary>The obstacles that may hold the point (x, z) when grown by r, in obstacle order; false when every one must be tested.</summary>
    private static bool NearPoint(float x, float z, float r, out ReadOnlySpan<int> near)
    {
        near = default;
        if (!IndexFor(r) || !Usable(x) || !Usable(z)) return false;
        int cx = (int)MathF.Floor((x - _indexMinX) / _indexCell), cz = (int)MathF.Floor((z - _indexMinZ) / _indexCell);
        if (cx < 0 || cz < 0 || cx >= _indexCols || cz >= _indexRows) return true; // beyond every obstacle's reach
        int cell = cz * _indexCols + cx;
        near = new ReadOnlySpan<int>(_cellItems, _cellStart[cell], _cellStart[cell + 1] - _cellStart[cell]);
        return true;
    }

    /// <summary>The obstacles whose reach may touch the segment's box, each once, in no set order; false when every one must be tested.</summary>
    private static bool NearSegment(float ax, float az, float bx, float bz, float r, out ReadOnlySpan<int> near)
    {
        near = default;
        if (!IndexFor(r) || !Usable(ax) || !Usable(az) || !Usable(bx) || !Usable(bz)) return false;
        int x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(ax, bx) - _indexMinX) / _indexCell));
        int x1 = Math.Min(_indexCols - 1, (int)MathF.Floor((MathF.Max(ax, bx) - _indexMinX) / _indexCell));
        int z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(az, bz) - _indexMinZ) / _indexCell));
        int z1 = Math.Min(_indexRows - 1, (int)MathF.Floor((MathF.Max(az, bz) - _indexMinZ) / _indexCell));
        if (x0 > x1 || z0 > z1) return true;
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxSegmentCells) return false;
        if (++_query == int.MaxValue)
        {
            Array.Clear(_seenAt);
            _query = 1;
        }
        int n = 0;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int cell = cz * _indexCols + cx;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int i = _cellItems[k];
                    if (_seenAt[i] == _query) continue;
                    _seenAt[i] = _query;
                    _near[n++] = i;
                }
            }
        }
        near = new ReadOnlySpan<int>(_near, 0, n);
        return true;
    }

    private static void ResetIndex()
    {
        _indexVersion = int.MinValue;
        _indexReach = 0.5f;
        _indexed = false;
    }

    private static bool Usable(float v) => MathF.Abs(v) < MaxIndexCoordinate;

    private static bool IndexFor(float r)
    {
        if (!UseObstacleIndex || _obstacleCount < IndexFrom || !(r >= 0f) || r > MaxIndexCoordinate) return false;
        if (_indexVersion != Version || r > _indexReach)
        {
            if (r > _indexReach) _indexReach = r;
            BuildIndex();
        }
        return _indexed;
    }

    private static void BuildIndex()
    {
        _indexVersion = Version;
        _indexed = false;
        int count = _obstacleCount;
        if (_seenAt.Length < count)
        {
            _seenAt = new int[count * 2];
            _near = new int[count * 2];
            _query = 0;
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            Reach(i, out var a, out var b, out var c, out var d);
            if (!Usable(a) || !Usable(b) || !Usable(c) || !Usable(d)) return;
            minX = MathF.Min(minX, a); minZ = MathF.Min(minZ, b); maxX = MathF.Max(maxX, c); maxZ = MathF.Max(maxZ, d);
        }
        float cell = IndexCell;
        int cols, rows;
        while (true)
        {
            cols = (int)MathF.Floor((maxX - minX) / cell) + 1;
            rows = (int)MathF.Floor((maxZ - minZ) / cell) + 1;
            if ((long)cols * rows <= MaxIndexCells) break;
            cell *= 2;
        }
        _indexMinX = minX;
        _indexMinZ = minZ;
        _indexCell = cell;
        _indexCols = cols;
        _indexRows = rows;
        int cells = cols * rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        else Array.Clear(_cellStart, 0, cells + 1);

        // Counted, then filled in obstacle order, so each cell's list is in that order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < count; i++)
            {
                Reach(i, out var a, out var b, out var c, out var d);
                int x0 = CellX(a), x1 = CellX(c), z0 = CellZ(b), z1 = CellZ(d);
                for (int cz = z0; cz <= z1; cz++)
                {
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        int at = cz * cols + cx;
                        if (pass == 0) _cellStart[at + 1]++;
                        else _cellItems[_cellStart[at]++] = i;
                    }
                }
            }
            if (pass == 0)
            {
                for (int k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
                if (_cellItems.Length < _cellStart[cells]) _cellItems = new int[_cellStart[cells] * 2];
            }
        }
        // The fill moved each start to the next cell's; shift them back.
        for (int k = cells; k > 0; k--) _cellStart[k] = _cellStart[k - 1];
        _cellStart[0] = 0;
        _indexed = true;
    }

    private static int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _indexMinX) / _indexCell), 0, _indexCols - 1);
    private static int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _indexMinZ) / _indexCell), 0, _indexRows - 1);

    // Obstacle i's footprint grown by the index's reach, with a margin for rounding in the exact tests.
    private static void Reach(int i, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        _obstacles[i].Bounds(_indexReach, out minX, out minZ, out maxX, out maxZ);
        float margin = 0.05f + 1e-5f * MathF.Max(MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)), MathF.Max(MathF.Abs(minZ), MathF.Abs(maxZ)));
        minX -= margin; minZ -= margin; maxX += margin; maxZ += margin;
    }
}
