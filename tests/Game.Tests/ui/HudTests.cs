/*
 * Checks the screens inside a level: result figures, the settings popup, the coin counter and the
 * lose panel. Play brings up a level, and the tests then work through Hud, Level and Screens. Key
 * presses and raw taps are queued on the Host and take effect as frames run. The popup takes no
 * press while it grows, so the tests wait for the haptics toggle to become interactable before
 * using it. Opening the settings sets the global Time.timeScale to 0, and each way out must bring
 * it back to 1.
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
        // The ad reward is the reward times the third argument: 75 x 3 = 225. The lose panel's
        // figure below is shown as given.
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
        // Read with a default of true, so only a stored false passes.
        Assert.False(Progress.GetBool(ProgressKeys.HapticEnabled, true));

        Tap(Hud.settingsCloseButton);
        // The button is off from the moment it is pressed, so a second press cannot land while the
        // popup is closing.
        Assert.False(Hud.settingsCloseButton!.interactable);
        Until(() => !Hud.settingsPopUp.activeSelf, "the popup has closed");
        // Opening again: the close button waits for the grow.
        Hud.ShowOptionsPopUp(0.5f);
        Host.Run(5);
        Assert.False(Hud.settingsCloseButton.interactable);
    }

    [Fact]
    public void The_settings_stop_the_level_while_open_and_it_goes_on_once_they_close()
    {
        Play();
        Host.Run(30);
        Tap(Hud.inGameSettingsButton);
        // The popup grows on real time with the game clock stopped.
        Until(() => Hud.hapticStatusToggle!.interactable, "the popup has grown in");
        float clock = Time.time;
        // ToList takes the positions now. Left lazy, the query would read them again at the
        // comparison and match even if the characters had moved.
        var positions = Level.characters.Select(c => c.transform.position).ToList();
        Host.Run(120);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(clock, Time.time);
        Assert.Equal(positions, Level.characters.Select(c => c.transform.position));

        Tap(Hud.settingsCloseButton);
        // Time runs again at the tap, without waiting for the popup to finish closing.
        Assert.Equal(1f, Time.timeScale);
        Host.Run(30);
        Assert.True(Time.time > clock);

        // Leaving the level with the settings open does not leave the next scene stopped.
        Tap(Hud.inGameSettingsButton);
        Assert.Equal(0f, Time.timeScale);
        SceneManager.LoadScene(SceneNames.Menu);
        Host.Run(3);
        Assert.Equal(1f, Time.timeScale);
    }

    private void Press(KeyCode key)
    {
        // The key goes down on the next frame, so frames have to be run afterwards for the press
        // to be played.
        Host.Schedule(new Hordekeep.Engine.Headless.KeyHold(Host.Frames + 1, key, 1));
        Host.Run(2);
    }

    [Fact]
    public void Escape_and_the_close_button_pause_the_level_and_the_pause_sets_the_volumes_resumes_or_leaves()
    {
        Play();
        Host.Run(10);
        Press(KeyCode.Escape);
        Assert.True(Hud.settingsPopUp!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Until(() => Hud.hapticStatusToggle!.interactable, "the pause has grown in");
        Press(KeyCode.Escape);
        Until(() => !Hud.settingsPopUp.activeSelf, "the pause has closed");
        Assert.Equal(1f, Time.timeScale);

        // The window's close button asks the level, which pauses rather than quitting.
        Application.RequestClose();
        Host.Run(2);
        Assert.False(Application.quitRequested);
        Assert.True(Hud.settingsPopUp.activeSelf);
        Until(() => Hud.hapticStatusToggle!.interactable, "the pause has grown in");

        var sound = Hud.settingsPopUp.GetComponentsInChildren<VolumeRow>().Single(r => r.key == ProgressKeys.SoundVolume);
        var louder = sound.transform.Find("Louder")!.GetComponent<Hordekeep.Engine.UI.Button>();
        Tap(louder);
        Tap(louder);
        Tap(louder);
        // The volume has to arrive in three places: the saved setting, the audio listener and the
        // row's label. The default of 0 makes a missing save fail.
        Assert.Equal(1f, PlayerPrefs.GetFloat(ProgressKeys.SoundVolume, 0f), 3);
        Assert.Equal(1f, AudioListener.soundVolume, 3);
        Assert.Equal("100%", sound.value!.text);

        // Tries the exact path first, then falls back to the name anywhere in the popup, where
        // Single throws unless exactly one button matches.
        Tap(Hud.settingsPopUp.transform.Find("Content/Panel/Body/SettingsQuitButton")?.GetComponent<Hordekeep.Engine.UI.Button>()
            ?? Hud.settingsPopUp.GetComponentsInChildren<Hordekeep.Engine.UI.Button>().Single(b => b.name == "SettingsQuitButton"));
        Until(() => SceneManager.GetActiveScene().name == SceneNames.Menu, "back in the menu");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_gear_on_the_start_screen_opens_the_settings_and_only_a_tap_on_the_field_starts_the_level()
    {
        PlayerPrefs.SetInt("levelNum", 3);
        // Loaded by hand rather than through Play, since the level has to be caught in BeforeGame;
        // Level and Screens are therefore set here.
        Level = Load("Level_1");
        Screens = (UIManager)Level.screen!;
        Host.Run(3);
        var game = GameManager.Instance!;

        Tap(Hud.settingsButton);
        Assert.True(Hud.settingsPopUp!.activeSelf);
        Assert.Equal(GameState.BeforeGame, game.GetState());
        Until(() => Hud.hapticStatusToggle!.interactable, "the popup has grown in");
        Tap(Hud.hapticStatusToggle);
        Assert.False(Progress.GetBool(ProgressKeys.HapticEnabled, true));
        // A press on the dim around the panel is the popup's too.
        Host.Schedule(new Hordekeep.Engine.Headless.Tap(Host.Frames + 1, new Vector2(270, 900)));
        Host.Run(3);
        Tap(Hud.settingsCloseButton);
        Until(() => !Hud.settingsPopUp.activeSelf, "the popup has closed");
        Assert.Equal(GameState.BeforeGame, game.GetState());

        Host.Schedule(new Hordekeep.Engine.Headless.Tap(Host.Frames + 1, new Vector2(270, 600)));
        Host.Run(3);
        Assert.Equal(GameState.InGame, game.GetState());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chests_coins_reach_the_counter_and_a_result_panel_shows_the_whole_balance(bool winAtOnce)
    {
        PlayerPrefs.SetInt(Names.Score, 120);
        Play("Level_3");
        Until(() => Level.player!.IsInitialized(), "the player's leader is up");
        var chest = EngineObject.FindObjectsOfType<Game.Level.TreasureChest>(true).First(c => c.IsActive());
        Level.player!.transform.position = chest.transform.position;
        Until(() => !chest.IsActive(), "the chest is taken", 30);
        var score = GameManager.Instance!.scoreManager!;
        Assert.True(score.levelScore >= chest.cost);
        // Taken before the branch, so both cases are compared with the balance at pickup. An
        // immediate win leaves the coins no time to land, and the counter must show the full sum
        // all the same.
        string balance = score.GetLevelScore().ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (winAtOnce) Result(GameState.Win);
        // A second for the burst, then the flight.
        else Host.Run(150);
        Assert.Equal(balance, Hud.score!.text);
    }

    [Fact]
    public void A_picked_coin_flies_into_the_counter_which_then_shows_the_balance_with_the_level_coins()
    {
        PlayerPrefs.SetInt(Names.Score, 120);
        Play();
        GameManager.Instance!.scoreManager!.IncScore(35);
        Screens.controller!.GrabCoin(Level.player!.transform.position);
        // The 35 coins are already counted, but the label waits for the coin to land and only then
        // shows 120 + 35 = 155. The saved score stays at 120, so the level's coins are still held
        // apart from it.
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
        // The buttons' parents are the groups that get switched, and exactly one of the two is
        // active: revive in a regular level, game over in a bonus one.
        Assert.Equal(revive, Hud.reviveButton!.transform.parent!.gameObject.activeSelf);
        Assert.Equal(!revive, Hud.gameOverButton!.transform.parent!.gameObject.activeSelf);
        Assert.True(Hud.loseRewardButton!.gameObject.activeInHierarchy);
        // The number does not come from the scene's name: Level_1 is shown here as Level 3.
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
        // The restarted scene has the same name as before, so the event is what shows that a
        // restart took place.
        Assert.Contains("level_restart", Events());
        Play();
        Tap(Hud.backToMenuButton);
        Host.Run(3);
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
    }
}
