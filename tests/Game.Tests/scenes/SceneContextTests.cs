/*
 * Checks that a loaded scene is wired around one SceneContext and that its parts share the same
 * service objects. The first two tests load a level and compare references or call the battle
 * host's delegates. The last one starts in the menu and plays through to the tutorial level,
 * driving the scene step by step.
 */
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Level;
using Game.Scenes;
using Game.Services;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.GameTests.Level;
using Hordekeep.Tests.Support;

namespace Hordekeep.GameTests.Scenes;

public sealed class SceneContextTests : LevelTest
{
    [Fact]
    public void A_level_is_put_together_around_one_context_whose_services_its_managers_use()
    {
        var gameplay = Load("Level_3");
        var context = SceneContext.Find()!;

        // These checks compare references, not values: a second registry or wallet with equal
        // content would fail, since changes made through one would not reach the other.
        Assert.Same(gameplay, context.rules);
        Assert.Same(GameManager.Instance, context.game);
        Assert.All(gameplay.characters, c => Assert.Same(context.registry, c.battle!.entities));
        Assert.All(gameplay.characters, c => Assert.Same(gameplay, c.battle!.level));
        Assert.All(context.registry!.castles, c => Assert.Same(context.registry, c.battle!.entities));
        Assert.Same(gameplay, context.registry.level);
        Assert.Same(context.game!.scoreManager, context.score);
        Assert.Same(context.game.entitiesHandler, context.registry);
        Assert.Same(context.game.inputManager, context.input);
        Assert.Same(context.game.levelManager, context.levels);
        Assert.Same(context.game.soundManager, context.sound);
        Assert.Same(gameplay.screen, context.screen);
        Assert.Same(context.wallet, context.score!.wallet);
        Assert.NotNull(context.input!.joystick);
    }

    [Fact]
    public void The_level_s_battle_host_plays_haptics_through_the_game_s_switch_and_holds_the_screen_s_layers()
    {
        var recorder = new HapticsRecorder();
        // The device is static, so the old one is kept and put back in the finally block;
        // otherwise later tests would vibrate into this recorder.
        var device = Haptics.Device;
        Haptics.Device = recorder;
        try
        {
            Load("Level_3");
            var context = SceneContext.Find()!;
            var host = context.battle!;
            Assert.Same(context.game, host.routines);
            Assert.NotNull(host.labels);
            Assert.NotNull(host.praiseLayer);

            host.hapticSuccess!();
            host.hapticLight!();
            Assert.Equal(2, recorder.Total);
            // The same delegates are called again after the setting changes, and the total stays
            // at 2, so the switch must be read at call time and not when the host is built.
            Progress.SetBool(ProgressKeys.HapticEnabled, false);
            host.hapticSuccess();
            Assert.Equal(2, recorder.Total);
        }
        finally
        {
            Haptics.Device = device;
        }
    }

    [Fact]
    public void The_menu_coin_counter_follows_the_scene_wallet_and_Play_loads_the_next_level()
    {
        // Stored before the menu loads, so that the scene finds the balance and the player's data
        // when it starts.
        PlayerPrefs.SetInt(Names.Score, 250);
        // A named player whose daily reward is taken: otherwise a dialog opens over the menu first.
        PlayerPrefs.SetString(ProgressKeys.PlayerName, "Ann");
        PlayerPrefs.SetString(ProgressKeys.PlayerCountry, "Japan");
        // A day ahead keeps the claim later than now for the whole test, even across midnight.
        Progress.SetDate(ProgressKeys.ClaimDate, DateTime.Now.AddDays(1));
        SceneManager.LoadSceneImmediate(SceneNames.Menu);
        var context = SceneContext.Find()!;
        var coins = EngineObject.FindObjectOfType<CoinPill>()!;

        // The wallet goes from 250 to 300, and the counter is given time to get there instead of
        // being checked at once. The last check looks the context up again, because the one held
        // in the local variable belongs to the menu.
        new SceneSteps(Host)
            .Run("open the menu", 2)
            .Check("the counter shows the balance", () => coins.amount!.text == "250")
            .Do("bank a reward", () => context.wallet.Add(50))
            .Until("the counter catches up", () => coins.amount!.text == "300", 120)
            .TapOn("press Play", "StartButton")
            .Until("the tutorial level is up", () => GameplayManager.Instance is { } g && g.IsInitialized(), 60)
            .Check("it has a context of its own", () => SceneContext.Find() is { } level && !ReferenceEquals(level, context));
    }
}
