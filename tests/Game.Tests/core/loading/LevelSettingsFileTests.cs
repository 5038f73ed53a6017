/*
 * Checks the reader of the level list that the level loop runs on: the shipped file is loaded from
 * disk, and small JSON texts are parsed directly to reach the defaults and the rejections. A file
 * that breaks a rule ends in a ContentException, and the tests look in its message for the file
 * name or the rule broken.
 */
using Core.Data;

namespace Hordekeep.GameTests.CoreTests.Loading;

public class LevelSettingsFileTests : LoadingTest
{
    [Fact]
    public void The_shipped_level_list_has_a_tutorial_a_loop_and_two_bonus_lists_with_previews()
    {
        var s = LevelManagerSettings.Load(Path.Combine(ContentFolder(), LevelManagerSettings.ContentFile));

        Assert.Contains("Tutorial", s.levels[0]);
        Assert.True(s.levels.Count >= 11);
        Assert.Equal(s.levels.Count, s.levels.Distinct().Count());
        // Both ends of the loop are inclusive indexes into levels; a start of at least 1 keeps the
        // tutorial at index 0 out of it.
        Assert.InRange(s.levelsRange.x, 1, s.levelsRange.y);
        Assert.InRange(s.levelsRange.y, s.levelsRange.x, s.levels.Count - 1);
        Assert.Equal(3, s.worldsCount);
        foreach (var list in new[] { s.bonusLevels, s.newBonusLevels })
        {
            Assert.True(list.Count >= 2);
            foreach (var level in list)
            {
                Assert.DoesNotContain(level.LevelName, s.levels);
                var tex = level.LevelPreviewSprite!.texture!;
                // A picture, not a flat fill.
                var colours = Enumerable.Range(0, tex.height).SelectMany(y => Enumerable.Range(0, tex.width).Select(x => tex.GetPixel(x, y))).Distinct();
                Assert.True(colours.Count() > 5, $"{level.LevelName} preview is flat");
            }
        }
    }

    /// <summary>
    /// Each row breaks one rule. With two levels the last index is 1, so a range of (1, 2) runs
    /// past the list, and (1, 0) ends before it starts. The last row is cut-off JSON, where only
    /// the file name is looked for.
    /// </summary>
    [Theory]
    [InlineData("""{"levels":[],"levelsRange":{"x":0,"y":0},"bonusLevels":[{"LevelName":"B"}],"newBonusLevels":[{"LevelName":"B"}]}""", "\"levels\" is empty")]
    [InlineData("""{"levels":["A","B"],"levelsRange":{"x":1,"y":2},"bonusLevels":[{"LevelName":"B"}],"newBonusLevels":[{"LevelName":"B"}]}""", "\"levelsRange\" (1, 2)")]
    [InlineData("""{"levels":["A","B"],"levelsRange":{"x":1,"y":0},"bonusLevels":[{"LevelName":"B"}],"newBonusLevels":[{"LevelName":"B"}]}""", "\"levelsRange\" (1, 0)")]
    [InlineData("""{"levels":["A","B"],"levelsRange":{"x":0,"y":1},"bonusLevels":[],"newBonusLevels":[{"LevelName":"B"}]}""", "\"bonusLevels\" is empty")]
    [InlineData("""{"levels":["A","B"],"levelsRange":{"x":0,"y":1},"bonusLevels":[{"LevelName":"B"}],"newBonusLevels":[{"preview":{}}]}""", "\"newBonusLevels\" holds a level without a scene name")]
    [InlineData("""{"levels":["A"],"levelsRange":{"x":0,"y":0},"worldsCount":0,"bonusLevels":[{"LevelName":"B"}],"newBonusLevels":[{"LevelName":"B"}]}""", "\"worldsCount\" must be at least 1")]
    [InlineData("""{"levels":["A"],""", "test.json")]
    public void Settings_the_level_loop_cannot_run_on_are_rejected_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<ContentException>(() => LevelManagerSettings.Parse(json, "test.json"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_minimal_file_reads_with_its_defaults()
    {
        // The worlds count, the first preview and the video are left out, and the sky colour is
        // unreadable; none of these rejects the file.
        var s = LevelManagerSettings.Parse("""{"levels":["T","A"],"levelsRange":{"x":1,"y":1},"bonusLevels":[{"LevelName":"B"}],"newBonusLevels":[{"LevelName":"C","preview":{"motif":"boss","sky":"not a colour"}}]}""");

        Assert.Equal(3, s.worldsCount);
        Assert.Equal(new LevelsRange(1, 1), s.levelsRange);
        // A bonus level without a preview still gets a picture, whereas a missing video stays
        // null.
        Assert.NotNull(s.bonusLevels[0].LevelPreviewSprite);
        Assert.Null(s.newBonusLevels[0].LevelPreviewVideo);
    }

    /// <summary>
    /// The counts must stay above the limits in ContentLimits, since the message is checked against
    /// the limit read from there.
    /// </summary>
    [Theory]
    [InlineData("newBonusLevels", 30_000)]
    [InlineData("bonusLevels", 201)]
    [InlineData("levels", 1_001)]
    public void A_list_past_its_bound_is_refused_naming_the_file_and_the_list(string list, int entries)
    {
        var many = "[" + string.Join(",", Enumerable.Range(0, entries).Select(i => list == "levels" ? $"\"L{i}\"" : $"{{\"LevelName\":\"B{i}\"}}")) + "]";
        var lists = new Dictionary<string, string>
        {
            ["levels"] = "[\"T\",\"A\"]",
            ["bonusLevels"] = "[{\"LevelName\":\"B\"}]",
            ["newBonusLevels"] = "[{\"LevelName\":\"C\"}]",
        };
        // Only the list under test is swapped; the others stay valid, so its length is what gets
        // refused.
        lists[list] = many;
        var json = $$"""{"levels":{{lists["levels"]}},"levelsRange":{"x":1,"y":1},"bonusLevels":{{lists["bonusLevels"]}},"newBonusLevels":{{lists["newBonusLevels"]}}}""";

        var e = Assert.Throws<ContentException>(() => LevelManagerSettings.Parse(json, "levels.json"));

        Assert.Contains("levels.json", e.Message);
        Assert.Contains($"\"{list}\" holds {entries} entries, more than the {ContentLimits.MaxEntries(list)}", e.Message);
    }
}
