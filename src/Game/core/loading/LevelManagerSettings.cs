/*
 * Turns the level list in a JSON file or text into checked settings and answers which bonus levels
 * are in use. Load and Parse differ only in their source; both pass the root element to Read,
 * which fills the fields, has Bonus build the two bonus lists, and ends with Validate. Default
 * keeps one shared instance that LevelManager falls back on when it has no settings of its own.
 * The checks protect the index arithmetic in LevelManager, so a change to either side has to be
 * matched in the other.
 */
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

    /// <summary>
    /// Stays null when Load throws, so the next use of Default tries the file again.
    /// </summary>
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
        var reader = new ContentReader(path);
        // The document must stay open until Read returns, because its elements cannot be read
        // after disposal.
        using var doc = reader.Parse(path);
        return Read(reader, doc.RootElement);
    }

    public static LevelManagerSettings Parse(string json, string source = "level settings")
    {
        var reader = new ContentReader(source);
        using var doc = reader.ParseText(json);
        return Read(reader, doc.RootElement);
    }

    private static LevelManagerSettings Read(ContentReader r, JsonElement root)
    {
        r.Object(root, "file");
        var settings = new LevelManagerSettings();
        int i = 0;
        foreach (var level in r.Array(root, "levels", "file"))
        {
            var entry = ContentReader.Label("levels", i++, null);
            if (level.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(level.GetString()))
                throw r.Fail(entry, "has no scene name");
            settings.levels.Add(level.GetString()!);
        }
        // Tested before levelsRange is read, so an empty list is reported as such and not as a bad
        // range.
        if (settings.levels.Count == 0) throw r.Fail("levels", "\"levels\" is empty");
        var range = r.Required(root, "levelsRange", "file");
        settings.levelsRange = new LevelsRange(r.Int(range, "x", "levelsRange"), r.Int(range, "y", "levelsRange"));
        // A missing key gives 3, the same default as the field; a key that is present goes through
        // r.Int.
        settings.worldsCount = r.Optional(root, "worldsCount", out _) ? r.Int(root, "worldsCount", "file") : 3;
        settings.bonusLevels = Bonus(r, root, "bonusLevels");
        settings.newBonusLevels = Bonus(r, root, "newBonusLevels");
        // Runs once everything is filled, since the range and the bonus names are checked against
        // the full level list.
        settings.Validate(r.File);
        return settings;
    }

    /// <summary>Rejects settings the level loop cannot run on, naming what is wrong.</summary>
    public void Validate(string source = "level settings")
    {
        if (levels.Count == 0) throw new ContentException(source, "levels", "\"levels\" is empty");
        int blank = levels.FindIndex(string.IsNullOrWhiteSpace);
        if (blank >= 0) throw new ContentException(source, $"levels[{blank}]", "has no scene name");
        // LevelManager finds its place by looking up the scene name, which yields the first match.
        // With A, B, A, winning the third level would be taken for index 0 and lead to index 1
        // again. The error names the first of the two entries, here levels[0].
        int twice = levels.FindIndex(l => levels.IndexOf(l) != levels.LastIndexOf(l));
        if (twice >= 0) throw new ContentException(source, $"levels[{twice}] \"{levels[twice]}\"", "is listed twice");
        var (x, y) = levelsRange;
        // Both ends are included, so y may be at most Count - 1; x equal to y is allowed and
        // repeats one level. With ten levels and (1, 9), a win at index 9 gives 10, which is past
        // y, and the loop goes back to 1.
        if (x < 0 || y >= levels.Count || x > y)
            throw new ContentException(source, "levelsRange", $"\"levelsRange\" ({x}, {y}) is not a range within the {levels.Count} levels");
        // World numbers run from 0 to worldsCount - 1 and wrap to 0.
        if (worldsCount < 1) throw new ContentException(source, "worldsCount", $"\"worldsCount\" must be at least 1, not {worldsCount}");
        // Both lists need an entry, because the remote setting decides at run time which one is
        // picked from.
        foreach (var (name, list) in new[] { ("bonusLevels", bonusLevels), ("newBonusLevels", newBonusLevels) })
        {
            if (list.Count == 0) throw new ContentException(source, name, $"\"{name}\" is empty");
            if (list.Exists(l => string.IsNullOrWhiteSpace(l.LevelName)))
                throw new ContentException(source, name, $"\"{name}\" holds a level without a scene name");
        }
        // A win in a scene known as a bonus level does not count, so a regular level listed here
        // could stop the player's progress. The same scene may appear in both bonus lists.
        foreach (var (name, list) in new[] { ("bonusLevels", bonusLevels), ("newBonusLevels", newBonusLevels) })
            if (list.Find(l => levels.Contains(l.LevelName)) is { } both)
                throw new ContentException(source, name, $"\"{both.LevelName}\" is a regular level too");
    }

    private static List<LevelObject> Bonus(ContentReader r, JsonElement root, string list)
    {
        var result = new List<LevelObject>();
        int i = 0;
        foreach (var e in r.Array(root, list, "file"))
        {
            var entry = ContentReader.Label(list, i++, null);
            r.Object(e, entry);
            // A missing name or one that is not a string becomes empty instead of failing here;
            // Validate rejects it after both lists are read.
            string name = r.Optional(e, "LevelName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
            var preview = new LevelPreviewStyle();
            if (r.Optional(e, "preview", out var p))
            {
                r.Object(p, entry + " preview");
                // Each key is optional on its own; those left out keep the defaults of
                // LevelPreviewStyle.
                if (r.Optional(p, "sky", out _)) preview.sky = r.String(p, "sky", entry + " preview");
                if (r.Optional(p, "ground", out _)) preview.ground = r.String(p, "ground", entry + " preview");
                if (r.Optional(p, "accent", out _)) preview.accent = r.String(p, "accent", entry + " preview");
                if (r.Optional(p, "motif", out _)) preview.motif = r.String(p, "motif", entry + " preview");
            }
            // The picture is painted while loading, for the entries of both lists, so the first
            // use of Default pays for them all.
            result.Add(new LevelObject
            {
                LevelName = name,
                LevelPreviewVideo = r.Optional(e, "LevelPreviewVideo", out _) ? r.String(e, "LevelPreviewVideo", entry) : null,
                LevelPreviewSprite = LevelPreviewPainter.Paint(name.Length > 0 ? name : "Bonus", preview),
            });
        }
        return result;
    }
}
