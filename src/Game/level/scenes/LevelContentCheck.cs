using Core.Data;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// Reads the level list and every level file it names, with the references between them: each scene of the
/// regular and bonus lists has a file, and the bot settings name only scenes that exist. The app runs it before
/// anything is played, so damaged content stops the start with the file and the entry named.
/// </summary>
public static class LevelContentCheck
{
    /// <summary>
    /// The levels of the content folder, in list order (regular, then bonus), each read and checked. The level
    /// named <paramref name="opening"/> (the one the editor opens) must have a file, but its own faults do not stop
    /// the check: the editor shows them, so the designer can mend the file there.
    /// </summary>
    public static IReadOnlyList<LevelSceneData> ReadAll(string? opening = null)
    {
        // The pieces' kinds and models first: every level file is read against them.
        _ = PieceCatalog.Default;
        var listFile = Path.Combine(Application.contentPath, LevelManagerSettings.ContentFile);
        var settings = LevelManagerSettings.Load(listFile);
        var scenes = new List<(string name, string entry)>();
        for (int i = 0; i < settings.levels.Count; i++) scenes.Add((settings.levels[i], ContentReader.Label("levels", i, settings.levels[i])));
        foreach (var (list, name) in new[] { (settings.bonusLevels, "bonusLevels"), (settings.newBonusLevels, "newBonusLevels") })
            for (int i = 0; i < list.Count; i++) scenes.Add((list[i].LevelName, ContentReader.Label(name, i, list[i].LevelName)));

        var levels = new List<LevelSceneData>();
        var read = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, entry) in scenes)
        {
            if (!LevelSceneReader.Exists(name))
                throw new ContentException(listFile, entry, $"names a scene with no file {Path.Combine("scenes", name + ".json")}");
            if (!read.Add(name)) continue;
            LevelSceneData level;
            try { level = LevelSceneReader.Load(name); }
            catch (ContentException) when (name == opening) { continue; }
            if (level.name != name) throw new ContentException(level.file, "name", $"is \"{level.name}\", but the file is listed as \"{name}\"");
            levels.Add(level);
        }

        var botsFile = Path.Combine(Application.contentPath, "data", BotsStatsObject.FileName);
        var bots = BotsStatsObject.Load();
        for (int i = 0; i < bots.BotStats.Count; i++)
        {
            var group = bots.BotStats[i];
            if (!read.Contains(group.LevelName))
                throw new ContentException(botsFile, ContentReader.Label("BotStats", i, group.LevelName), "names a scene that is in no level list");
        }
        return levels;
    }
}
