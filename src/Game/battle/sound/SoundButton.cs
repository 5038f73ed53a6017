/*
 * Shows the stored sound state when it starts and flips it on each click. It only writes
 * SoundSwitch; the players read that switch themselves, so no call to them is needed here.
 */
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>The menu's sound toggle: flips the stored "SoundState" and shows the matching picture.</summary>
public class SoundButton : MonoBehaviour
{
    public Image? image;
    public Button? button;
    public Sprite? enableSprite;
    public Sprite? disableSprite;

    protected override void Start()
    {
        ShowState(SoundSwitch.IsOn);
        button?.onClick.AddListener(Toggle);
    }

    /// <summary>
    /// Matches the listener added in Start, so the button no longer calls a destroyed toggle.
    /// </summary>
    protected override void OnDestroy() => button?.onClick.RemoveListener(Toggle);

    public void Toggle()
    {
        bool on = !SoundSwitch.IsOn;
        SoundSwitch.Set(on);
        ShowState(on);
    }

    private void ShowState(bool on)
    {
        if (image != null) image.sprite = on ? enableSprite : disableSprite;
    }
}
