/*
 * Helpers for walking the UI tree. Inspect gathers an object's graphic, group and clipping in a
 * single pass, so a walk need not search the components once per question. Intersect and Overlaps
 * then do the rectangle arithmetic for nested clips.
 */
namespace Hordekeep.Engine.UI;

/// <summary>What the UI walks need to know about one object, found in one pass over its components.</summary>
internal static class UINode
{
    /// <summary>An unbounded clip, for walks that have not met a clipping element yet.</summary>
    internal static readonly CanvasRect NoClip = new(-1e9f, -1e9f, 2e9f, 2e9f);

    internal static void Inspect(GameObject go, RectTransform rt, out Graphic? graphic, out CanvasGroup? group, out bool clips)
    {
        graphic = null;
        group = null;
        clips = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // The first enabled, live graphic wins; later ones on the same object are ignored.
                case Graphic g when graphic is null && g.enabled && !g.destroyed:
                    graphic = g;
                    break;
                case CanvasGroup cg when group is null && cg.enabled && !cg.destroyed:
                    group = cg;
                    break;
                case RectClip rc when rc.enabled && !rc.destroyed:
                    clips = true;
                    break;
                // A scroll view clips its own object when it has no viewport or names this very
                // rect as its viewport.
                case ScrollRect sr when sr.enabled && !sr.destroyed && (sr.viewport is null || ReferenceEquals(sr.viewport, rt)):
                    clips = true;
                    break;
            }
        }
    }

    internal static CanvasRect Intersect(CanvasRect a, CanvasRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Disjoint rectangles give zero size, never a negative one.
        return new CanvasRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    internal static bool Overlaps(CanvasRect a, CanvasRect b) =>
        a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
