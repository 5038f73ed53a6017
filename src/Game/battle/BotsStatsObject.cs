using System.Text.Json;
using System.Text.Json.Serialization;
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

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>The settings of the content folder, read once per content path; defaults when the file is missing.</summary>
    public static BotsStatsObject Load()
    {
        var path = Path.Combine(Application.contentPath, "data", FileName);
        if (_loaded is not null && _loadedFrom == path) return _loaded;
        _loadedFrom = path;
        if (!File.Exists(path))
        {
            Log.Warning($"{AssetName}: {path} is missing; every bot takes the default settings");
            return _loaded = new BotsStatsObject();
        }
        return _loaded = Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads the settings text; <paramref name="source"/> names it in the error.</summary>
    public static BotsStatsObject Parse(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<BotsStatsObject>(json, Options) ?? throw new InvalidDataException($"{source}: empty bot settings");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: bad bot settings: {e.Message}", e);
        }
    }

    /// <summary>The settings of bot <paramref name="id"/> in scene <paramref name="levelName"/>: the first matching element decides, else the defaults.</summary>
    public BotStats Find(string levelName, BotsEnum id)
    {
        for (int g = 0; g < BotStats.Count; g++)
        {
            var group = BotStats[g];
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
        foreach (var group in BotStats)
            if (group.LevelName == levelName && group.botStats.Exists(e => e.BotID == id)) return true;
        return false;
    }
}
