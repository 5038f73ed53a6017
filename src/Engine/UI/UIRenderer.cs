/*
 * Walks each active root canvas depth first and sends its graphics to the draw list. Frame, alpha
 * and clip travel down as arguments, so a child's changes never reach its siblings. PushClip and
 * PopClip must stay paired around the children.
 */
namespace Hordekeep.Engine.UI;

/// <summary>
/// Emits the draw calls of every active canvas, back to front: canvases by sorting order, and within a
/// canvas parents before children in sibling order. Colours arrive final (tints and group alphas applied).
/// </summary>
public static class UIRenderer
{
    public static void Render(IUIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var canvases = CanvasRegistry.Ordered();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.IsRootCanvas || canvas.transform is not RectTransform rt) continue;
            var root = UIFrame.Root;
            RenderNode(list, rt, in root, 1f, UINode.NoClip, false);
        }
    }

    private static void RenderNode(IUIDrawList list, RectTransform rt, in UIFrame parent, float alpha, CanvasRect clip, bool clipped)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        rt.ComputeFrame(in parent, out var frame);
        var rect = frame.CanvasRect;
        UINode.Inspect(go, rt, out var graphic, out var group, out var clips);
        // Group alphas multiply: 0.5 inside 0.5 gives 0.25, while ignoreParentGroups restarts from
        // 1.
        if (group is not null) alpha = (group.ignoreParentGroups ? 1f : alpha) * group.alpha;

        if (graphic is not null && alpha > 0f && rect.width > 0f && rect.height > 0f && (!clipped || UINode.Overlaps(clip, rect)))
        {
            var c = graphic.color;
            if (graphic.tintSource is { } s) c *= s.CurrentTint();
            c.a *= alpha;
            if (c.a > 0f)
            {
                // A graphic that throws is logged and passed over, so the walk goes on and the
                // clips pushed above it are still popped.
                try { graphic.Draw(list, rect, c, MathF.Abs(frame.scale.Y)); }
                catch (Exception e) { Log.Exception(e, $"Drawing \"{go.name}\""); }
            }
        }

        var children = rt.children;
        if (children.Count == 0) return;
        if (clips)
        {
            // The clip starts after the element's own graphic, so it limits the children alone,
            // and it can only shrink inside an outer clip.
            clip = clipped ? UINode.Intersect(clip, rect) : rect;
            clipped = true;
            list.PushClip(clip);
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) RenderNode(list, child, in frame, alpha, clip, clipped);
        if (clips) list.PopClip();
    }
}
