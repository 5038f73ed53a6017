/*
 * Checks GameManager's state changes with the events and analytics they cause, its haptics and
 * "WasDead" settings, and which manager is the shared instance. Make builds a manager whose
 * callbacks write to _seen, so a test can compare the exact order of events, while _analytics
 * gathers the reported lines apart from them. Stored settings are written before the call that
 * reads them.
 */
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.CoreTests;

public sealed class GameManagerTests : CoreTest
{
    private readonly List<string> _seen = new();
    /// <summary>
    /// Field initialisers run before the base constructor, so recording starts ahead of the engine
    /// reset in CoreTest and has to outlast it.
    /// </summary>
    private readonly Services.RecordingAnalytics _analytics = Services.RecordingAnalytics.Start();

    private GameManager Make(bool withAnalytics = true)
    {
        if (withAnalytics) new GameObject("Analytics").AddComponent<AnalyticsManager>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        Game.Level.LevelAnalytics.Attach(gm);
        gm.WinEvent += () => _seen.Add("win");
        gm.GameOverEvent += () => _seen.Add("over");
        gm.GameStartEvent += () => _seen.Add("start");
        // Assigned, not added, so it replaces a handler set earlier, unlike the three events
        // above.
        gm.OnStateChanged = s => _seen.Add("state:" + s);
        return gm;
    }

    private string[] AnalyticsLines() => _analytics.Lines();

    [Fact]
    public void First_result_latches_later_changes_only_move_the_state()
    {
        PlayerPrefs.SetInt("levelNum", 7);
        var gm = Make();
        gm.ChangeState(GameState.InGame);
        gm.ChangeState(GameState.Lose);
        gm.ChangeState(GameState.Win);
        gm.ChangeState(GameState.Lose);

        Assert.Equal(GameState.Lose, gm.GetState());
        // The first result raises its own event, here "over", just before the state callback. The
        // later Win and Lose reach only the state callback.
        Assert.Equal(new[] { "start", "state:InGame", "over", "state:Lose", "state:Win", "state:Lose" }, _seen);
        Assert.Equal(new[] { "Analytics: level_started level_id=7", "Analytics: level_failed level_id=7" }, AnalyticsLines());
        Assert.True(gm.alreadyLose);
        Assert.False(gm.alreadyWin);
    }

    [Fact]
    public void Tutorial_reports_tutorial_events_but_a_loss_as_level_failed()
    {
        var gm = Make();
        gm.SetTutorialState(true);
        gm.ChangeState(GameState.InGame);
        gm.ChangeState(GameState.Win);
        Assert.Equal(new[] { "Analytics: tutorial_started", "Analytics: tutorial_completed" }, AnalyticsLines());

        Logged.Clear();
        _analytics.Calls.Clear();
        // The first manager has already latched its win, so a loss needs a fresh one. No level
        // number is stored in this test, hence level_id=0.
        var second = new GameObject("Other").AddComponent<GameManager>();
        Game.Level.LevelAnalytics.Attach(second);
        second.isTutorial = true;
        second.ChangeState(GameState.Lose);
        Assert.Equal(new[] { "Analytics: level_failed level_id=0" }, AnalyticsLines());
    }

    [Fact]
    public void Without_an_analytics_manager_events_still_fire()
    {
        var gm = Make(withAnalytics: false);
        gm.ChangeState(GameState.InGame);
        gm.ChangeState(GameState.Win);
        // BeforeGame has no event of its own and shows up only as a state change.
        gm.ChangeState(GameState.BeforeGame);
        Assert.Equal(new[] { "start", "state:InGame", "win", "state:Win", "state:BeforeGame" }, _seen);
        Assert.Empty(AnalyticsLines());
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Letter case does not matter, and a missing setting means on. Unreadable text also means on,
    /// but it is the only row that logs an error.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("garbage", true)]
    public void Haptics_play_unless_switched_off(string? stored, bool plays)
    {
        var recorder = new HapticsRecorder();
        Haptics.Device = recorder;
        if (stored is not null) PlayerPrefs.SetString("HapticEnabled", stored);
        var gm = Make();
        gm.PlayHaptic(HapticTypes.Success);
        gm.PlayHaptic(HapticTypes.LightImpact);
        Assert.Equal(plays ? 2 : 0, recorder.Total);
        Assert.Equal(stored == "garbage", Lines(LogLevel.Error).Any());
    }

    /// <summary>
    /// Without a stored value the answer is false, the opposite of the haptics default.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    public void WasDead_reads_both_written_forms(string? stored, bool expected)
    {
        if (stored is not null) PlayerPrefs.SetString("WasDead", stored);
        Assert.Equal(expected, Make().WasDead());
    }

    [Fact]
    public void DeadToggle_writes_the_standard_text_and_saves()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hk-gm-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Uses a store in a real file, so that the zero pending changes below stand for a
            // finished save.
            PlayerPrefs.Open(Path.Combine(dir, "prefs.db"));
            var gm = Make();
            gm.DeadToggle(true);
            Assert.Equal("True", PlayerPrefs.GetString("WasDead"));
            Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
            gm.DeadToggle(false);
            Assert.Equal("False", PlayerPrefs.GetString("WasDead"));
            Assert.False(gm.WasDead());
        }
        finally
        {
            // The store is closed first, because on Windows an open file would stop the folder
            // from being deleted.
            PlayerPrefs.Close();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_first_live_manager_is_the_instance_until_its_scene_goes()
    {
        // The scene builds its own manager, which has to take over as the instance once the old
        // scene is gone.
        SceneManager.Register("Level", _ => new GameObject("gm").AddComponent<GameManager>());
        var first = Make();
        var second = new GameObject("second").AddComponent<GameManager>();
        Assert.Same(first, GameManager.Instance);
        Assert.True(second); // left alone, not destroyed

        // Both managers are changed, so neither can put the shared flag back to true. CoreTest
        // sets it to true, so false shows that a manager passed its value on.
        first.reuseCollisionCallbacks = second.reuseCollisionCallbacks = false;
        Host.Run(1);
        Assert.False(Physics.reuseCollisionCallbacks);

        SceneManager.LoadSceneImmediate("Level");
        Assert.NotNull(GameManager.Instance);
        Assert.NotSame(first, GameManager.Instance);
        Assert.NotSame(second, GameManager.Instance);
    }
}
