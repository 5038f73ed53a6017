namespace VarnisSdk.Core;

/// <summary>Draws from a <see cref="System.Random"/>; seed it for repeatable runs.</summary>
public sealed class SystemSdkRandom : ISdkRandom
{
    private readonly Random _random;

    public SystemSdkRandom(Random? random = null)
    {
        _random = random ?? Random.Shared;
    }

    public SystemSdkRandom(int seed)
        : this(new Random(seed))
    {
    }

    // 2^24 + 1 steps so that both 0 and 1 can come up, at float precision.
    public float Value() => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    public byte NextByte() => (byte)_random.Next(0, 256);
}
