/*
 * Loads bot settings from JSON and answers which apply to a given bot in a given scene. Load finds
 * and caches the file, Parse turns its text into plain objects through ContentReader, and Stats
 * reads one block of values. Find then searches by scene name and bot colour and falls back to
 * DefaultStats. The cached object is static and Find returns its inner objects uncopied, so a
 * change to one is seen by later callers.
 */
using System.Text.Json;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// "BotsSettings": the default bot settings and the per-level, per-colour ones, read from
/// content/data/bots_settings.json.
/// </summary>
public sealed class BotsStatsObject
{
    public const string AssetName = "BotsSettings";
    public const string FileName = "bots_settings.json";

    public BotStats DefaultStats = new();
    public List<BotsStatsArray> BotStats = new();

    private static BotsStatsObject? _loaded;
    private static string? _loadedFrom;

    /// <summary>The settings of the content folder, read once per content path; defaults when the file is missing.</summary>
    public static BotsStatsObject Load()
    {
        var path = Path.Combine(Application.contentPath, "data", FileName);
        // The cache holds for one path; a changed content path makes the next call read again.
        if (_loaded is not null && _loadedFrom == path) return _loaded;
        _loadedFrom = path;
        if (!File.Exists(path))
        {
            Log.Warning($"{AssetName}: {path} is missing; every bot takes the default settings");
            // The defaults are cached like a real file, so the warning is not repeated for this
            // path, and a file added later goes unread while the path stays the same.
            return _loaded = new BotsStatsObject();
        }
        return _loaded = Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads the settings text; <paramref name="source"/> names it in the error.</summary>
    public static BotsStatsObject Parse(string json, string source)
    {
        var r = new ContentReader(source);
        using var doc = r.ParseText(json);
        var root = r.Object(doc.RootElement, "file");
        var result = new BotsStatsObject();
        // Without this block, DefaultStats keeps the values written in the BotStats class.
        if (r.Optional(root, "DefaultStats", out var defaults)) result.DefaultStats = Stats(r, defaults, "DefaultStats");
        if (!r.Optional(root, "BotStats", out _)) return result;
        int g = 0;
        foreach (var group in r.Array(root, "BotStats", "file"))
        {
            // The label carries just the index at first, because the name is not read yet and
            // reading it may itself need a place to report.
            var at = ContentReader.Label("BotStats", g++, null);
            r.Object(group, at);
            var level = new BotsStatsArray { LevelName = r.String(group, "LevelName", at) };
            // The index was already advanced above, so g - 1 names the same group: the first has
            // index 0 while g is 1.
            at = ContentReader.Label("BotStats", g - 1, level.LevelName);
            int i = 0;
            // A group without this list is still added, empty, and its bots end up with the
            // defaults in Find.
            if (r.Optional(group, "botStats", out _))
            {
                foreach (var e in r.Array(group, "botStats", at))
                {
                    var where = $"{at} botStats[{i++}]";
                    r.Object(e, where);
                    var element = new BotStatsElement
                    {
                        BotID = r.Enum<BotsEnum>(e, "BotID", where),
                        UseDefaultParameters = r.Bool(e, "UseDefaultParameters", where, false),
                    };
                    // An element without this block keeps a fresh BotStats, that is the class's
                    // values and not the file's DefaultStats; UseDefaultParameters is what selects
                    // those.
                    if (r.Optional(e, "BotStats", out var stats)) element.BotStats = Stats(r, stats, where);
                    level.botStats.Add(element);
                }
            }
            result.BotStats.Add(level);
        }
        return result;
    }

    /// <summary>
    /// The type is written Battle.BotStats because plain BotStats names the list field in this
    /// class.
    /// </summary>
    private static Battle.BotStats Stats(ContentReader r, JsonElement e, string at)
    {
        r.Object(e, at);
        // A fresh object supplies the fallback for each missing value. An element that omits
        // CastleCaptureProbability gets 70 even where the file's DefaultStats says 40.
        var d = new Battle.BotStats();
        // Percentages are read with the bounds 0 and 100, while the two start values below have a
        // lower bound of 0 alone.
        int Percent(string name, int fallback) => r.IntOr(e, name, at, fallback, 0, 100);
        return new Battle.BotStats
        {
            CastleCaptureProbability = Percent(nameof(Battle.BotStats.CastleCaptureProbability), d.CastleCaptureProbability),
            PlayerCastleCaptureProbability = Percent(nameof(Battle.BotStats.PlayerCastleCaptureProbability), d.PlayerCastleCaptureProbability),
            BotCastleCaptureProbability = Percent(nameof(Battle.BotStats.BotCastleCaptureProbability), d.BotCastleCaptureProbability),
            NeutralCastleCaptureProbability = Percent(nameof(Battle.BotStats.NeutralCastleCaptureProbability), d.NeutralCastleCaptureProbability),
            KingHuntPropability = Percent(nameof(Battle.BotStats.KingHuntPropability), d.KingHuntPropability),
            PlayerKingHuntProbability = Percent(nameof(Battle.BotStats.PlayerKingHuntProbability), d.PlayerKingHuntProbability),
            BotKingHuntProbability = Percent(nameof(Battle.BotStats.BotKingHuntProbability), d.BotKingHuntProbability),
            IgnoreDefaultDeathConditions = r.Bool(e, nameof(Battle.BotStats.IgnoreDefaultDeathConditions), at, d.IgnoreDefaultDeathConditions),
            DontMove = r.Bool(e, nameof(Battle.BotStats.DontMove), at, d.DontMove),
            StartHP = r.IntOr(e, nameof(Battle.BotStats.StartHP), at, d.StartHP, 0),
            StartSlavesCount = r.IntOr(e, nameof(Battle.BotStats.StartSlavesCount), at, d.StartSlavesCount, 0),
        };
    }

    /// <summary>The settings of bot <paramref name="id"/> in scene <paramref name="levelName"/>: the first matching element decides, else the defaults.</summary>
    public BotStats Find(string levelName, BotsEnum id)
    {
        for (int g = 0; g < BotStats.Count; g++)
        {
            var group = BotStats[g];
            // The scene name must match exactly. A matching group without this bot does not end
            // the search, so a later group of the same name can still supply it.
            if (group.LevelName != levelName) continue;
            for (int i = 0; i < group.botStats.Count; i++)
            {
                var e = group.botStats[i];
                if (e.BotID == id) return e.UseDefaultParameters ? DefaultStats : e.BotStats;
            }
        }
        return DefaultStats;
    }

    /// <summary>True when scene <paramref name="levelName"/> has an element for <paramref name="id"/>.</summary>
    public bool Has(string levelName, BotsEnum id)
    {
        // An element with UseDefaultParameters counts here too, so true does not mean that Find
        // returns settings other than the defaults.
        foreach (var group in BotStats)
            if (group.LevelName == levelName && group.botStats.Exists(e => e.BotID == id)) return true;
        return false;
    }
}
