using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>The tap hint over the ship; it fades in and out.</summary>
public class TapTooltip : MonoBehaviour
{
    public const float FadeDuration = 0.3f;

    public Image? image;
    /// <summary>The hint's word, faded with the image.</summary>
    public Text? label;

    /// <summary>True while the hint is not fully transparent; setting it fades the hint in or out.</summary>
    public bool Active
    {
        get => image is not null && image.color.a > 0f;
        set
        {
            if (image is null) return;
            image.KillTweens();
            image.TweenFade(value ? 1f : 0f, FadeDuration);
            if (label is null) return;
            label.KillTweens();
            label.TweenFade(value ? 1f : 0f, FadeDuration);
        }
    }
}
