/*
 * Checks automated level runs, the choice of the start scene and the menu's play button.
 * LevelSimulation.Run plays a level in one call, while LevelRun is attached by hand before the
 * scene loads and asked for its report afterwards. Runs are seeded so that they can be repeated,
 * and their limits are given in frames, 60 to the second.
 */
using Core.Data;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level;

public class LevelRunTests : LevelTest
{
    [Fact]
    public void A_seeded_autopilot_run_gives_the_same_report_twice()
    {
        var first = LevelSimulation.Run(ContentFixture.Set, "Level_1", seed: 3, maxFrames: 60 * 30).ToJsonString();
        // Closes the preferences left from the first run before the second begins. Whole JSON
        // strings are compared, so a difference in a single reported value fails the test.
        PlayerPrefs.Close();
        var second = LevelSimulation.Run(ContentFixture.Set, "Level_1", seed: 3, maxFrames: 60 * 30).ToJsonString();

        Assert.Equal(first, second);
        Assert.Contains("\"level\":\"Level_1\"", first);
        Assert.Contains("\"timeline\":[[0,", first);
    }

    [Fact]
    public void The_autopilot_wins_the_tutorial_and_the_report_lists_every_leader()
    {
        var report = LevelSimulation.Run(ContentFixture.Set, "Level_Tutorial", seed: 1, maxFrames: 60 * 120);

        Assert.Equal("Win", report["result"]!.GetValue<string>());
        var leaders = report["leaders"]!.AsArray();
        Assert.Equal(2, leaders.Count);
        Assert.True(leaders[0]!["isPlayer"]!.GetValue<bool>());
        Assert.True(leaders[1]!["dead"]!.GetValue<bool>());
        var timeline = leaders[0]!["timeline"]!.AsArray();
        Assert.True(timeline.Count > 10);
        // The first value of a sample is its second, and it must run 0, 1, 2 and so on without a
        // gap.
        Assert.Equal(Enumerable.Range(0, timeline.Count), timeline.Select(s => s![0]!.GetValue<int>()));
    }

    [Fact]
    public void The_report_holds_the_level_s_result_time_and_counts_as_they_were_when_it_was_decided()
    {
        // Seeded, so the tutorial played does not depend on the tests that ran before.
        Hordekeep.Engine.Random.BeginRun(1);
        var run = new LevelRun(autopilot: true, pressStart: false) { stopDelay = 2f };
        run.Attach();
        SceneManager.LoadSceneImmediate("Level_Tutorial");
        Host.Run(60 * 120, run.ShouldStop);
        var atResult = run.Report();
        Assert.Equal("Win", atResult["result"]!.GetValue<string>());
        double decidedAt = atResult["decidedAt"]!.GetValue<double>();
        Assert.InRange(decidedAt, 1, 120);
        var last = atResult["leaders"]![0]!["timeline"]!.AsArray()[^1]![0]!.GetValue<int>();
        // stopDelay keeps the run going for 2 seconds after the result, but the last sample may
        // lie at most 1.5 seconds after it, so the timeline must end with the decision and not
        // with the stop.
        Assert.InRange(last, decidedAt - 1, decidedAt + 1.5);

        // A bonus level played after the win is not the run's level.
        SceneManager.LoadSceneImmediate("Bonus_Coins");
        // Five more seconds are played in another level, so a report that still followed the game
        // would now differ from atResult.
        Host.Run(60 * 5);
        var later = run.Report();
        Assert.Equal("Level_Tutorial", later["level"]!.GetValue<string>());
        Assert.Equal("Win", later["result"]!.GetValue<string>());
        Assert.Equal(decidedAt, later["decidedAt"]!.GetValue<double>());
        Assert.Equal(atResult["counts"]!.ToJsonString(), later["counts"]!.ToJsonString());
        Assert.Equal(atResult["leaders"]!.ToJsonString(), later["leaders"]!.ToJsonString());
    }

    /// <summary>
    /// The tutorial takes index 0, so index 3 is Level_3. With no index the given name is used,
    /// with neither the result is null, and an index or name that does not exist throws.
    /// </summary>
    [Theory]
    [InlineData(0, "Level_Tutorial")]
    [InlineData(3, "Level_3")]
    public void A_level_index_names_the_regular_level_at_that_place(int index, string scene)
    {
        Assert.Equal(scene, LevelRun.ResolveStartScene(index, null));
        Assert.Null(LevelRun.ResolveStartScene(null, null));
        Assert.Equal("Level_5", LevelRun.ResolveStartScene(null, "Level_5"));
        Assert.Throws<ArgumentException>(() => LevelRun.ResolveStartScene(999, null));
        Assert.Throws<ArgumentException>(() => LevelRun.ResolveStartScene(null, "No_Such_Level"));
    }

    [Fact]
    public void Play_in_the_menu_loads_the_next_level()
    {
        PlayerPrefs.SetInt(Names.Score, 345);
        SceneManager.LoadSceneImmediate(SceneNames.Menu);
        Host.Run(2);
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.text == "345");
        var play = EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.name == "StartButton");

        play.Press();
        Host.Run(3);
        Assert.Equal("Level_Tutorial", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameplayManager.Instance);
    }
}
