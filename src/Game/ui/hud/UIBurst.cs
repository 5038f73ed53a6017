/*
 * Plays a short effect on its own transform, in one of two ways chosen by the piece count. With
 * pieces set, each play creates that many images, and a tween per image computes its flight, turn
 * and fade from elapsed time, then destroys it. With none, the object itself is scaled and rocked
 * by a tween sequence. Plays of confetti may overlap, while a new pop replaces the one before it.
 */
using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// A burst drawn with the screen's own shapes: confetti pieces thrown up and falling (the win), or its
/// own picture popping in and wobbling (the lose panel's sad face).
/// </summary>
public class UIBurst : MonoBehaviour
{
    public static readonly Color[] ConfettiColors =
    {
        Color.Html("#FFC83D"), Color.Html("#22C55E"), Color.Html("#3B82F6"), Color.Html("#EF4444"), Color.Html("#8B5CF6"), Color.white,
    };

    /// <summary>Confetti pieces per play; 0 makes it pop its own picture instead.</summary>
    public int pieces;
    /// <summary>
    /// The longest life of a piece in seconds. Each piece draws 70% to 100% of it, so 2.2 gives
    /// lives from 1.54 to 2.2.
    /// </summary>
    public float duration = 2.2f;
    /// <summary>Direction the confetti is thrown towards (canvas units per second).</summary>
    public Vector2 throwVelocity = new(0f, 1400f);
    /// <summary>
    /// The random change to the throw, in canvas units per second: the full value either way
    /// sideways, but only 40% of it vertically.
    /// </summary>
    public float spread = 700f;

    public int playCount { get; private set; }

    private readonly List<RectTransform> _live = new();

    public void Play()
    {
        playCount++;
        if (pieces <= 0)
        {
            Pop();
            return;
        }
        for (int i = 0; i < pieces; i++) Throw();
    }

    private void Pop()
    {
        var t = transform;
        // Stops an earlier pop first, or two sequences would write the same scale and rotation.
        t.KillTweens();
        t.localScale = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        Tweens.Sequence()
            .Append(t.TweenScale(1.15f, 0.25f).SetEase(Ease.OutBack))
            .Append(t.TweenScale(1f, 0.15f))
            .Append(t.TweenLocalRotate(new Vector3(0f, 0f, 10f), 0.15f))
            .Append(t.TweenLocalRotate(new Vector3(0f, 0f, -10f), 0.3f))
            .Append(t.TweenLocalRotate(Vector3.Zero, 0.15f))
            .SetTarget(t);
    }

    private void Throw()
    {
        var size = new Vector2(ScreenRandom.Range(14f, 26f), ScreenRandom.Range(22f, 40f));
        var piece = UIFactory.CreateImage("Confetti", transform, ConfettiColors[ScreenRandom.Range(0, ConfettiColors.Length)], null, size);
        piece.raycastTarget = false;
        piece.cornerRadius = 4f;
        var rt = piece.rectTransform;
        rt.anchoredPosition = Vector2.Zero;
        var velocity = throwVelocity + new Vector2(ScreenRandom.Range(-spread, spread), ScreenRandom.Range(-spread * 0.4f, spread * 0.4f));
        float spin = ScreenRandom.Range(-720f, 720f);
        float life = duration * ScreenRandom.Range(0.7f, 1f);
        float t = 0f;
        // Pulls down in canvas units per second squared. A piece thrown up at 1400 peaks after
        // about 0.78 seconds, some 544 units above its start.
        const float gravity = 1800f;
        var start = rt.anchoredPosition;
        _live.Add(rt);
        // Runs linearly from 0 to life over life seconds, so t is the piece's age in seconds. The
        // position is worked out afresh from it and gathers no error from frame to frame.
        Tweens.To(() => t, v =>
            {
                t = v;
                rt.anchoredPosition = start + velocity * t + new Vector2(0f, -0.5f * gravity * t * t);
                rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * t * MathF.PI / 180f);
                // Stays opaque for the first half of its life, then fades evenly: at three
                // quarters of its life the alpha is 0.5.
                piece.color = piece.color.WithAlpha(Math.Clamp(2f * (1f - t / life), 0f, 1f));
            }, life, life)
            .SetEase(Ease.Linear)
            .SetTarget(rt)
            .OnComplete(() =>
            {
                _live.Remove(rt);
                if (rt) Destroy(rt.gameObject);
            });
    }

    protected override void OnDestroy() => this.KillTweens();
}
