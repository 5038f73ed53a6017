using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>The gift box: it shakes, its lid flies off, and at the end of the opening it raises <see cref="callback"/>.</summary>
public class PresentButton : MonoBehaviour
{
    public Button? button;
    /// <summary>The lid, thrown off by the opening.</summary>
    public RectTransform? lid;
    public readonly UIEvent callback = new();

    public bool opened { get; private set; }

    protected override void OnEnable()
    {
        // The box's press has no action of its own.
        if (button is not null) button.interactable = false;
    }

    /// <summary>Plays the opening and makes the box pressable.</summary>
    public void Activate()
    {
        if (button is not null) button.interactable = true;
        var t = transform;
        t.KillTweens();
        var seq = Tweens.Sequence()
            .Append(t.TweenLocalRotate(new Vector3(0f, 0f, 8f), 0.1f))
            .Append(t.TweenLocalRotate(new Vector3(0f, 0f, -8f), 0.15f))
            .Append(t.TweenLocalRotate(new Vector3(0f, 0f, 6f), 0.15f))
            .Append(t.TweenLocalRotate(Vector3.Zero, 0.1f))
            .Append(t.TweenScale(1.15f, 0.15f))
            .Append(t.TweenScale(1f, 0.25f).SetEase(Ease.OutBack));
        if (lid is not null)
        {
            var from = lid.anchoredPosition;
            seq.Insert(0.5f, lid.TweenAnchorPos(from + new Vector2(160f, 260f), 0.35f));
            seq.Insert(0.5f, lid.TweenLocalRotate(new Vector3(0f, 0f, -40f), 0.35f));
        }
        seq.AppendCallback(OpenCallback).SetTarget(t).SetUpdate(true);
    }

    /// <summary>The end of the opening.</summary>
    public void OpenCallback()
    {
        opened = true;
        callback.Invoke();
    }
}
