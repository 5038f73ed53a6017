using System.Numerics;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>The tutorial's pointing hand: it taps the air over what it points at.</summary>
public class TutorialFinger : MonoBehaviour
{
    public RectTransform? hand;
    public float height = 24f;
    public float speed = 5f;

    protected override void Update()
    {
        if (hand is null) return;
        float t = MathF.Abs(MathF.Sin(Time.time * speed * 0.5f));
        hand.anchoredPosition = new Vector2(0f, t * height);
    }
}
