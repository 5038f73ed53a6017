namespace Core.Data;

/// <summary>
/// The most entries each content list may hold. A list past its bound is refused when it is read (naming the file
/// and the entry), rather than read whole: a damaged or hostile file of tens of thousands of entries would
/// otherwise cost seconds and gigabytes before the game could start. Each list has its own setting.
/// </summary>
public static class ContentLimits
{
    /// <summary>The bound of a list not named below.</summary>
    public const int DefaultMaxEntries = 10_000;

    private static readonly Dictionary<string, int> Defaults = new(StringComparer.Ordinal)
    {
        ["levels"] = 1_000,
        ["bonusLevels"] = 200,
        ["newBonusLevels"] = 200,
        ["names"] = 10_000,
        ["flags"] = 1_000,
        ["colors"] = 64,
        ["skins"] = 1_000,
        ["hats"] = 1_000,
        ["models"] = 1_000,
        ["castles"] = 1_000,
        ["stats"] = 10_000,
        ["cannons"] = 1_000,
        ["BotStats"] = 1_000,
        ["botStats"] = 1_000,
        ["leaders"] = 64,
        ["obstacles"] = 4_096,
        ["decor"] = 4_096,
        ["pickups"] = 4_096,
        ["fences"] = 1_024,
        ["traps"] = 1_024,
        ["scenes"] = 256,
    };

    private static readonly Dictionary<string, int> Limits = new(Defaults, StringComparer.Ordinal);

    /// <summary>The most entries the list <paramref name="list"/> may hold.</summary>
    public static int MaxEntries(string list) => Limits.GetValueOrDefault(list, DefaultMaxEntries);

    /// <summary>The built-in bound of <paramref name="list"/>, whatever an earlier run of this process set.</summary>
    public static int BuiltIn(string list) => Defaults.GetValueOrDefault(list, DefaultMaxEntries);

    /// <summary>Sets the bound of one list (a setting of the build or of a test).</summary>
    public static void SetMaxEntries(string list, int maxEntries)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxEntries);
        Limits[list] = maxEntries;
    }

    /// <summary>Every list back at its built-in bound.</summary>
    public static void Reset()
    {
        Limits.Clear();
        foreach (var (list, max) in Defaults) Limits[list] = max;
    }
}
