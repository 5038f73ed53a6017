using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Paths round obstacles: A* over a coarse grid of the walkable ground, then string-pulled with
/// exact segment tests so agents walk straight between corners. Grids are cached per agent radius
/// and ground version; search buffers are shared and reused.
/// </summary>
internal static class NavPathfinder
{
    private const int MaxCells = 250_000;
    // Bounds the cost of a search for a goal walled off from the start.
    private const int MaxExpansions = 40_000;

    private sealed class Grid
    {
        public int build; // which build of the cells this is, over every grid
        public int version;
        public float radius;
        public float ox, oz, cell;
        public int cols, rows;
        public bool[] blocked = Array.Empty<bool>();
    }

    private static readonly Grid?[] Cache = new Grid?[4];
    private static int _cacheNext;

    private static float[] _g = Array.Empty<float>();
    private static int[] _parent = Array.Empty<int>();
    private static int[] _seen = Array.Empty<int>();
    private static int[] _closed = Array.Empty<int>();
    private static int _stamp;
    private static int[] _heapNode = new int[256];
    private static float[] _heapF = new float[256];
    private static int _heapCount;
    private static Vector2[] _raw = new Vector2[256];

    // Searches done lately, by grid build and start and goal cells: the agents of a crowd running to their
    // places ask for the same cells again and again, and a search on the same cells of the same grid finds
    // the same cells. Each keeps up to PathCells cells (from the goal end back to the start) in one block.
    private const int RecentCount = 512;
    private const int PathCells = 64;
    private struct Recent
    {
        public int build, start, goal, reached, count;
    }
    private static readonly Recent[] Recents = new Recent[RecentCount];
    private static readonly int[] RecentCells = new int[RecentCount * PathCells];
    private static int _builds;

    /// <summary>Off, every path is searched anew (the tests compare the two).</summary>
    internal static bool UseRecentPaths = true;
    internal static int ReusedSearches;

    internal static int SearchesThisFrame;
    private static int _searchFrame = -1;

    internal static bool TryTakeBudget()
    {
        if (_searchFrame != Time.frameCount) { _searchFrame = Time.frameCount; SearchesThisFrame = 0; }
        if (SearchesThisFrame >= NavMesh.maxPathSearchesPerFrame) return false;
        SearchesThisFrame++;
        return true;
    }

    internal static void Reset()
    {
        Array.Clear(Cache);
        Array.Clear(Recents);
        _searchFrame = -1;
        SearchesThisFrame = 0;
    }

    private static Grid GridFor(float r)
    {
        foreach (var g in Cache)
            if (g is not null && g.version == NavMesh.Version && g.radius == r) return g;
        var grid = Cache[_cacheNext] ?? new Grid();
        Cache[_cacheNext] = grid;
        _cacheNext = (_cacheNext + 1) % Cache.Length;
        Build(grid, r);
        return grid;
    }

    private static void Build(Grid grid, float r)
    {
        NavMesh.GroundBounds(r, out var minX, out var minZ, out var maxX, out var maxZ);
        float cell = NavMesh.pathCellSize;
        float w = MathF.Max(maxX - minX, cell), h = MathF.Max(maxZ - minZ, cell);
        if (w / cell * (h / cell) > MaxCells) cell = MathF.Sqrt(w * h / MaxCells);
        grid.build = ++_builds;
        grid.version = NavMesh.Version;
        grid.radius = r;
        grid.cell = cell;
        grid.ox = minX;
        grid.oz = minZ;
        grid.cols = Math.Max(1, (int)MathF.Ceiling(w / cell));
        grid.rows = Math.Max(1, (int)MathF.Ceiling(h / cell));
        int n = grid.cols * grid.rows;
        if (grid.blocked.Length < n) grid.blocked = new bool[n];
        // A small extra margin keeps cell-centre paths from grazing corners between diagonal cells.
        float inflate = r + cell * 0.25f;
        for (int z = 0; z < grid.rows; z++)
            for (int x = 0; x < grid.cols; x++)
            {
                float cx = minX + (x + 0.5f) * cell, cz = minZ + (z + 0.5f) * cell;
                bool outside = NavMesh.hasWalkableArea && (cx < minX + r || cx > maxX - r || cz < minZ + r || cz > maxZ - r);
                grid.blocked[z * grid.cols + x] = outside || NavMesh.PointBlocked(cx, cz, inflate);
            }
        if (_g.Length < n)
        {
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _stamp = 0;
        }
    }

    /// <summary>
    /// Corners from <paramref name="start"/> (excluded) to <paramref name="goal"/> into <paramref name="corners"/>;
    /// when the goal cannot be reached, the path ends at the reachable point nearest to it. Returns the count.
    /// </summary>
    internal static int FindPath(Vector2 start, Vector2 goal, float r, ref Vector2[] corners)
    {
        var grid = GridFor(r);
        int s = NearestOpen(grid, CellIndex(grid, start));
        int t = NearestOpen(grid, CellIndex(grid, goal));
        if (s < 0 || t < 0) return Emit(ref corners, goal);

        int reached = Cells(grid, s, t, out var cells);
        int rawCount = cells.Length;
        if (_raw.Length < rawCount) Array.Resize(ref _raw, Math.Max(rawCount, _raw.Length * 2));
        for (int i = 0; i < rawCount; i++) _raw[i] = Center(grid, cells[rawCount - 1 - i]);
        if (reached == t && !NavMesh.PointBlocked(goal.X, goal.Y, r)) _raw[rawCount - 1] = goal;
        return Smooth(start, rawCount, r, ref corners);
    }

