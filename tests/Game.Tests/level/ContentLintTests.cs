/*
 * Reads the shipped content as a whole and proves that the checks on it catch broken references.
 * One test loads the data files and then builds and starts each listed level; two others look at
 * the pixels of painted flags. The broken-reference cases copy the content folder to a temporary
 * place, change one JSON value there, and expect the reading to stop with a ContentException that
 * names the file and the entry. They drop the cached level settings before and after, because
 * those are shared between tests.
 */
using System.Text.Json.Nodes;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level;

/// <summary>Every file under content/ as shipped: it reads, its references resolve and every level builds.</summary>
public sealed class ContentLintTests : LevelTest
{
    /// <summary>
    /// Goes from cheap to costly: the data files are read first, then the level files, and only
    /// then is each scene built and run until its gameplay manager reports that it is ready.
    /// </summary>
    [Fact]
    public void All_shipped_content_reads_and_every_level_builds_with_its_references_resolved()
    {
        var content = GameContent.Load(ContentFixture.ContentPath);
        Assert.NotEmpty(content.CastleStats);
        _ = NamesDictionary.Load();
        _ = FlagsObject.Load();
        var levels = LevelContentCheck.ReadAll();

        var settings = LevelManagerSettings.Default;
        var scenes = settings.levels.Concat(settings.bonusLevels.Select(b => b.LevelName)).Concat(settings.newBonusLevels.Select(b => b.LevelName));
        // A scene may stand in more than one list, so repeats are removed. The order counts as
        // well: regular levels, bonus levels, then new bonus levels.
        Assert.Equal(scenes.Distinct(), levels.Select(l => l.name));
        foreach (var level in levels)
        {
            // Building resolves what reading cannot: castle stats, skins, hats, bosses' settings, cannon models.
            SceneManager.LoadSceneImmediate(level.name);
            Assert.True(Host.RunUntil(() => GameplayManager.Instance is { } g && g.IsInitialized(), 30), $"{level.name} did not start");
            // Compares the castles registered in the running scene with those in the file, so a
            // castle lost while building is noticed.
            Assert.Equal(level.castles.Count, GameManager.Instance!.entitiesHandler!.castles.Count);
            // The bonus mark is held twice, in the level file and in the level lists, and the two
            // must agree.
            Assert.Equal(level.settings.isBonusLevel, settings.IsBonusLevelName(level.name));
        }
    }

    [Fact]
    public void Every_shipped_flag_shows_more_than_one_colour()
    {
        // A one-colour field (white, for a flag that needs its disc) reads as a blank tile in the standings.
        foreach (var flag in FlagsObject.Load().flags)
        {
            // Reading the sprite's texture gives the flag as it is really painted, so two listed
            // colours where one hides the other are caught too.
            var tex = flag.FlagSprite!.texture!;
            var colours = new HashSet<Color>();
            // Samples every fourth pixel and keeps 4 pixels away from the edges, so a differing
            // border alone does not count as a second colour.
            for (int y = 4; y < tex.height - 4; y += 4)
                for (int x = 4; x < tex.width - 4; x += 4)
                    colours.Add(tex.GetPixel(x, y));
            Assert.True(colours.Count > 1, $"{flag.FlagName} paints as one plain colour");
        }
    }

    /// <summary>
    /// Uses a different colour for each part, so a single pixel tells which part was painted on top
    /// at that place. Row 0 is the top of the flag.
    /// </summary>
    [Fact]
    public void A_flag_paints_its_canton_top_left_and_its_disc_in_the_middle_over_the_stripes()
    {
        var flags = FlagsObject.Parse("""
            {"flags":[{"FlagName":"F","stripes":"h","canton":"#0000FF","disc":"#00FF00","colors":["#FF0000","#FFFFFF"]}]}
            """, "test");
        var tex = flags.flags[0].FlagSprite!.texture!;
        var (w, h) = (tex.width, tex.height);
        Assert.Equal(Color.Html("#0000FF"), tex.GetPixel(w / 10, h / 8));        // the canton's corner
        Assert.Equal(Color.Html("#00FF00"), tex.GetPixel(w / 2, h / 2));         // the disc
        Assert.Equal(Color.Html("#FF0000"), tex.GetPixel(w * 9 / 10, h / 8));    // the first stripe beside the canton
        // The same column as the canton sample but near the bottom, which shows that the canton
        // ends before the last stripe.
        Assert.Equal(Color.Html("#FFFFFF"), tex.GetPixel(w / 10, h * 7 / 8));    // the last stripe below it
        // A colour must be written in hex form; the word "blue" is refused when the file is
        // parsed.
        Assert.Throws<ContentException>(() => FlagsObject.Parse("""{"flags":[{"FlagName":"F","canton":"blue","colors":["#FF0000"]}]}""", "test"));
    }

