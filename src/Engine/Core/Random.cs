using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>The whole state of the engine's random source, to set aside and put back (a stream of its own).</summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W);

/// <summary>
/// The engine's one source of randomness (xorshift128). Every draw in the simulation goes through it,
/// so a seeded run repeats exactly. A run has one seed (<see cref="BeginRun"/>); each level then draws
/// from a stream of its own (<see cref="BeginStream"/>), derived from that seed, the level's name and how
/// often it was played in this run, so one seed plays one level the same way however it is reached.
/// </summary>
public static class Random
{
    private static uint _x, _y, _z, _w;
    private static readonly Dictionary<string, int> Plays = new(StringComparer.Ordinal);

    static Random() => BeginRun(Environment.TickCount);

    /// <summary>The seed the stream drawn from now was started with.</summary>
    public static int Seed { get; private set; }

    /// <summary>The run's seed, from which every stream of the run is derived.</summary>
    public static int RunSeed { get; private set; }

    /// <summary>The name of the stream drawn from now ("" for the run's own stream).</summary>
    public static string StreamName { get; private set; } = "";

    /// <summary>How many times the current stream was begun in this run, this time included (0 for the run's own).</summary>
    public static int StreamPlay { get; private set; }

    /// <summary>Starts a run: its seed, its own stream, and no stream begun yet.</summary>
    public static void BeginRun(int seed)
    {
        RunSeed = seed;
        Plays.Clear();
        StreamName = "";
        StreamPlay = 0;
        InitState(seed);
    }

    /// <summary>
    /// Starts drawing from the stream named <paramref name="name"/> (a level): seeded from the run's seed,
    /// the name and how many times it was begun in this run; returns that count (1 the first time).
    /// </summary>
    public static int BeginStream(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Plays.TryGetValue(name, out var before);
        int play = before + 1;
        Plays[name] = play;
        InitState(StreamSeed(RunSeed, name, play));
        StreamName = name;
        StreamPlay = play;
        return play;
    }

    /// <summary>How many times the stream <paramref name="name"/> was begun in this run.</summary>
    public static int Played(string name) => Plays.TryGetValue(name, out var n) ? n : 0;

    /// <summary>Counts the stream <paramref name="name"/> as begun <paramref name="times"/> times (a replay of a later play).</summary>
    public static void SetPlayed(string name, int times)
    {
        ArgumentNullException.ThrowIfNull(name);
        Plays[name] = Math.Max(0, times);
    }

    /// <summary>The seed of the stream <paramref name="name"/> at its <paramref name="play"/>th beginning in a run of <paramref name="runSeed"/>.</summary>
    public static int StreamSeed(int runSeed, string name, int play)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the name's characters: stable across processes and machines, unlike string hashes.
        uint h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ (c & 0xFFu)) * 16777619u;
            h = (h ^ (uint)(c >> 8)) * 16777619u;
        }
        ulong mixed = ((ulong)(uint)runSeed << 32 | h) ^ ((ulong)(uint)play * 0x9E3779B97F4A7C15ul);
        // The finaliser of SplitMix64, so nearby seeds and plays give unrelated streams.
        mixed = (mixed ^ (mixed >> 30)) * 0xBF58476D1CE4E5B9ul;
        mixed = (mixed ^ (mixed >> 27)) * 0x94D049BB133111EBul;
        mixed ^= mixed >> 31;
        return unchecked((int)(uint)mixed);
    }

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

    /// <summary>The generator's state: a part that keeps a stream of its own swaps it in and out.</summary>
    public static RandomState state
    {
        get => new(_x, _y, _z, _w);
        set
        {
            (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
            if ((_x | _y | _z | _w) == 0) _w = 1;
        }
    }

    /// <summary>The state a stream seeded with <paramref name="seed"/> starts in; the current stream is left as it was.</summary>
    public static RandomState StateFor(int seed)
    {
        var outer = state;
        var seedBefore = Seed;
        InitState(seed);
        var own = state;
        state = outer;
        Seed = seedBefore;
        return own;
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
