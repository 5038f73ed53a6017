using System.Numerics;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The tutorial's first lesson: a hand dragging sideways over "Drag to move" and "or W A S D", low on the
/// field, until the player steers for the first time; then it fades and stays away.
/// </summary>
public class SteerHint : MonoBehaviour
{
    public InputManager? input;
    public RectTransform? hand;
    public CanvasGroup? group;
    public float reach = 150f;

    private bool _done;
    private float _fade = 1f;

    /// <summary>Whether the player has steered since the hint showed.</summary>
    public bool Done => _done;

    public static SteerHint Create(Transform parent, InputManager? input)
    {
        var root = UIFactory.CreateElement("SteerHint", parent, new Vector2(760, 360));
        root.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(760, 360));
        var hint = root.gameObject.AddComponent<SteerHint>();
        hint.input = input;
        hint.group = root.gameObject.AddComponent<CanvasGroup>();
        hint.group.blocksRaycasts = false;

        var track = UIFactory.CreateImage("Track", root, Color.white.WithAlpha(0.35f), null, new Vector2(420, 16));
        track.cornerRadius = 8f;
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(420, 16));
        hint.hand = Hand(root);

        var back = UIFactory.CreateImage("Caption", root, UITheme.Panel.WithAlpha(0.9f), null, new Vector2(620, 130));
        back.cornerRadius = 65f;
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(620, 130));
        var drag = UIKit.Label("Drag", back.transform, "Drag to move", UITheme.ButtonSize, bold: true);
        drag.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(560, 64));
        var keys = UIKit.Label("Keys", back.transform, "or W A S D", UITheme.CaptionSize, UITheme.TextMuted, bold: true);
        keys.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(560, 44));
        root.gameObject.SetActive(false);
        return hint;
    }

    // A hand seen from the back, the index finger up, as if pressing the screen.
    private static RectTransform Hand(RectTransform root)
    {
        var hand = UIFactory.CreateElement("Hand", root, new Vector2(140, 200));
        hand.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(140, 200));
        var edge = Color.Html("#334155");
        Part(hand, "FingerEdge", edge, new Vector2(-8, 0), new Vector2(54, 120), 27f);
        Part(hand, "PalmEdge", edge, new Vector2(4, -84), new Vector2(124, 112), 46f);
        Part(hand, "ThumbEdge", edge, new Vector2(-62, -64), new Vector2(50, 80), 25f);
        Part(hand, "Finger", Color.white, new Vector2(-8, -4), new Vector2(46, 112), 23f);
        Part(hand, "Palm", Color.white, new Vector2(4, -88), new Vector2(116, 104), 42f);
        Part(hand, "Thumb", Color.white, new Vector2(-62, -68), new Vector2(42, 72), 21f);
        Part(hand, "Press", UITheme.Primary.WithAlpha(0.8f), new Vector2(-8, 18), new Vector2(36, 36), 18f);
        return hand;
    }

    private static void Part(RectTransform parent, string name, Color color, Vector2 top, Vector2 size, float radius)
    {
        var image = UIFactory.CreateImage(name, parent, color, null, size);
        image.cornerRadius = radius;
        image.raycastTarget = false;
        image.rectTransform.Place(new Vector2(0.5f, 1f), top, size);
    }

    protected override void Update()
    {
        if (!_done && input is not null && (input.GetHorizontal() != 0f || input.GetVertical() != 0f)) _done = true;
        if (_done)
        {
            _fade = MathF.Max(0f, _fade - Time.unscaledDeltaTime * 3f);
            if (group is not null) group.alpha = _fade;
            if (_fade <= 0f) gameObject.SetActive(false);
            return;
        }
        // Sways from side to side, on real time so it still moves while the level waits.
        if (hand is not null) hand.anchoredPosition = new Vector2(MathF.Sin(Time.unscaledTime * 2.4f) * reach, -30f);
    }
}
