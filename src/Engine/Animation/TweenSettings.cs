namespace Hordekeep.Engine.Tweening;

/// <summary>Chained options of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>A custom curve: progress 0..1 in, shaped progress out.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.customEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return t;
    }

    /// <summary>Seconds to wait before the first loop (once, not per loop).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t.isStarted) Log.Warning("SetDelay on a tween that already started has no effect");
        else t.delay = MathF.Max(0f, delay);
        return t;
    }

    /// <summary>How many times to play (-1 for ever) and how each loop begins.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.parent is not null && loops < 0)
        {
            Log.Warning("Endless loops inside a sequence play once");
            loops = 1;
        }
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = loopType;
        return t;
    }

    public static T SetId<T>(this T t, object id) where T : Tween
    {
        t.id = id;
        return t;
    }

    public static T SetTag<T>(this T t, object tag) where T : Tween
    {
        t.tag = tag;
        return t;
    }

    /// <summary>The object the tween belongs to: killing by it finds the tween, and its destruction stops it.</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, ignoring the time scale (popups during a pause).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>When false the tween stays alive (paused at its end) after completing, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static Tweener SetRelative(this Tweener t, bool relative = true)
    {
        if (t.isStarted) Log.Warning("SetRelative on a tween that already started has no effect");
        else t.relative = relative;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart = callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete = callback; return t; }
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill = callback; return t; }
    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.onStepComplete = callback; return t; }
}
