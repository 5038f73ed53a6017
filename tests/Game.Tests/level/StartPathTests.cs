/*
 * Checks how a run that names a level gets there: through the Boot scene first, then on a random
 * stream that does not depend on earlier draws. BootInto carries the first test from seeding to an
 * initialised level, while the other two call LevelStart directly and compare draws or stored
 * progress. The engine's random state, PlayerPrefs and the static Began event are shared, so each
 * test seeds, stores or unsubscribes what it relies on.
 */
using Core.Data;
using Core.Managers;
using Game.Level;
using Game.Scenes;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level;

/// <summary>A run asked for a level takes the player's way in: the boot's start-up first, then the level on its own stream.</summary>
public class StartPathTests : LevelTest
{
    /// <summary>
    /// Registers the scenes again, now with a StartChoice naming the level, before Boot loads. Load
    /// then loads the same scene once more, so the level handed back was loaded after the boot had
    /// moved on.
    /// </summary>
    private GameplayManager BootInto(string scene, int seed)
    {
        Hordekeep.Engine.Random.BeginRun(seed);
        GameScenes.Register(ContentFixture.Set, new GameServices(), new StartChoice { Scene = scene });
        SceneManager.LoadSceneImmediate(SceneNames.Boot);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == scene, 600), $"the boot never went on to {scene}");
        return Load(scene);
    }

    [Fact]
    public void A_chosen_level_starts_once_the_run_wide_managers_exist_and_the_start_up_has_ended()
    {
        var level = BootInto("Level_3", seed: 4);

        Assert.True(PointsManager.Instance is { } points && points.IsBuilt());
        Assert.NotNull(TunerManager.Instance);
        Assert.NotNull(ADManager.Instance);
        Assert.NotNull(AnalyticsManager.Inctance);
        Assert.NotNull(EngineObject.FindObjectOfType<AudioManager>());
        Assert.True(EngineObject.FindObjectOfType<GameInitializeManager>()!.Startup!.IsCompleted);
        // Every leader copied the master pool (ratio 1) instead of building its own (ratio 2).
        Assert.All(level.characters, c => Assert.Equal(1f, c.points!.ratio));
    }

    [Fact]
    public void A_level_draws_the_same_stream_whatever_drew_before_it_and_a_new_one_when_played_again()
    {
        var start = new List<LevelStart>();
        // A named handler, so the finally block can remove the same one; left on the static event,
        // it would keep hearing later tests.
        void Heard(LevelStart s) => start.Add(s);
        LevelStart.Began += Heard;
        try
        {
            Hordekeep.Engine.Random.BeginRun(7);
            LevelStart.Begin("Level_2");
            uint first = Hordekeep.Engine.Random.NextUInt();
            int screens = Game.UI.ScreenRandom.Range(0, 1_000_000);

            Hordekeep.Engine.Random.BeginRun(7);
            // These extra draws would shift the next value if Begin did not set the stream anew.
            for (int i = 0; i < 50; i++) Hordekeep.Engine.Random.NextUInt();
            Game.UI.ScreenRandom.Range(0, 10);
            LevelStart.Begin("Level_2");
            Assert.Equal(first, Hordekeep.Engine.Random.NextUInt());
            // The level's screens too draw the same, whatever the menus drew before.
            Assert.Equal(screens, Game.UI.ScreenRandom.Range(0, 1_000_000));

            // No BeginRun before this one, so the play count goes on to 2 and the stream changes.
            LevelStart.Begin("Level_2");
            Assert.NotEqual(first, Hordekeep.Engine.Random.NextUInt());
            Assert.Equal(new[] { 1, 1, 2 }, start.Select(s => s.play));
        }
        finally { LevelStart.Began -= Heard; }
    }

    [Fact]
    public void The_level_start_holds_the_progress_that_shapes_the_battle_and_puts_it_back()
    {
        PlayerPrefs.SetInt(Names.SlavesBonus, 12);
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, 5);
        Progress.SetBool(Names.WasDead, true);
        PlayerPrefs.SetString(ProgressKeys.Skin, "Knight");
        var start = LevelStart.Begin("Level_4");
        var json = start.ToJson();
        Assert.Equal(12, json["progress"]!["SlavesBonus"]!.GetValue<int>());
        Assert.Equal("True", json["progress"]!["WasDead"]!.GetValue<string>());
        Assert.False(json["progress"]!.AsObject().ContainsKey(ProgressKeys.Hat));

        PlayerPrefs.SetInt(Names.SlavesBonus, 99);
        PlayerPrefs.SetString(ProgressKeys.Hat, "Crown");
        // Hat was absent when the start was taken, so restoring must delete the "Crown" stored
        // since, not just rewrite the recorded keys.
        LevelStart.FromJson(json, start.runSeed).Restore();
        Assert.Equal(12, PlayerPrefs.GetInt(Names.SlavesBonus));
        Assert.Equal("Knight", PlayerPrefs.GetString(ProgressKeys.Skin));
        Assert.False(PlayerPrefs.HasKey(ProgressKeys.Hat));

        json["progress"]!["SlavesBonus"] = "many";
        Assert.Throws<FormatException>(() => LevelStart.FromJson(json, 1));
    }
}
