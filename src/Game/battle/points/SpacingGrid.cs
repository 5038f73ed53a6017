using System.Numerics;

namespace Game.Battle;

/// <summary>
/// A hashed uniform grid over the x/z plane holding every placed point of a pool. The cells are wider
/// than the character radius, so the 3 × 3 cells around a candidate hold every point that can block it;
/// hash collisions only add points that the exact test then lets through.
/// </summary>
internal sealed class SpacingGrid
{
    // Wider than the radius by a margin that covers any rounding of the distance.
    private const float CellSize = 0.5f;
    private const float InverseCell = 1f / CellSize;

    private int[] _heads;      // bucket -> 1 + index of the newest entry, 0 when empty
    private int[] _next;       // entry -> 1 + index of the previous entry of its bucket
    private int[] _cellX;
    private int[] _cellZ;
    private Vector3[] _positions;
    private int _count;
    private int _mask;

    public SpacingGrid(int capacity = 1024)
    {
        int buckets = 1024;
        while (buckets < capacity * 2) buckets <<= 1;
        _heads = new int[buckets];
        _mask = buckets - 1;
        int size = Math.Max(capacity, 16);
        _next = new int[size];
        _cellX = new int[size];
        _cellZ = new int[size];
        _positions = new Vector3[size];
    }

    public int Count => _count;

    public void Add(Vector3 position)
    {
        if (_count == _positions.Length) GrowEntries();
        if (_count * 2 >= _heads.Length) Rehash(_heads.Length * 2);
        int i = _count++;
        int cx = Cell(position.X), cz = Cell(position.Z);
        _positions[i] = position;
        _cellX[i] = cx;
        _cellZ[i] = cz;
        Link(i, Bucket(cx, cz));
    }

    /// <summary>Whether any point in the grid blocks the move of <paramref name="current"/> to <paramref name="candidate"/>.</summary>
    public bool AnyBlocks(Vector3 candidate, Vector3 current)
    {
        int cx = Cell(candidate.X), cz = Cell(candidate.Z);
        for (int x = cx - 1; x <= cx + 1; x++)
            for (int z = cz - 1; z <= cz + 1; z++)
            {
                for (int e = _heads[Bucket(x, z)]; e != 0; e = _next[e - 1])
                {
                    int i = e - 1;
                    if (_cellX[i] != x || _cellZ[i] != z) continue;
                    if (SpacingRule.Blocks(_positions[i], candidate, current)) return true;
                }
            }
        return false;
    }

    private static int Cell(float v) => (int)MathF.Floor(v * InverseCell);

    private int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)_mask);

    private void Link(int i, int bucket)
    {
        _next[i] = _heads[bucket];
        _heads[bucket] = i + 1;
    }

    private void GrowEntries()
    {
        int size = _positions.Length * 2;
        Array.Resize(ref _next, size);
        Array.Resize(ref _cellX, size);
        Array.Resize(ref _cellZ, size);
        Array.Resize(ref _positions, size);
    }

    private void Rehash(int buckets)
    {
        _heads = new int[buckets];
        _mask = buckets - 1;
        for (int i = 0; i < _count; i++) Link(i, Bucket(_cellX[i], _cellZ[i]));
    }
}
