using Game.Level;
using EngineRandom = Hordekeep.Engine.Random;

namespace Game.UI;

/// <summary>
/// The screens' own random source: generated standings, confetti and flying coins draw from it, so the
/// battle's seeded stream (and a seeded run's result) does not depend on what the screens showed.
/// It follows the run's seed (not a level's stream, which starts again with each level), so a seeded run still
/// repeats exactly.
/// </summary>
public static class ScreenRandom
{
    private static System.Random? _random;
    private static int _seed;

    private static System.Random Source
    {
        get
        {
            if (_random is null || _seed != EngineRandom.RunSeed)
            {
                _seed = EngineRandom.RunSeed;
                _random = new System.Random(unchecked(_seed * 31 + 0x5C3E));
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
