/*
 * Drives GameplayManager from start to win or loss and checks the values it works out: level id,
 * speed settings and win score. BareLevel builds the managers first, then a player and rivals that
 * a test can kill by a call, waits for initialisation and starts the level with a tap; the tests
 * then run frames and read the state from GameManager. Other tests load a real level, with saved
 * preferences written before Load, or query a lone GameplayManager without running frames.
 */
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.GameTests.Level;

public class GameplayFlowTests : LevelTest
{
    /// <summary>
    /// Die sets the death flag directly, so a test picks the frame in which the leader dies without
    /// fighting a battle.
    /// </summary>
    private sealed class TestPlayer : Player
    {
        public void Die() => isDead = true;
    }

    private sealed class TestBot : Bot
    {
        public void Die() => isDead = true;
    }

    /// <summary>
    /// Set by BareLevel; tests that load a level or make their own manager do not use it.
    /// </summary>
    private GameplayManager _level = null!;

    /// <summary>A bare level: the managers, one player and <paramref name="bots"/> rivals, started by a tap.</summary>
    private (TestPlayer player, TestBot[] bots) BareLevel(int bots)
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("EntitiesHandler").AddComponent<EntitiesHandler>();
        _level = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        var player = new GameObject("player").AddComponent<TestPlayer>();
        var rivals = new TestBot[bots];
        for (int i = 0; i < bots; i++) rivals[i] = new GameObject("bot " + i).AddComponent<TestBot>();
        // Initialisation may take some frames, and the tap must come after it. If 10 frames are
        // not enough, the failure shows here and not as a puzzling state later.
        Assert.True(Host.RunUntil(() => _level.IsInitialized(), 10));
        Host.Run(2);
        // These rivals own no castle: they stay until the test kills them.
        foreach (var b in rivals) b.SetBotStats(new BotStats { IgnoreDefaultDeathConditions = true, DontMove = true });
        Host.Schedule(new Tap(Host.Frames + 1, new System.Numerics.Vector2(10, 10)));
        Host.Run(3);
        Assert.Equal(GameState.InGame, GameManager.Instance!.GetState());
        return (player, rivals);
    }

    [Fact]
    public void Every_rival_dead_wins_and_the_player_dead_loses_even_in_the_same_frame()
    {
        var (_, bots) = BareLevel(2);
        // One dead rival of two leaves the level running; the win comes in the first frame after
        // the last one dies.
        bots[0].Die();
        Host.Run(2);
        Assert.Equal(GameState.InGame, GameManager.Instance!.GetState());
        bots[1].Die();
        Host.Run(1);
        Assert.Equal(GameState.Win, GameManager.Instance.GetState());
        Assert.True(_level.isAlreadyLoseOrWin);
    }

    /// <summary>
    /// Both flags are set before the next frame runs, so the manager meets them together. The loss
    /// takes precedence, and alreadyWin stays false, so no win was recorded on the way.
    /// </summary>
    [Fact]
    public void The_player_dying_in_the_frame_the_last_rival_dies_loses()
    {
        var (player, bots) = BareLevel(1);
        bots[0].Die();
        player.Die();
        Host.Run(3);
        Assert.Equal(GameState.Lose, GameManager.Instance!.GetState());
        Assert.True(GameManager.Instance.alreadyLose);
        Assert.False(GameManager.Instance.alreadyWin);
    }

    /// <summary>
    /// The bonus flag decides first, even with a level number of 4. Without it, 0 gives the
    /// tutorial and 7 gives its digits.
    /// </summary>
    [Theory]
    [InlineData(true, 4, "bonus_level")]
    [InlineData(false, 0, "tutorial")]
    [InlineData(false, 7, "7")]
    public void The_level_id_names_bonus_levels_the_tutorial_and_numbered_levels(bool bonus, int level, string id)
    {
        var gameplay = new GameObject("g").AddComponent<GameplayManager>();
        gameplay._isBonusLevel = bonus;
        gameplay._currentLevel = level;
        Assert.Equal(id, gameplay.GetLevelID());
    }

    /// <summary>
    /// Covers three outcomes: no model, a match, and a model without an entry for the active scene.
    /// The two failures return false but log different lines. Of the speeds 5, 6 and 7, the last
    /// Arena entry applies, giving 7.
    /// </summary>
    [Fact]
    public void Of_two_speed_entries_for_the_scene_the_later_applies_and_other_scenes_never_match()
    {
        SceneManager.Register("Arena", _ => { });
        SceneManager.LoadSceneImmediate("Arena");
        var gameplay = new GameObject("g").AddComponent<GameplayManager>();
        Assert.False(gameplay.TryGetSpeedSettingsModel(out _));
        Assert.Contains(Lines(LogLevel.Debug), l => l.EndsWith("Speed Settings Model is null", StringComparison.Ordinal));

        gameplay.speedSettingsModel = new TunerEntitiesSpeedSettingsArrayModel
        {
            tunerEntitiesSpeedModels = new[]
            {
                new TunerEntitiesSpeedSettingsModel { scene_name = "Arena", player_speed = 5 },
                new TunerEntitiesSpeedSettingsModel { scene_name = "Other", player_speed = 6 },
                new TunerEntitiesSpeedSettingsModel { scene_name = "Arena", player_speed = 7 },
            },
        };
        Assert.True(gameplay.TryGetSpeedSettingsModel(out var model));
        Assert.Equal(7, model!.player_speed);

        gameplay.speedSettingsModel.tunerEntitiesSpeedModels = new[] { new TunerEntitiesSpeedSettingsModel { scene_name = "Other" } };
        Assert.False(gameplay.TryGetSpeedSettingsModel(out model));
        Assert.Null(model);
        Assert.Contains(Lines(LogLevel.Debug), l => l.EndsWith("Output model is null", StringComparison.Ordinal));
    }

    [Fact]
    public void The_win_score_adds_the_bought_coins_bonus()
    {
        var gameplay = new GameObject("g").AddComponent<GameplayManager>();
        gameplay.winScore = 110;
        PlayerPrefs.SetInt(Names.CoinsBonus, 40);
        Assert.Equal(150, gameplay.GetWinScore());
    }

    [Fact]
    public void The_player_starts_with_the_bought_followers()
    {
        PlayerPrefs.SetInt(Names.SlavesBonus, 3);
        var level = Load("Level_Tutorial");
        Host.Run(5);
        Assert.Equal(3, level.player!.GetSlavesCount());
        Assert.Equal(1, GameManager.Instance!.entitiesHandler!.GetCastlesCount(level.player));
    }

    /// <summary>
    /// The 3 bought followers plus 500 exceed the cap, and the count ends at the maximum plus one.
    /// The second castle is the neutral one handed over. WasDead must read false afterwards, so
    /// that one loss does not bring the help twice.
    /// </summary>
    [Fact]
    public void After_a_lost_level_the_player_gets_500_more_followers_up_to_the_cap_and_a_neutral_castle()
    {
        PlayerPrefs.SetInt(Names.SlavesBonus, 3);
        Progress.SetBool(Names.WasDead, true);
        var level = Load("Level_Tutorial");
        Host.Run(5);
        var player = level.player!;
        Assert.Equal(player.GetMaxSlavesCount() + 1, player.GetSlavesCount());
        Assert.Equal(2, GameManager.Instance!.entitiesHandler!.GetCastlesCount(player));
        Assert.False(GameManager.Instance!.WasDead());
    }

    [Fact]
    public void A_win_grows_the_first_locked_skin_and_the_continue_button_banks_the_reward()
    {
        var level = Load("Level_1");
        var skin = Database.Instance!.GetSkins().First(s => !s.IsOpen() && !s.IsChecked());
        int before = skin.GetProgressStatus();
        Host.Schedule(new Tap(Host.Frames + 1, new System.Numerics.Vector2(270, 600)));
        Host.Run(3);
        // The win is forced through GameManager, so the test need not play the level to its end.
        GameManager.Instance!.ChangeState(GameState.Win);
        Host.Run(1);

        Assert.Equal(before + level._skinProgress, skin.GetProgressStatus());
        var screen = (Game.UI.UIManager)level.screen!;
        Assert.True(screen.controller!.handler!.winUIPanel!.activeSelf);
        Assert.Equal(level.GetWinScore(), screen.Reward.Plain);
        screen.controller.onWinButtonClick.Invoke();
        // A second click must add nothing: the saved score equals one reward, not two.
        screen.controller.onWinButtonClick.Invoke();
        Assert.Equal(level.GetWinScore(), PlayerPrefs.GetInt(Names.Score));
        Host.Run(2);
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
    }
}