    private static int[] _chain = new int[256];

    /// <summary>The cells of the way from s toward t, from its far end back to s; returns the far end (t when reached).</summary>
    private static int Cells(Grid grid, int s, int t, out ReadOnlySpan<int> cells)
    {
        int at = (int)((uint)(s * 73856093 ^ t * 19349663) % RecentCount);
        ref var recent = ref Recents[at];
        int block = at * PathCells;
        if (UseRecentPaths && recent.build == grid.build && recent.build != 0 && recent.start == s && recent.goal == t)
        {
            ReusedSearches++;
            cells = new ReadOnlySpan<int>(RecentCells, block, recent.count);
            return recent.reached;
        }

        int reached = Search(grid, s, t);
        int count = 0;
        for (int c = reached; c >= 0; c = _parent[c])
        {
            if (count == _chain.Length) Array.Resize(ref _chain, count * 2);
            _chain[count++] = c;
            if (c == s) break;
        }
        if (count <= PathCells)
        {
            Array.Copy(_chain, 0, RecentCells, block, count);
            recent = new Recent { build = grid.build, start = s, goal = t, reached = reached, count = count };
        }
        cells = new ReadOnlySpan<int>(_chain, 0, count);
        return reached;
    }

    private static int Emit(ref Vector2[] corners, Vector2 p)
    {
        if (corners.Length == 0) corners = new Vector2[8];
        corners[0] = p;
        return 1;
    }

    private static int Smooth(Vector2 start, int rawCount, float r, ref Vector2[] corners)
    {
        int count = 0;
        var anchor = start;
        int i = 0;
        while (i < rawCount)
        {
            // Walk as far along the raw path as the anchor can see.
            int j = i;
            while (j + 1 < rawCount && NavMesh.SegmentClear(anchor.X, anchor.Y, _raw[j + 1].X, _raw[j + 1].Y, r)) j++;
            if (count == corners.Length) Array.Resize(ref corners, Math.Max(8, count * 2));
            corners[count++] = _raw[j];
            anchor = _raw[j];
            i = j + 1;
        }
        return count;
    }

    private static int CellIndex(Grid g, Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - g.ox) / g.cell), 0, g.cols - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - g.oz) / g.cell), 0, g.rows - 1);
        return z * g.cols + x;
    }

    private static Vector2 Center(Grid g, int c) => new(g.ox + (c % g.cols + 0.5f) * g.cell, g.oz + (c / g.cols + 0.5f) * g.cell);

    private static int NearestOpen(Grid g, int c)
    {
        if (!g.blocked[c]) return c;
        int cx = c % g.cols, cz = c / g.cols;
        int maxRing = Math.Max(g.cols, g.rows);
        for (int ring = 1; ring < maxRing; ring++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= g.cols || z >= g.rows) continue;
                    int i = z * g.cols + x;
                    if (g.blocked[i]) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; best = i; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    private static float Heuristic(Grid g, int a, int b)
    {
        int dx = Math.Abs(a % g.cols - b % g.cols), dz = Math.Abs(a / g.cols - b / g.cols);
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * g.cell;
    }

    /// <summary>A* from s to t; returns t, or the explored cell nearest to t when t is out of reach.</summary>
    private static int Search(Grid g, int s, int t)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _heapCount = 0;
        _g[s] = 0;
        _parent[s] = -1;
        _seen[s] = _stamp;
        Push(s, Heuristic(g, s, t));
        int best = s;
        float bestH = Heuristic(g, s, t);
        int cols = g.cols, rows = g.rows;
        var blocked = g.blocked;
        int budget = MaxExpansions;
        while (_heapCount > 0 && budget-- > 0)
        {
            int c = Pop();
            if (_closed[c] == _stamp) continue;
            _closed[c] = _stamp;
            if (c == t) return t;
            float h = Heuristic(g, c, t);
            if (h < bestH) { bestH = h; best = c; }
            int cx = c % cols, cz = c / cols;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= cols || z >= rows) continue;
                    int n = z * cols + x;
                    if (blocked[n] || _closed[n] == _stamp) continue;
                    // No cutting corners past a blocked cell.
                    if (dx != 0 && dz != 0 && (blocked[cz * cols + x] || blocked[z * cols + cx])) continue;
                    float ng = _g[c] + (dx != 0 && dz != 0 ? 1.41421356f : 1f) * g.cell;
                    if (_seen[n] == _stamp && ng >= _g[n]) continue;
                    _seen[n] = _stamp;
                    _g[n] = ng;
                    _parent[n] = c;
                    Push(n, ng + Heuristic(g, n, t));
                }
        }
        return best;
    }

    private static void Push(int node, float f)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapNode[i] = _heapNode[p];
            _heapF[i] = _heapF[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapF[i] = f;
    }

    private static int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int node = _heapNode[last];
        float f = _heapF[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int m = r < last && _heapF[r] < _heapF[l] ? r : l;
            if (_heapF[m] >= f) break;
            _heapNode[i] = _heapNode[m];
            _heapF[i] = _heapF[m];
            i = m;
        }
        _heapNode[i] = node;
        _heapF[i] = f;
        return top;
    }
}
