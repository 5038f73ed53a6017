/*
 * Shows a step's state by swapping the sprite of an Image, looked up on first need and then kept.
 */
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>One step of a progress row: done, current or still ahead.</summary>
public class Checkmark : MonoBehaviour
{
    public Image? _checkmark;
    public Sprite? _checked;
    public Sprite? _current;
    public Sprite? _default;

    protected override void OnEnable() => _checkmark ??= GetComponent<Image>();

    public void SetCheckMark(bool completed)
    {
        if (Target() is { } image) image.sprite = completed ? _checked : _default;
    }

    /// <summary>
    /// False changes nothing, so call SetCheckMark first for the base sprite, then this to override
    /// it.
    /// </summary>
    public void SetCurrentCheckMark(bool current)
    {
        if (current && Target() is { } image) image.sprite = _current;
    }

    private Image? Target() => _checkmark ??= GetComponent<Image>();
}
