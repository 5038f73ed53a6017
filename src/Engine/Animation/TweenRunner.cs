/*
 * Keeps the list of registered tweens; Tick moves each playing top-level tween forward, kills
 * finished ones that auto-kill, then compacts the list. Between ticks the list can still hold
 * killed or nested entries, so its readers must skip them.
 */
namespace Hordekeep.Engine.Tweening;

/// <summary>Advances every live tween once per frame.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Active = new(64);

    internal static int Count => Active.Count;

    internal static void Add(Tween t) => Active.Add(t);

    internal static List<Tween> All => Active;

    internal static void Tick(float deltaTime, float unscaledDeltaTime)
    {
        var list = Active;
        int n = list.Count; // tweens made during this tick start next frame
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (t.isKilled || t.parent is not null || !t.isPlaying || t.isComplete) continue;
            if (t.TargetDestroyed) { t.Kill(); continue; }
            t.GotoTime(t.position + (t.unscaled ? unscaledDeltaTime : deltaTime) * t.timeScale);
            if (t.isComplete && t.autoKill && !t.isKilled) t.Kill();
        }
        int w = 0;
        // Runs to the current Count rather than n, so tweens added during the loop above are kept,
        // in order.
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t.isKilled || t.parent is not null) continue;
            list[w++] = t;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    internal static void Reset() => Active.Clear();
}
