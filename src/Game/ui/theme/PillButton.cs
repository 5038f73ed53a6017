using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// A pill-shaped button of the theme: a face over a darker lip, a bold label that shrinks to fit, and a bounce
/// on press. Made by <see cref="UIKit.Button"/>; switch its look through <see cref="SetStyle"/> and
/// <see cref="SetEnabled"/> so the colours stay the theme's.
/// </summary>
public class PillButton : MonoBehaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    public Button? button;
    public Image? face;
    public Image? lip;
    public Text? label;
    public ButtonStyle style;

    public bool IsEnabled => button is not null && button.interactable;

    public void SetStyle(ButtonStyle value)
    {
        style = value;
        Paint();
    }

    /// <summary>A disabled button stays in place, washed out, and ignores presses.</summary>
    public void SetEnabled(bool enabled)
    {
        if (button is not null) button.interactable = enabled;
        Paint();
    }

    public void SetLabel(string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>The press bounce: up to <see cref="UITheme.PressBounceScale"/> and back, on unscaled time.</summary>
    public void Bounce()
    {
        var t = transform;
        t.KillTweens();
        t.localScale = Vector3.One;
        float half = UITheme.PressBounceTime / 2f;
        Tweens.Sequence()
            .Append(t.TweenScale(UITheme.PressBounceScale, half).SetEase(Ease.OutQuad))
            .Append(t.TweenScale(1f, half).SetEase(Ease.InQuad))
            .SetTarget(t)
            .SetUpdate(true);
    }

    internal void Paint()
    {
        var (f, l, text) = UITheme.ButtonColors(style, IsEnabled);
        if (face is not null) face.color = f;
        if (lip is not null) lip.color = l;
        if (label is not null) label.color = text;
    }
}
