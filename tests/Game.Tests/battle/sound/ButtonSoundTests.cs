/*
 * Checks that pressing buttons makes the click sound and that a SoundButton keeps the stored
 * switch and its picture in step. The constructor only creates the AudioManager; no test attaches
 * a click to a button, so the game code has to do that while scenes load and frames pass. Clicks
 * are counted from the one-shots played.
 */
using Core.Data;
using Core.Managers;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.Battle.Sound;

public class ButtonSoundTests : SoundTest
{
    public ButtonSoundTests() => AudioManager.Create();

    private static Button NewButton(string name) => new GameObject(name, ui: true).AddComponent<Button>();

    [Fact]
    public void Every_button_of_every_scene_clicks_once_per_press()
    {
        Button? inMenu = null;
        SceneManager.Register("Menu", _ => inMenu = NewButton("Start"));
        SceneManager.Register("Shop", _ => { });
        var persistent = NewButton("Settings");
        // This button lives through all three loads. If each load attached another click to it,
        // one press would be heard several times.
        EngineObject.DontDestroyOnLoad(persistent.gameObject);
        var hidden = NewButton("Hidden");
        hidden.gameObject.SetActive(false);

        SceneManager.LoadScene("Menu");
        Host.Step();
        SceneManager.LoadScene("Shop");
        Host.Step();
        SceneManager.LoadScene("Menu");
        Host.Step();

        // The Menu scene is loaded twice and its loader replaces inMenu each time, so this is the
        // button of the latest load.
        inMenu!.Press();
        persistent.Press();
        hidden.Press();
        // Three presses give two clicks: Hidden was inactive and was not kept across the loads, so
        // its press adds none.
        Assert.Equal(2, OneShots(GameSounds.ButtonClick.name).Count());

        SoundSwitch.Set(false);
        persistent.Press();
        Assert.Equal(2, OneShots(GameSounds.ButtonClick.name).Count());
    }

    [Fact]
    public void The_sound_button_flips_the_stored_switch_and_its_picture()
    {
        var on = new Sprite("On", null);
        var off = new Sprite("Off", null);
        var go = new GameObject("Sound", ui: true);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var toggle = go.AddComponent<SoundButton>();
        toggle.image = image;
        toggle.button = button;
        toggle.enableSprite = on;
        toggle.disableSprite = off;
        // The component picks its first picture during this step, so its fields have to be set
        // before it. With nothing stored the switch counts as on.
        Host.Step();
        Assert.Same(on, image.sprite);

        button.Press();
        Assert.Equal("False", PlayerPrefs.GetString(ProgressKeys.SoundState));
        Assert.Same(off, image.sprite);
        // The click of the press that switched sound off is still heard; the next one is not.
        Assert.Single(OneShots(GameSounds.ButtonClick.name));

        // The click is decided before the switch flips, in both directions. This press finds sound
        // still off and stays silent although it turns sound on, so the count remains at one.
        button.Press();
        Assert.Equal("True", PlayerPrefs.GetString(ProgressKeys.SoundState));
        Assert.Same(on, image.sprite);
        Assert.Single(OneShots(GameSounds.ButtonClick.name));
    }

    [Fact]
    public void A_stored_off_switch_shows_the_off_picture_at_start()
    {
        SoundSwitch.Set(false);
        var go = new GameObject("Sound", ui: true);
        // No button is assigned here: showing the right picture at start must not depend on it.
        var toggle = go.AddComponent<SoundButton>();
        toggle.image = go.AddComponent<Image>();
        toggle.enableSprite = new Sprite("On", null);
        toggle.disableSprite = new Sprite("Off", null);
        Host.Step();
        Assert.Same(toggle.disableSprite, toggle.image.sprite);
    }
}
