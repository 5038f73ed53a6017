using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// The engine's one source of randomness (xorshift128). Every draw in the simulation goes through it,
/// so a seeded run repeats exactly.
/// </summary>
public static class Random
{
    private static uint _x, _y, _z, _w;

    static Random() => InitState(Environment.TickCount);

    public static int Seed { get; private set; }

    public static void InitState(int seed)
    {
        Seed = seed;
        // Seeding as a Mersenne-style LCG so that nearby seeds give unrelated streams.
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
        if ((_x | _y | _z | _w) == 0) _w = 1;
        for (int i = 0; i < 8; i++) NextUInt();
    }

    public static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>Uniform in [min, max): the upper bound is excluded; returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive == minInclusive) return minInclusive;
        if (maxExclusive < minInclusive)
        {
            // Same convention as the reference engine: the bounds swap, the (new) lower bound is excluded.
            var span = (uint)(minInclusive - maxExclusive);
            return minInclusive - (int)(((ulong)NextUInt() * span) >> 32);
        }
        var range = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(((ulong)NextUInt() * range) >> 32);
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = value * MathF.PI * 2f;
            var r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var a = value * MathF.PI * 2f;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }
}