    /// <summary>
    /// Each row holds the file to change, the start of the entry name expected in the error, the
    /// change itself and a piece of the expected message. The changes rely on positions in the
    /// shipped files, such as the first flag being "USA", so reordering those files means updating
    /// the rows.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string> BrokenReferences => new()
    {
        { "data/levels.json", "levels[2]", d => d["levels"]![2] = "Level_2b", "names a scene with no file" },
        { "data/levels.json", "levelsRange", d => d["levelsRange"]!["y"] = 40, "is not a range within" },
        { "data/levels.json", "worldsCount", d => d["worldsCount"] = 0, "must be at least 1" },
        { "data/levels.json", "bonusLevels[0]", d => d["bonusLevels"]![0]!["LevelName"] = "Bonus_Nowhere", "names a scene with no file" },
        { "data/bots_settings.json", "BotStats[0]", d => d["BotStats"]![0]!["LevelName"] = "Level_99", "names a scene that is in no level list" },
        { "data/bots_settings.json", "BotStats[0]", d => d["BotStats"]![0]!["botStats"]![0]!["BotID"] = "Pink", "\"BotID\" is \"Pink\", not one of" },
        { "data/bots_settings.json", "DefaultStats", d => d["DefaultStats"]!["KingHuntPropability"] = 130, "\"KingHuntPropability\" is 130" },
        { "data/flags.json", "flags[0] \"USA\" colors[1]", d => d["flags"]![0]!["colors"]![1] = "white", "must be a colour" },
    };

    [Theory]
    [MemberData(nameof(BrokenReferences))]
    public void A_broken_reference_between_files_stops_the_check_naming_the_file_and_the_entry(string file, string entry, Action<JsonNode> breakIt, string what)
    {
        // Each case works on its own copy, so the shipped files stay as they are and cases cannot
        // affect each other.
        var root = CopyAll();
        try
        {
            var path = Path.Combine(root, file);
            var doc = JsonNode.Parse(File.ReadAllText(path))!;
            breakIt(doc);
            File.WriteAllText(path, doc.ToJsonString());
            Application.contentPath = root;
            // Drops the settings cached from an earlier test; otherwise the check could use the
            // old level lists instead of the changed copy.
            LevelManagerSettings.SetDefault(null);

            // Flags and bot settings are parsed before the levels, and the first failure ends the
            // block. Since only one file was changed, the exception must come from that file.
            var e = Assert.Throws<ContentException>(() =>
            {
                _ = FlagsObject.Parse(File.ReadAllText(Path.Combine(root, "data", FlagsObject.FileName)), Path.Combine(root, "data", FlagsObject.FileName));
                _ = BotsStatsObject.Parse(File.ReadAllText(Path.Combine(root, "data", BotsStatsObject.FileName)), Path.Combine(root, "data", BotsStatsObject.FileName));
                LevelContentCheck.ReadAll();
            });
            // Backslashes are turned round so that the comparison also holds on Windows.
            Assert.EndsWith(file, e.File.Replace('\\', '/'));
            Assert.StartsWith(entry, e.Entry);
            Assert.Contains(what, e.Message);
        }
        finally
        {
            // Clears the settings read from the broken copy, so that later tests load their own.
            LevelManagerSettings.SetDefault(null);
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Folders are made before files because File.Copy does not create missing ones. The new GUID
    /// in the name keeps runs at the same time apart.
    /// </summary>
    private static string CopyAll()
    {
        var root = Path.Combine(Path.GetTempPath(), "hk-lint-" + Guid.NewGuid().ToString("N"));
        foreach (var dir in Directory.GetDirectories(ContentFixture.ContentPath, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(ContentFixture.ContentPath, root));
        Directory.CreateDirectory(root);
        foreach (var f in Directory.GetFiles(ContentFixture.ContentPath, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(ContentFixture.ContentPath, root));
        return root;
    }
}
