namespace Hordekeep.Benchmarks.Crowd.Anchor;

/// <summary>
/// A uniform grid of cells as wide as a contact folded into a power-of-two table row by row (cells side by
/// side along x are buckets side by side), rebuilt every step by a counting sort (count per bucket, prefix
/// sums, scatter) into arrays in bucket order, so a scan of a row of cells is one run of places and crowds.
/// A bucket may hold more than one cell; callers test distances anyway.
/// </summary>
public sealed class AnchorGrid
{
    public readonly float Cell;
    public readonly int[] Start;
    public readonly int[] Items;
    public readonly float[] X;
    public readonly float[] Z;
    public readonly int[] Crowd;
    private readonly int[] _bucket;
    private readonly int _mask;
    private readonly float _inverse;

    public AnchorGrid(int capacity, float cell)
    {
        Cell = cell;
        _inverse = 1f / cell;
        int buckets = 1;
        // Room for the battle's rows of pairs side by side before the table folds them onto each other.
        while (buckets < capacity * 4) buckets <<= 1;
        _mask = buckets - 1;
        Start = new int[buckets + 1];
        Items = new int[capacity];
        X = new float[capacity];
        Z = new float[capacity];
        Crowd = new int[capacity];
        _bucket = new int[capacity];
    }

    public int CellOf(float v) => (int)MathF.Floor(v * _inverse);

    public const int RowWidth = 1024;

    public int Mask => _mask;

    public int Bucket(int cx, int cz) => (cx + cz * RowWidth) & _mask;

    /// <summary>The entries of the buckets <paramref name="bucket"/> … + <paramref name="count"/> − 1 (wrapping round the table).</summary>
    public (int From, int To) Run(int bucket, int count) =>
        bucket + count <= _mask + 1 ? (Start[bucket], Start[bucket + count]) : (Start[bucket], Start[_mask + 1]);

    /// <summary>Sorts the listed entries (the first <paramref name="count"/> of <paramref name="ids"/>) by bucket.</summary>
    public void Rebuild(int[] ids, int count, float[] x, float[] z, int perCrowd)
    {
        var start = Start;
        Array.Clear(start);
        for (int i = 0; i < count; i++)
        {
            int id = ids[i];
            int b = Bucket(CellOf(x[id]), CellOf(z[id]));
            _bucket[i] = b;
            start[b + 1]++;
        }
        for (int b = 1; b < start.Length; b++) start[b] += start[b - 1];
        // Scatter from the back so each bucket keeps the order of the ids; start[b + 1] ends at bucket b's start.
        for (int i = count - 1; i >= 0; i--)
        {
            int at = --start[_bucket[i] + 1];
            int id = ids[i];
            Items[at] = id;
            X[at] = x[id];
            Z[at] = z[id];
            Crowd[at] = id / perCrowd;
        }
        Array.Copy(start, 1, start, 0, start.Length - 1);
        start[^1] = count;
    }
}
