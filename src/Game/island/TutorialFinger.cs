using System.Numerics;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>The tutorial's pointing hand: it taps the air over what it points at.</summary>
public class TutorialFinger : MonoBehaviour
{
    public RectTransform? hand;
    /// <summary>The tag the finger presses on, followed every frame; none for a finger placed once.</summary>
    public RectTransform? target;
    public float height = 24f;
    public float speed = 5f;

    protected override void LateUpdate()
    {
        if (target is not null && target && target.gameObject.activeInHierarchy && transform is RectTransform root)
            root.anchoredPosition = MoneyGameManager.FingerOn(target);
    }

    protected override void Update()
    {
        if (hand is null) return;
        float t = MathF.Abs(MathF.Sin(Time.time * speed * 0.5f));
        hand.anchoredPosition = new Vector2(0f, t * height);
    }
}
