using System.Numerics;

namespace Hordekeep.Engine.Tweening;

/// <summary>Making tweens of any value, sequences and delayed calls, and controlling tweens by id, target or tag.</summary>
public static class Tweens
{
    /// <summary>The ease of new tweens (sequences play their timeline linearly).</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens, paused ones included (nested tweens are counted in their sequence).</summary>
    public static int activeCount
    {
        get
        {
            int n = 0;
            var all = TweenRunner.All;
            for (int i = 0; i < all.Count; i++)
                if (!all[i].isKilled && all[i].parent is null) n++;
            return n;
        }
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener(TweenKind.Float, null, new Vector4(end, 0, 0, 0), duration, Check(getter), Check(setter)));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener(TweenKind.Vector2, null, new Vector4(end, 0, 0), duration, Check(getter), Check(setter)));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener(TweenKind.Vector3, null, new Vector4(end, 0), duration, Check(getter), Check(setter)));

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener(TweenKind.Color, null, new Vector4(end.r, end.g, end.b, end.a), duration, Check(getter), Check(setter)));

    public static Sequence Sequence()
    {
        var s = new Sequence();
        TweenRunner.Add(s);
        return s;
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds (real seconds when <paramref name="unscaled"/>).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.unscaled = unscaled;
        return s;
    }

    /// <summary>Kills every tween whose id, target or tag is <paramref name="idOrTarget"/>; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        int n = 0;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (t.isKilled || t.parent is not null || !t.Matches(idOrTarget)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int Pause(object idOrTarget) => ForEach(idOrTarget, static t => t.Pause());
    public static int Play(object idOrTarget) => ForEach(idOrTarget, static t => t.Play());
    public static int Restart(object idOrTarget) => ForEach(idOrTarget, static t => t.Restart());
    public static int Complete(object idOrTarget) => ForEach(idOrTarget, static t => t.Complete());

    /// <summary>Whether a live tween with this id, target or tag exists (and, with <paramref name="alsoPaused"/> false, is playing).</summary>
    public static bool IsTweening(object idOrTarget, bool alsoPaused = false)
    {
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (t.isKilled || t.parent is not null || !t.Matches(idOrTarget)) continue;
            if (alsoPaused || t.IsPlaying()) return true;
        }
        return false;
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        TweenRunner.Add(tween);
        return tween;
    }

    private static int ForEach(object key, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(key);
        int n = 0;
        var all = TweenRunner.All;
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var t = all[i];
            if (t.isKilled || t.parent is not null || !t.Matches(key)) continue;
            action(t);
            n++;
        }
        return n;
    }

    private static Delegate Check(Delegate d) => d ?? throw new ArgumentNullException(nameof(d));
}
