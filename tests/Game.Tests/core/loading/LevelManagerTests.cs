/*
 * Follows the level manager from a stored position through a win, a restart or a scene load, to
 * the position stored or the scene opened afterwards. A test stores progress, enters a scene, then
 * builds the manager with NewManager; scene loads take effect on the next Host.Step. A win goes by
 * the active scene to pick the next level, while level count, place in the world and world come
 * from PlayerPrefs. Scenes a test means to open are named through Scenes first.
 */
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.CoreTests.Loading;

public class LevelManagerTests : LoadingTest
{
    private LevelManager NewManager(ILevelState? levelState = null)
    {
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        // Set before the first step, so the level state is in place when the manager starts
        // running; the analytics listener is attached by then too.
        manager.levelState = levelState;
        Game.Level.LevelAnalytics.Attach(manager);
        Host.Step();
        return manager;
    }

    /// <summary>
    /// LevelNum is the running count of levels, whereas LevelNumber holds the world, so the two
    /// keys are easily swapped.
    /// </summary>
    private static void Store(int levelNum, int levelIndex, int inWorld, int world)
    {
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, levelNum);
        PlayerPrefs.SetInt(ProgressKeys.LevelIndex, levelIndex);
        PlayerPrefs.SetInt(ProgressKeys.LevelNumInWorld, inWorld);
        PlayerPrefs.SetInt(ProgressKeys.LevelNumber, world);
    }

    /// <summary>
    /// The default of -99 tells a key that was never written from a stored 0.
    /// </summary>
    private static (int levelNum, int levelIndex, int inWorld, int world) Stored() => (
        PlayerPrefs.GetInt(ProgressKeys.LevelNum, -99), PlayerPrefs.GetInt(ProgressKeys.LevelIndex, -99),
        PlayerPrefs.GetInt(ProgressKeys.LevelNumInWorld, -99), PlayerPrefs.GetInt(ProgressKeys.LevelNumber, -99));

    [Fact]
    public void A_new_player_starts_at_the_tutorial_and_its_win_leads_to_the_first_level()
    {
        Enter("Menu");
        var menu = NewManager();
        Assert.Equal(0, menu.levelLoadIndex);
        Assert.Equal(0, menu.GetLevelNumber());
        Assert.Equal(0, menu.GetLevelNumberInWorld());
        Assert.Equal(0, menu.GetWorldNumber());

        Scenes("L0");
        menu.LoadLevel();
        Host.Step();
        Assert.Equal("L0", SceneManager.GetActiveScene().name);

        // The tutorial's win raises the count and the index but leaves the place in the world at
        // 0.
        NewManager().LevelComplete();
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.LevelNum));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.LevelIndex));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.LevelNumInWorld));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.LevelNumber));
    }

    /// <summary>
    /// Seven wins fill a world: place 6 wraps to 0 and the world goes from 0 to 1, or from the
    /// last, 2, back to 0. The next index follows the scene, so L2 gives 3, L9 goes back to the
    /// loop's start at 3, and an unlisted scene gives 0. A stored place of 40 is taken as the last,
    /// 6, so that win also ends the world.
    /// </summary>
    [Theory]
    // scene, stored levelNum / inWorld / world -> levelNum, levelIndex, inWorld, world
    [InlineData("L2", 3, 5, 0, 4, 3, 6, 0)]
    [InlineData("L9", 12, 2, 1, 13, 3, 3, 1)]
    [InlineData("L5", 20, 6, 0, 21, 6, 0, 1)]
    [InlineData("L5", 20, 6, 2, 21, 6, 0, 0)]
    [InlineData("L5", 20, 6, 7, 21, 6, 0, 0)]
    // A negative world is repaired to the first on read; finishing it leads to the second.
    [InlineData("L5", 20, 6, -2, 21, 6, 0, 1)]
    // Counts no play could store are repaired on read; the level count stops at its largest value.
    [InlineData("L2", int.MaxValue, 2, 0, int.MaxValue, 3, 3, 0)]
    [InlineData("L2", -5, 2, 0, 1, 3, 2, 0)]
    [InlineData("L2", 3, -3, 0, 4, 3, 1, 0)]
    [InlineData("L2", 3, 40, 0, 4, 3, 0, 1)]
    [InlineData("Elsewhere", 4, 1, 0, 5, 0, 2, 0)]
    [InlineData("L0", 0, 4, 1, 1, 1, 4, 1)]
    public void A_win_counts_the_level_moves_through_the_world_and_picks_the_next_level(
        string scene, int levelNum, int inWorld, int world, int levelNumAfter, int indexAfter, int inWorldAfter, int worldAfter)
    {
        Store(levelNum, 0, inWorld, world);
        Enter(scene);
        var manager = NewManager();

        manager.LevelComplete();

        Assert.Equal((levelNumAfter, indexAfter, inWorldAfter, worldAfter), Stored());
        Assert.Equal(indexAfter, manager.levelLoadIndex);
    }

    [Fact]
    public void Seven_wins_make_a_world()
    {
        Store(1, 4, 0, 0);
        Enter("L4");
        var manager = NewManager();
        for (int i = 0; i < 7; i++)
        {
            // Checked before each win, so the world must hold at 0 through six wins and change
            // only on the seventh.
            Assert.Equal(0, manager.GetWorldNumber());
            manager.LevelComplete();
        }
        Assert.Equal(1, manager.GetWorldNumber());
        Assert.Equal(0, manager.GetLevelNumberInWorld());
        Assert.Equal(8, manager.GetLevelNumber());
    }

    [Fact]
    public void A_level_reached_directly_stores_what_winning_every_level_before_it_stores()
    {
        // What the game reads: a key never written reads as 0.
        static (int, int, int, int) Read() => (
            PlayerPrefs.GetInt(ProgressKeys.LevelNum, 0), PlayerPrefs.GetInt(ProgressKeys.LevelIndex, 0),
            PlayerPrefs.GetInt(ProgressKeys.LevelNumInWorld, 0), PlayerPrefs.GetInt(ProgressKeys.LevelNumber, 0));
        Enter(Settings.levels[0]);
        // Each round wins one level from the progress left by the shortcut in the round before,
        // then compares the shortcut to index with that win.
        for (int index = 1; index < Settings.levels.Count; index++)
        {
            NewManager().LevelComplete();
            var won = Read();
            // Cleared first, or a key that StoreReached failed to write would still hold the won
            // value and pass.
            PlayerPrefs.DeleteAll();
            LevelManager.StoreReached(index, Settings.worldsCount);
            Assert.Equal(won, Read());
            Enter(Settings.levels[index]);
        }
    }

    [Fact]
    public void A_bonus_level_win_changes_no_progress()
    {
        Store(6, 7, 2, 1);
        Enter("NewBonusB");
        NewManager().LevelComplete();
        Assert.Equal((6, 7, 2, 1), Stored());

        // The level flow may also say so for a scene of any name.
        Enter("L4");
        var flagged = NewManager();
        // The callback is set after the manager's first step and still counts, so it is asked at
        // the win.
        flagged.bonusLevelCheck = () => true;
        flagged.LevelComplete();
        Assert.Equal((6, 7, 2, 1), Stored());
    }

    [Fact]
    public void The_level_state_win_event_completes_the_level()
    {
        Store(2, 2, 1, 0);
        Enter("L2");
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        NewManager(game);

        game.ChangeState(GameState.Win);

        Assert.Equal((3, 3, 2, 0), Stored());
    }

    [Fact]
    public void Every_load_names_its_scene()
    {
        Scenes(SceneNames.Menu, SceneNames.Shop, SceneNames.CastleMenu, "L6", "OldBonusA");
        PlayerPrefs.SetInt(ProgressKeys.LevelIndex, 6);
        Enter(SceneNames.Menu);
        var manager = NewManager();

        var loads = new (Action load, string scene)[]
        {
            (manager.LoadShop, SceneNames.Shop),
            (manager.LoadCastleMenu, SceneNames.CastleMenu),
            (manager.LoadMenu, SceneNames.Menu),
            (manager.LoadLevel, "L6"),
            (() => manager.LoadBonusLevel(Settings.bonusLevels[0]), "OldBonusA"),
        };
        foreach (var (load, scene) in loads)
        {
            load();
            Host.Step();
            Assert.Equal(scene, SceneManager.GetActiveScene().name);
        }
        // The name follows the active scene, not the one the manager was made in.
        Assert.Equal("OldBonusA", manager.GetSceneName());
    }

    [Fact]
    public void A_restart_reloads_the_scene_and_reports_it_only_when_asked()
    {
        var analytics = Hordekeep.GameTests.Services.RecordingAnalytics.Start();
        new GameObject("Analytics").AddComponent<AnalyticsManager>();
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, 4);
        Enter("L4");
        // The scene name is the same before and after, so only the marker's disappearance proves
        // that a reload took place.
        var marker = new GameObject("Marker");
        var manager = NewManager();

        manager.RestartCurrentLevel(false);
        Host.Step();
        Assert.True(marker == null);
        Assert.Equal("L4", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(analytics.Lines(), l => l.Contains("level_restart"));

        NewManager().RestartCurrentLevel(true);
        Host.Step();
        Assert.Contains("Analytics: level_restart level_id=4", analytics.Lines());
    }

    [Fact]
    public void Loads_that_cannot_happen_are_logged_and_leave_the_scene()
    {
        Enter(SceneNames.Menu);
        var manager = NewManager();

        // No Shop scene was named through Scenes and the bonus level is null, giving one error
        // each.
        manager.LoadShop();
        manager.LoadBonusLevel(null);
        Host.Step();

        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
        Assert.Equal(2, Lines(LogLevel.Error).Count());
    }

    [Fact]
    public void A_stored_index_beyond_the_level_list_falls_back_to_the_loop()
    {
        Scenes("L3");
        // Index 40 has no entry, so the load takes L3, where the loop begins, and warns once.
        PlayerPrefs.SetInt(ProgressKeys.LevelIndex, 40);
        Enter(SceneNames.Menu);
        var manager = NewManager();

        manager.LoadLevel();
        Host.Step();

        Assert.Equal("L3", SceneManager.GetActiveScene().name);
        Assert.Single(Lines(LogLevel.Warning));
    }
}
