using System.Reflection;
using Core.Data;

namespace Hordekeep.App;

/// <summary>
/// The most entries each content list may hold ("Content:NewBonusLevels 200"): a list past its bound is refused
/// when the content is read, naming the file and the list, instead of costing seconds and gigabytes first.
/// Each setting starts at the game's own bound for that list.
/// </summary>
public sealed class ContentSettings
{
    /// <summary>The largest bound a list may be given.</summary>
    internal const int MaxBound = 1_000_000;

    public int Levels { get; set; } = ContentLimits.BuiltIn("levels");
    public int BonusLevels { get; set; } = ContentLimits.BuiltIn("bonusLevels");
    public int NewBonusLevels { get; set; } = ContentLimits.BuiltIn("newBonusLevels");
    public int Names { get; set; } = ContentLimits.BuiltIn("names");
    public int Flags { get; set; } = ContentLimits.BuiltIn("flags");
    public int Colors { get; set; } = ContentLimits.BuiltIn("colors");
    public int Skins { get; set; } = ContentLimits.BuiltIn("skins");
    public int Hats { get; set; } = ContentLimits.BuiltIn("hats");
    public int Models { get; set; } = ContentLimits.BuiltIn("models");
    public int Castles { get; set; } = ContentLimits.BuiltIn("castles");
    public int Stats { get; set; } = ContentLimits.BuiltIn("stats");
    public int Cannons { get; set; } = ContentLimits.BuiltIn("cannons");
    public int BotStats { get; set; } = ContentLimits.BuiltIn("botStats");
    public int Leaders { get; set; } = ContentLimits.BuiltIn("leaders");
    public int Obstacles { get; set; } = ContentLimits.BuiltIn("obstacles");
    public int Decor { get; set; } = ContentLimits.BuiltIn("decor");
    public int Pickups { get; set; } = ContentLimits.BuiltIn("pickups");
    public int Fences { get; set; } = ContentLimits.BuiltIn("fences");
    public int Traps { get; set; } = ContentLimits.BuiltIn("traps");
    public int Scenes { get; set; } = ContentLimits.BuiltIn("scenes");

    /// <summary>The settings' names, for their range check ("Content:Levels").</summary>
    internal static IEnumerable<string> Keys => Bounds.Select(p => "Content:" + p.Name);

    private static PropertyInfo[] Bounds => typeof(ContentSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Hands every bound to the content reader; the list keeps the name it has in the files ("newBonusLevels").</summary>
    internal void Apply()
    {
        foreach (var p in Bounds)
        {
            var bound = (int)p.GetValue(this)!;
            var list = char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
            ContentLimits.SetMaxEntries(list, bound);
            // The bot settings' file names its list with a capital.
            if (list == "botStats") ContentLimits.SetMaxEntries("BotStats", bound);
        }
    }
}
