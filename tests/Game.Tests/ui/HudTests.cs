/*
 * Plays a level and checks its on-screen figures, the settings popup, the coin counter and the
 * lose panel. Each test starts the level with Play, acts through Tap or a direct call on the
 * screen, and lets the host run until the animation in question has passed. Controls are disabled
 * while a popup moves, so the tests wait for interactable before they tap.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.UI;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.UI;

/// <summary>The level's own screens: figures, the settings popup, the flying coin and the lose panel's groups.</summary>
public class HudTests : ScreenTest
{
    [Fact]
    public void The_panels_show_their_figures_with_a_plus()
    {
        Play();
        // The ad figure is the reward times the multiplier: 75 * 3 = 225.
        Hud.ShowWinUIPanel(7, 75, 3, 0.1f, 0.1f, 0.1f);
        Assert.Equal(("Level 7", "+75", "+225"), (Hud.levelNumber!.text, Hud.reward!.text, Hud.adReward!.text));
        Hud.SetLoseADReward(500);
        Assert.Equal("+500", Hud.loseADReward!.text);
    }

    [Fact]
    public void Settings_take_no_press_while_growing_and_keep_the_haptics_choice()
    {
        Play();
        Tap(Hud.inGameSettingsButton);
        Assert.True(Hud.settingsPopUp!.activeSelf);
        Assert.Contains("SettingsPopUp", Shown);
        Until(() => Hud.hapticStatusToggle!.interactable, "the popup has grown in");
        Tap(Hud.hapticStatusToggle);
        // The default passed here is true, so false can only come from the stored choice.
        Assert.False(Progress.GetBool(ProgressKeys.HapticEnabled, true));

        Tap(Hud.settingsCloseButton);
        // Checked in the same moment as the tap: the button goes dead at once, so a second press
        // cannot start another close.
        Assert.False(Hud.settingsCloseButton!.interactable);
        Until(() => !Hud.settingsPopUp.activeSelf, "the popup has closed");
        // Opening again: the close button waits for the grow.
        Hud.ShowOptionsPopUp(0.5f);
        Host.Run(5);
        Assert.False(Hud.settingsCloseButton.interactable);
    }

    [Fact]
    public void A_picked_coin_flies_into_the_counter_which_then_shows_the_balance_with_the_level_coins()
    {
        PlayerPrefs.SetInt(Names.Score, 120);
        Play();
        // The level's coins are added before the coin flies, yet the counter keeps 120 until it
        // lands and then shows 120 + 35 = 155. The stored balance stays 120, since picking up a
        // coin does not bank it.
        GameManager.Instance!.scoreManager!.IncScore(35);
        Screens.controller!.GrabCoin(Level.player!.transform.position);
        Assert.Equal("120", Hud.score!.text);
        Host.Run(70);
        Assert.Equal("155", Hud.score.text);
        Assert.Equal(120, PlayerPrefs.GetInt(Names.Score));
    }

    [Theory]
    [InlineData("Level_1", true)]
    [InlineData("Bonus_Castles", false)]
    public void The_lose_panel_offers_a_revive_in_regular_levels_only(string scene, bool revive)
    {
        Play(scene);
        Result(GameState.Lose);
        Host.Run(60);
        // Each button sits in a group, and the group is what gets switched, so the parent is
        // checked. Exactly one of the two groups is active.
        Assert.Equal(revive, Hud.reviveButton!.transform.parent!.gameObject.activeSelf);
        Assert.Equal(!revive, Hud.gameOverButton!.transform.parent!.gameObject.activeSelf);
        Assert.True(Hud.loseRewardButton!.gameObject.activeInHierarchy);
        Assert.Equal(revive ? "Level 3" : "Bonus level", Hud.loseLevelNumber!.text);
    }

    [Fact]
    public void The_in_level_buttons_restart_the_level_and_lead_back_to_the_menu()
    {
        Ads(false);
        Play();
        Tap(Hud.restartButton);
        Host.Run(3);
        Assert.Equal("Level_1", SceneManager.GetActiveScene().name);
        // The scene has the same name before and after a restart, so the event is what tells that
        // one took place.
        Assert.Contains("level_restart", Events());
        Play();
        Tap(Hud.backToMenuButton);
        Host.Run(3);
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
    }
}
