using Game.Level;
using EngineRandom = Hordekeep.Engine.Random;

namespace Game.UI;

/// <summary>
/// The screens' own random source: generated standings, confetti and flying coins draw from it, so the
/// battle's seeded stream (and a seeded run's result) does not depend on what the screens showed.
/// It follows the run's seed and starts again with each level's stream (from a seed of its own), so a seeded run
/// still repeats exactly.
/// </summary>
public static class ScreenRandom
{
    private static System.Random? _random;
    private static (int run, string stream, int play) _key;

    private static System.Random Source
    {
        get
        {
            // Started again with the run and with each level, so a level's screens (the standings after a win)
            // are the same however the level was reached, and in its replay.
            var key = (EngineRandom.RunSeed, EngineRandom.StreamName, EngineRandom.StreamPlay);
            if (_random is null || key != _key)
            {
                _key = key;
                int seed = key.Item2.Length == 0 ? unchecked(key.Item1 * 31 + 0x5C3E) : EngineRandom.StreamSeed(key.Item1, "screens of " + key.Item2, key.Item3);
                _random = new System.Random(seed);
            }
            return _random;
        }
    }

    /// <summary>An integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)Source.NextDouble() * (maxInclusive - minInclusive);

    public static string FlagName(FlagsObject flags) => flags.flags.Count == 0 ? "" : flags.flags[Range(0, flags.flags.Count)].FlagName;

    public static string Name(NamesDictionary names) => names.names.Count == 0 ? "Rival" : names.names[Range(0, names.names.Count)];
}
