using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors relative to its parent rectangle,
/// in canvas units (the reference canvas is 1080 × 1920, y growing upwards from the bottom-left).
/// </summary>
/// <remarks>
/// <see cref="anchoredPosition"/> is the stored truth. The inherited local position is kept equal to the
/// pivot's place relative to the parent's pivot, so world positions of UI elements read as canvas
/// units; a move made through the inherited position (a tween, <c>SetParent</c>) is taken over into
/// the anchored position at the next layout.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _syncedLocal;

    /// <summary>Extra scale that only the UI applies (press feedback), on top of the local scale.</summary>
    internal Vector2 visualScale = Vector2.One;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; SyncTree(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; SyncTree(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; SyncTree(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; SyncTree(); } }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            SyncNow();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            var pr = ParentLocalRect();
            var refPt = AnchorReference(pr);
            var lp = localPosition;
            var want = new Vector3(refPt.X + value.X, refPt.Y + value.Y, lp.Z);
            localPosition = want;
            _syncedLocal = want;
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = offsetMax;
            _sizeDelta = max - value;
            anchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = offsetMin;
            _sizeDelta = value - min;
            anchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (x, y is the lower-left corner).</summary>
    public CanvasRect rect => LocalRect(ParentLocalRect());

    /// <summary>The element's rectangle in canvas units, with the scales of the element and its parents applied.</summary>
    public CanvasRect GetCanvasRect()
    {
        ComputeFrameRecursive(out var frame);
        return frame.CanvasRect;
    }

    /// <summary>Turns a canvas point into this element's own units, relative to its pivot.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        ComputeFrameRecursive(out var f);
        return new Vector2(Div(canvasPoint.X - f.origin.X, f.scale.X), Div(canvasPoint.Y - f.origin.Y, f.scale.Y));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    // ---- layout ------------------------------------------------------------------------------------

    internal void ComputeFrameRecursive(out UIFrame frame)
    {
        UIFrame parentFrame;
        if (parent is RectTransform p) p.ComputeFrameRecursive(out parentFrame);
        else parentFrame = UIFrame.Root;
        ComputeFrame(in parentFrame, out frame);
    }

    /// <summary>Places this element inside its parent's frame (and takes over any move made through the local position).</summary>
    internal void ComputeFrame(in UIFrame parentFrame, out UIFrame frame)
    {
        var pr = parentFrame.localRect;
        var refPt = AnchorReference(pr);
        var lp = Sync(refPt);
        var size = SizeIn(pr);
        var ls = localScale;
        frame.origin = parentFrame.origin + parentFrame.scale * new Vector2(lp.X, lp.Y);
        frame.scale = parentFrame.scale * new Vector2(ls.X, ls.Y);
        frame.localRect = new CanvasRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (visualScale != Vector2.One)
        {
            // Feedback scale shrinks towards the centre, whatever the pivot.
            var centre = frame.localRect.center;
            frame.origin += frame.scale * centre * (Vector2.One - visualScale);
            frame.scale *= visualScale;
        }
    }

    private Vector3 Sync(Vector2 refPt)
    {
        var lp = localPosition;
        if (lp != _syncedLocal) _anchoredPosition = new Vector2(lp.X - refPt.X, lp.Y - refPt.Y);
        var want = new Vector3(refPt.X + _anchoredPosition.X, refPt.Y + _anchoredPosition.Y, lp.Z);
        if (want != lp) localPosition = want;
        _syncedLocal = want;
        return want;
    }

    private void SyncNow()
    {
        if (!IsAttached) return;
        Sync(AnchorReference(ParentLocalRect()));
    }

    /// <summary>After a change of size, anchors or pivot: this element and everything below it move at once.</summary>
    private void SyncTree()
    {
        if (!IsAttached) return;
        SyncNow();
        SyncChildren(rect);
    }

    private void SyncChildren(CanvasRect ownRect)
    {
        var kids = children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform c || !c.IsAttached) continue;
            c.Sync(c.AnchorReference(ownRect));
            c.SyncChildren(c.LocalRect(ownRect));
        }
    }

    private Vector2 SizeIn(CanvasRect pr) =>
        new(pr.width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, pr.height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);

    private CanvasRect LocalRect(CanvasRect pr)
    {
        var size = SizeIn(pr);
        return new CanvasRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(CanvasRect pr) => new(
        pr.x + pr.width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X),
        pr.y + pr.height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y));

    private CanvasRect ParentLocalRect() => IsAttached && parent is RectTransform p ? p.rect : UIFrame.Root.localRect;

    internal new void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _syncedLocal = r._syncedLocal;
        }
    }
}
