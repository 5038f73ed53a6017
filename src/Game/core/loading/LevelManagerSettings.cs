using System.Text.Json;
using Core.Managers;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// The level list shared by the menu and every level: regular levels (index 0 is the tutorial), the loop
/// over <see cref="levelsRange"/>, the two bonus-level lists and the number of worlds.
/// Authored in content/data/levels.json.
/// </summary>
public sealed class LevelManagerSettings
{
    public const string ContentFile = "data/levels.json";

    private static LevelManagerSettings? _default;

    public List<string> levels = new();
    public List<LevelObject> bonusLevels = new();
    public List<LevelObject> newBonusLevels = new();
    public LevelsRange levelsRange;
    public int worldsCount = 3;

    /// <summary>The settings of the content folder, read once.</summary>
    public static LevelManagerSettings Default =>
        _default ??= Load(Path.Combine(Application.contentPath, ContentFile));

    /// <summary>Replaces the shared settings (tests and tools); null reads the content file again on next use.</summary>
    public static void SetDefault(LevelManagerSettings? settings) => _default = settings;

    /// <summary>
    /// The new list when the remote "better_bonus_levels" is true or cannot be read; the old one when a
    /// loaded configuration says false or lacks the key.
    /// </summary>
    public List<LevelObject> GetBonusLevels() => TunerSettings.BetterBonusLevels() ? newBonusLevels : bonusLevels;

    /// <summary>Whether <paramref name="sceneName"/> is one of the bonus levels of either list.</summary>
    public bool IsBonusLevelName(string sceneName) =>
        bonusLevels.Exists(l => l.LevelName == sceneName) || newBonusLevels.Exists(l => l.LevelName == sceneName);

    public static LevelManagerSettings Load(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Level settings \"{path}\" cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    public static LevelManagerSettings Parse(string json, string source = "level settings")
    {
        SettingsFile file;
        try
        {
            file = JsonSerializer.Deserialize<SettingsFile>(json, Options)
                ?? throw new InvalidDataException($"{source}: the file holds null");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }

        var settings = new LevelManagerSettings
        {
            levels = file.levels ?? new(),
            levelsRange = file.levelsRange,
            worldsCount = file.worldsCount,
            bonusLevels = Bonus(file.bonusLevels),
            newBonusLevels = Bonus(file.newBonusLevels),
        };
        settings.Validate(source);
        return settings;
    }

    /// <summary>Rejects settings the level loop cannot run on, naming what is wrong.</summary>
    public void Validate(string source = "level settings")
    {
        if (levels.Count == 0) throw new InvalidDataException($"{source}: \"levels\" is empty");
        int blank = levels.FindIndex(string.IsNullOrWhiteSpace);
        if (blank >= 0) throw new InvalidDataException($"{source}: levels[{blank}] has no scene name");
        var (x, y) = levelsRange;
        if (x < 0 || y >= levels.Count || x > y)
            throw new InvalidDataException($"{source}: \"levelsRange\" ({x}, {y}) is not a range within the {levels.Count} levels");
        if (worldsCount < 1) throw new InvalidDataException($"{source}: \"worldsCount\" must be at least 1, not {worldsCount}");
        foreach (var (name, list) in new[] { ("bonusLevels", bonusLevels), ("newBonusLevels", newBonusLevels) })
        {
            if (list.Count == 0) throw new InvalidDataException($"{source}: \"{name}\" is empty");
            if (list.Exists(l => string.IsNullOrWhiteSpace(l.LevelName)))
                throw new InvalidDataException($"{source}: \"{name}\" holds a level without a scene name");
        }
    }

    private static List<LevelObject> Bonus(List<BonusEntry>? entries) =>
        (entries ?? new()).Where(e => e is not null).Select(e => new LevelObject
        {
            LevelName = e.LevelName ?? "",
            LevelPreviewVideo = e.LevelPreviewVideo,
            LevelPreviewSprite = LevelPreviewPainter.Paint(e.LevelName ?? "Bonus", e.preview ?? new LevelPreviewStyle()),
        }).ToList();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Read through properties: the file's members are only ever set by the serialiser.
    private sealed class SettingsFile
    {
        public List<string>? levels { get; set; }
        public LevelsRange levelsRange { get; set; }
        public int worldsCount { get; set; } = 3;
        public List<BonusEntry>? bonusLevels { get; set; }
        public List<BonusEntry>? newBonusLevels { get; set; }
    }

    private sealed class BonusEntry
    {
        public string? LevelName { get; set; }
        public string? LevelPreviewVideo { get; set; }
        public LevelPreviewStyle? preview { get; set; }
    }
}
