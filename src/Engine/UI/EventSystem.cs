/*
 * Turns the state of mouse button 0 into press, click and drag events on UI objects. Process first
 * converts the mouse position to canvas units and raycasts, then follows one of three paths:
 * press, hold or release. The press picks the target objects and stores them in static fields, so
 * later frames keep sending to them even after the pointer has moved off. Find chooses a target by
 * walking up the hierarchy, and Send delivers to the handlers on that one object. Raycasting and
 * dispatch share static state, so a Reset in mid-gesture drops the gesture without sending Up or
 * EndDrag.
 */
using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>
/// Routes the pointer to UI elements, top-most first, at the start of each frame. The top-most graphic
/// under the pointer (raycast target, not under a group that lets the pointer through, inside every
/// clipping parent) is hit; each event goes to it or to its nearest ancestor that handles that event.
/// </summary>
public static class EventSystem
{
    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag }

    /// <summary>
    /// A single instance serves all events, so a handler that keeps the reference will see its
    /// values change later.
    /// </summary>
    private static readonly PointerEventData Data = new();
    private static Graphic? _hit;
    /// <summary>
    /// Resolved on the press frame and held until release; the three may be different objects.
    /// </summary>
    private static GameObject? _press, _click, _drag;
    /// <summary>
    /// _tracking spans press to release; _dragging turns true only once the drag has begun.
    /// </summary>
    private static bool _dragging, _tracking;
    private static Vector2 _lastPosition;
    private static Graphic? _best;

    /// <summary>Canvas units the pointer must move while pressed before a drag begins.</summary>
    public static float dragThreshold { get; set; } = 10f;

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public static Graphic? currentHit => _hit == null ? null : _hit;

    /// <summary>The object that has the selection (the focused input field), if any.</summary>
    public static GameObject? selectedGameObject { get; private set; }

    /// <summary>True when the current (or last) press began on a UI element.</summary>
    public static bool pressStartedOverUI { get; private set; }

    /// <summary>Whether the pointer is over a UI element that catches it (so world input can ignore it).</summary>
    public static bool IsPointerOverUI() => currentHit is not null;

    /// <summary>The top-most raycast graphic at <paramref name="canvasPoint"/>, or null.</summary>
    public static Graphic? RaycastAt(Vector2 canvasPoint)
    {
        _best = null;
        var canvases = CanvasRegistry.Ordered();
        // Runs back to front without stopping early: a hit in a later canvas overwrites _best, so
        // the top one wins.
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas below another enabled canvas is skipped because the walk from the upper one
            // already reaches it.
            if (!canvas.isActiveAndEnabled || !canvas.IsRootCanvas || canvas.transform is not RectTransform rt) continue;
            var root = UIFrame.Root;
            RaycastNode(rt, in root, UINode.NoClip, true, canvasPoint);
        }
        var best = _best;
        _best = null;
        return best;
    }

    public static void SetSelectedGameObject(GameObject? go)
    {
        var old = selectedGameObject;
        if (ReferenceEquals(old, go)) return;
        // Stored before OnDeselect runs, so handlers already read the new selection.
        selectedGameObject = go;
        if (old != null)
        {
            var comps = old!.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDeselectHandler h && !comps[i].destroyed)
                {
                    try { h.OnDeselect(); }
                    catch (Exception e) { Log.Exception(e, "OnDeselect"); }
                }
        }
    }

    internal static void Process()
    {
        var screen = Input.mousePosition;
        var pos = CanvasSpace.FromScreen(screen);
        _hit = RaycastAt(pos);
        var hitGo = _hit?.gameObject;

        if (Input.GetMouseButtonDown(0))
        {
            Data.Clear();
            Data.position = Data.pressPosition = pos;
            Data.screenPosition = screen;
            Data.pointerEnter = hitGo;
            _lastPosition = pos;
            _tracking = true;
            _dragging = false;
            pressStartedOverUI = hitGo is not null;

            // Done before Down is sent, so a Down handler can make a new selection without losing
            // it here.
            if (selectedGameObject != null && (hitGo is null || !hitGo.transform.IsChildOf(selectedGameObject!.transform)))
                SetSelectedGameObject(null);

            var down = Find(hitGo, Kind.Down);
            _click = Find(hitGo, Kind.Click);
            // Without a Down handler the click target stands in, so it still receives Up if it
            // handles that.
            _press = down ?? _click;
            // Only an IDragHandler makes an object the drag target; one with just begin or end
            // handlers is not found.
            _drag = Find(hitGo, Kind.Drag);
            Data.pointerPress = _press;
            Data.pointerDrag = _drag;
            if (down is not null) Send(down, Kind.Down);
            return;
        }

        if (!_tracking) return;
        Data.position = pos;
        Data.screenPosition = screen;
        Data.delta = pos - _lastPosition;
        Data.pointerEnter = hitGo;
        _lastPosition = pos;

        if (Input.GetMouseButton(0))
        {
            // Straight distance from the press point, not path length: a press at (100, 100) with
            // the pointer now at (106, 108) gives 10, which meets the default threshold. The moved
            // > 0 test keeps a still pointer from starting a drag when the threshold is 0.
            float moved = Vector2.Distance(pos, Data.pressPosition);
            float threshold = Data.useDragThreshold ? dragThreshold : 0f;
            if (_drag is not null && !_dragging && moved > 0f && moved >= threshold)
            {
                // Gives up only the drag; the press and click targets stay, so the release can
                // still click.
                if (!Alive(_drag)) { _drag = null; return; }
                _dragging = true;
                Data.dragging = true;
                if (_press is not null && !ReferenceEquals(_press, _drag))
                {
                    // The drag takes the press over: the pressed control lets go without a click.
                    if (Alive(_press)) Send(_press, Kind.Up);
                    _press = null;
                    _click = null;
                    Data.pointerPress = null;
                }
                Send(_drag, Kind.BeginDrag);
            }
            // Also reached on the frame the drag begins, so BeginDrag can be followed at once by
            // Drag.
            if (_dragging && Data.delta != Vector2.Zero && _drag is not null && Alive(_drag)) Send(_drag, Kind.Drag);
            return;
        }

        // Released (or the press was lost).
        _tracking = false;
        if (_press is not null && Alive(_press)) Send(_press, Kind.Up);
        // The click target is looked up again under the release point. Sliding off cancels the
        // click, sliding back restores it, and releasing over another child of the same control
        // still counts.
        if (!_dragging && _click is not null && Alive(_click) && ReferenceEquals(Find(hitGo, Kind.Click), _click))
            Send(_click, Kind.Click);
        if (_dragging && _drag is not null && Alive(_drag))
        {
            // Cleared before EndDrag, so its handlers read dragging as false.
            Data.dragging = false;
            Send(_drag, Kind.EndDrag);
        }
        _dragging = false;
        Data.dragging = false;
        _press = _click = _drag = null;
    }

    /// <summary>
    /// Drops the selection without calling OnDeselect, and empties the canvas registry, so a canvas
    /// is raycast again only after its next OnEnable.
    /// </summary>
    internal static void Reset()
    {
        Data.Clear();
        _hit = _best = null;
        _press = _click = _drag = null;
        _dragging = _tracking = false;
        _lastPosition = Vector2.Zero;
        selectedGameObject = null;
        pressStartedOverUI = false;
        dragThreshold = 10f;
        CanvasRegistry.Reset();
        Button.ClearAnyClicked();
    }

    private static bool Alive(GameObject go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// Visits a parent before its children and siblings in list order, each match replacing the
    /// last. A node that misses the point is still descended into, since children may extend beyond
    /// it.
    /// </summary>
    private static void RaycastNode(RectTransform rt, in UIFrame parent, CanvasRect clip, bool blocks, Vector2 p)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        rt.ComputeFrame(in parent, out var frame);
        var rect = frame.CanvasRect;
        UINode.Inspect(go, rt, out var graphic, out var group, out var clips);
        // With ignoreParentGroups, a false from above is discarded, but the group's own setting
        // still counts: (true || false) && true gives true.
        if (group is not null) blocks = (group.ignoreParentGroups || blocks) && group.blocksRaycasts;
        if (graphic is not null && blocks && graphic.raycastTarget && rect.width > 0f && rect.height > 0f
            && rect.Contains(p) && clip.Contains(p))
            _best = graphic;
        if (clips) clip = UINode.Intersect(clip, rect);
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) RaycastNode(child, in frame, clip, blocks, p);
    }

    /// <summary>
    /// Disabled handlers are passed over and the search continues upwards. Interactability is not
    /// checked, so a non-interactable button still takes the click and its ancestors do not.
    /// </summary>
    private static GameObject? Find(GameObject? start, Kind kind)
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
                if (Handles(c, kind)) return t.gameObject;
            }
        }
        return null;
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    private static void Send(GameObject target, Kind kind)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested just before each call, because an earlier handler may have disabled or
            // destroyed this component.
            if (c.destroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownHandler h: h.OnPointerDown(Data); break;
                    case Kind.Up when c is IPointerUpHandler h: h.OnPointerUp(Data); break;
                    case Kind.Click when c is IPointerClickHandler h: h.OnPointerClick(Data); break;
                    case Kind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(Data); break;
                    case Kind.Drag when c is IDragHandler h: h.OnDrag(Data); break;
                    case Kind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(Data); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"UI {kind} on \"{target.name}\""); }
        }
    }
}
