namespace Hordekeep.Benchmarks.Crowd.Anchor;

/// <summary>
/// The ring slots every crowd of the anchor shares: ring k at radius 2 (k + 1) holding 40 slots per metre
/// of radius, each slot nudged by up to 0.6 m, as the leaders' formations are laid out.
/// </summary>
public sealed class AnchorFormation
{
    public readonly float[] X;
    public readonly float[] Z;
    public readonly byte[] Ring;
    /// <summary>First slot of each ring, and one past the last slot at the end.</summary>
    public readonly int[] RingStart;

    public AnchorFormation(int slots, int seed)
    {
        var random = new System.Random(seed);
        var x = new List<float>();
        var z = new List<float>();
        var ring = new List<byte>();
        var starts = new List<int>();
        for (int k = 0; x.Count < slots; k++)
        {
            starts.Add(x.Count);
            float r = 2f * (k + 1);
            int capacity = (int)r * 40;
            float step = 360f / r;
            for (int i = 0; i < capacity; i++)
            {
                float a = i * step;
                x.Add(r * MathF.Sin(a) + (float)(random.NextDouble() * 1.2 - 0.6));
                z.Add(r * MathF.Cos(a) + (float)(random.NextDouble() * 1.2 - 0.6));
                ring.Add((byte)k);
            }
        }
        starts.Add(x.Count);
        X = x.ToArray();
        Z = z.ToArray();
        Ring = ring.ToArray();
        RingStart = starts.ToArray();
    }

    public int Count => X.Length;
    public int Rings => RingStart.Length - 1;
}
