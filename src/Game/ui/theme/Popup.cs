using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// A popup: a dim over the whole canvas and the popup's content, which scales in from
/// <see cref="UITheme.PopupFromScale"/> with a slight overshoot. Made by <see cref="UIKit.Popup"/>; starts hidden.
/// </summary>
public class Popup : MonoBehaviour
{
    /// <summary>The dim; the popup's own object, so hiding it hides everything.</summary>
    public Image? dim;
    /// <summary>What scales in: put the popup's panel under it.</summary>
    public RectTransform? content;

    public bool IsShown => gameObject.activeSelf;

    public void Show(Action? shown = null)
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (content is null || dim is null) { shown?.Invoke(); return; }
        content.KillTweens();
        dim.KillTweens();
        content.localScale = new Vector3(UITheme.PopupFromScale, UITheme.PopupFromScale, 1f);
        dim.color = UITheme.Dim.WithAlpha(0f);
        dim.TweenFade(UITheme.Dim.a, UITheme.FadeTime).SetUpdate(true);
        var grow = content.TweenScale(Vector3.One, UITheme.PopupInTime).SetEase(Ease.OutBack).SetUpdate(true);
        if (shown is not null) grow.OnComplete(shown);
    }

    public void Hide(Action? hidden = null)
    {
        if (content is null || dim is null || !gameObject.activeInHierarchy)
        {
            gameObject.SetActive(false);
            hidden?.Invoke();
            return;
        }
        content.KillTweens();
        dim.KillTweens();
        dim.TweenFade(0f, UITheme.PopupOutTime).SetUpdate(true);
        content.TweenScale(new Vector3(UITheme.PopupFromScale, UITheme.PopupFromScale, 1f), UITheme.PopupOutTime)
            .SetEase(Ease.InQuad)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                gameObject.SetActive(false);
                hidden?.Invoke();
            });
    }
}
