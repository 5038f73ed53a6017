/*
 * Turns a transform, graphic, group, material or image and an end value into a Tweener registered
 * with Tweens straight away. Each call packs its end value into a Vector4, unused components zero,
 * and picks the TweenKind that tells the tweener what to read and write. Nothing is read from the
 * object here: the start value is taken when the tween starts. The kill methods find tweens again
 * through the object stored as their target.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tweening;

/// <summary>Tweens started from what they change: <c>transform.TweenMove(target, 0.5f)</c>, <c>image.TweenFill(1, 2)</c>.</summary>
public static class TweenExtensions
{
    public static Tweener TweenMove(this Transform t, Vector3 end, float duration) => Make(TweenKind.Position, t, end, duration);
    public static Tweener TweenLocalMove(this Transform t, Vector3 end, float duration) => Make(TweenKind.LocalPosition, t, end, duration);
    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) => Make(TweenKind.LocalScale, t, end, duration);
    /// <summary>
    /// The single number is copied to X, Y and Z, so an end of 2 scales towards (2, 2, 2).
    /// </summary>
    public static Tweener TweenScale(this Transform t, float end, float duration) => Make(TweenKind.LocalScale, t, new Vector3(end), duration);

    /// <summary>
    /// The end is a set of Euler angles, each interpolated as a plain number with no search for the
    /// shorter way round: from 350 to 10, half progress gives 180.
    /// </summary>
    public static Tweener TweenLocalRotate(this Transform t, Vector3 end, float duration) => Make(TweenKind.LocalRotation, t, end, duration);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumpCount"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static Tweener TweenJump(this Transform t, Vector3 end, float jumpPower, int jumpCount, float duration) =>
        Make(TweenKind.Jump, t, end, duration).WithJump(jumpPower, jumpCount);

    public static Tweener TweenLocalJump(this Transform t, Vector3 end, float jumpPower, int jumpCount, float duration) =>
        Make(TweenKind.LocalJump, t, end, duration).WithJump(jumpPower, jumpCount);

    public static Tweener TweenAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Tweens.Add(new Tweener(TweenKind.AnchorPosition, t, new Vector4(end, 0, 0), duration));

    public static Tweener TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.Add(new Tweener(TweenKind.GraphicColor, g, Col(end), duration));

    /// <summary>Tweens only the alpha, leaving the colour to other tweens.</summary>
    public static Tweener TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.Add(new Tweener(TweenKind.GraphicAlpha, g, new Vector4(alpha, 0, 0, 0), duration));

    public static Tweener TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tweens.Add(new Tweener(TweenKind.GroupAlpha, g, new Vector4(alpha, 0, 0, 0), duration));

    public static Tweener TweenColor(this Material m, Color end, float duration) =>
        Tweens.Add(new Tweener(TweenKind.MaterialColor, m, Col(end), duration));

    public static Tweener TweenFade(this Material m, float alpha, float duration) =>
        Tweens.Add(new Tweener(TweenKind.MaterialAlpha, m, new Vector4(alpha, 0, 0, 0), duration));

    public static Tweener TweenFill(this Image image, float end, float duration) =>
        Tweens.Add(new Tweener(TweenKind.FillAmount, image, new Vector4(end, 0, 0, 0), duration));

    /// <summary>Kills every tween made on this component (a transform's moves, an image's fades...).</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);

    /// <summary>
    /// A material tween has the material itself as its target, so killing by a component or game
    /// object that uses the material does not match that target.
    /// </summary>
    public static int KillTweens(this Material m, bool complete = false) => Tweens.Kill(m, complete);

    /// <summary>Kills every tween made on the object or on any of its components (its transform, images, groups).</summary>
    public static int KillTweens(this GameObject go, bool complete = false)
    {
        // Finds tweens tied to the object itself, for instance through SetTarget; Kill skips
        // tweens already killed, so one that matches twice is counted once.
        int n = Tweens.Kill(go, complete);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) n += Tweens.Kill(comps[i], complete);
        return n;
    }

    private static Tweener Make(TweenKind kind, Transform t, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new Tweener(kind, t, new Vector4(end, 0), duration));
    }

    /// <summary>
    /// The r, g, b, a to X, Y, Z, W order must match the way Tweener unpacks colours.
    /// </summary>
    private static Vector4 Col(Color c) => new(c.r, c.g, c.b, c.a);
}
