/*
 * Moves a content rectangle by drag and lets it settle afterwards. OnBeginDrag records where
 * pointer and content started, OnDrag places the content relative to those points, and OnEndDrag
 * only clears the flag. LateUpdate samples the speed during a drag; afterwards it glides at that
 * speed or springs the content back. These paths and the normalized setters end in SetContent,
 * which keeps locked axes still and raises the event. Edges are compared in canvas units but
 * anchoredPosition counts in the parent's units, so ContentParentScale converts between them.
 */
using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>
/// Scrolls its <see cref="content"/> inside the <see cref="viewport"/> (its own rectangle unless set) by
/// dragging, with inertia after release; the viewport clips what lies outside it. Runs on unscaled time,
/// so it scrolls while the game is paused.
/// </summary>
public class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private UIEvent<Vector2>? _onValueChanged;
    private RectTransform? _viewport;
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;

    public RectTransform? content { get; set; }

    /// <summary>The clipping window; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            // An existing RectClip is kept, so assigning the same viewport twice adds no second
            // one.
            if (value != null && !ReferenceEquals(value, transform) && value!.gameObject.GetComponent<RectClip>() is null)
                value.gameObject.AddComponent<RectClip>();
        }
    }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public ScrollMovement movementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back (elastic movement).</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged => UIEvent<Vector2>.Own(ref _onValueChanged, this);

    /// <summary>0 = left/bottom edge in view, 1 = right/top edge in view.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActive() || content == null) return;
        _dragging = true;
        velocity = Vector2.Zero;
        _pointerStart = eventData.pressPosition; // the content follows the finger from where it went down
        _contentStart = content!.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActive() || content == null) return;
        var scale = ContentParentScale();
        var moved = eventData.position - _pointerStart;
        var target = _contentStart + new Vector2(Div(moved.X, scale.X), Div(moved.Y, scale.Y));
        if (!horizontal) target.X = _contentStart.X;
        if (!vertical) target.Y = _contentStart.Y;

        // Where would that leave the content relative to its bounds?
        var now = content!.anchoredPosition;
        // Offset takes the trial move in canvas units and answers in them, hence the
        // multiplication and then the division by scale.
        var offset = Offset((target - now) * scale) / Nz(scale);
        if (movementType == ScrollMovement.Clamped) target += offset;
        else if (movementType == ScrollMovement.Elastic)
        {
            var view = ViewRect();
            // The full offset would put the content exactly on the edge; taking Rubber off again
            // leaves a reduced overshoot. At scale 1, a pull 100 past the left edge of a 400 wide
            // view gives offset -100 and an overshoot of about 48.
            if (offset.X != 0) target.X += offset.X - Rubber(offset.X, view.width);
            if (offset.Y != 0) target.Y += offset.Y - Rubber(offset.Y, view.height);
        }
        SetContent(target);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected internal override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
        // Otherwise the first drag frame after enabling again could measure speed against a
        // position from before.
        _hasPrev = false;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content!.anchoredPosition;
        if (!_dragging && dt > 0)
        {
            var scale = ContentParentScale();
            var offset = movementType == ScrollMovement.Unrestricted ? Vector2.Zero : Offset(Vector2.Zero) / Nz(scale);
            var v = velocity;
            var next = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float p = axis == 0 ? next.X : next.Y;
                if (movementType == ScrollMovement.Elastic && off != 0)
                {
                    // The exponential makes the spring independent of the frame rate. Elasticity
                    // 0.1 gives a time constant of 0.025 s, so about 98% of the gap is closed
                    // after 0.1 s; the 0.001 floor prevents a division by zero.
                    float k = 1f - MathF.Exp(-dt / MathF.Max(0.001f, elasticity * 0.25f));
                    // The exponential only ever covers part of the gap, so the last half unit is
                    // taken in one step.
                    p += Math.Abs(off) < 0.5f ? off : off * k;
                    vel = 0;
                }
                else if (inertia && vel != 0)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    // Decay only shrinks the speed, so anything under 1 unit per second is cut to
                    // end the glide.
                    if (MathF.Abs(vel) < 1f) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { next.X = p; v.X = vel; } else { next.Y = p; v.Y = vel; }
            }
            if (movementType == ScrollMovement.Clamped && next != pos)
                next += Offset((next - pos) * scale) / Nz(scale);
            velocity = v;
            if (next != pos) SetContent(next);
        }
        else if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            var fresh = (pos - _prevPosition) / dt;
            // Blending smooths uneven pointer steps: a 0.02 s frame takes 20% of the fresh speed,
            // and one of 0.1 s or longer takes all of it.
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    /// <summary>Moves the content to <paramref name="anchored"/> and tells the listeners.</summary>
    internal void SetContent(Vector2 anchored)
    {
        if (content == null) return;
        if (!horizontal) anchored.X = content!.anchoredPosition.X;
        if (!vertical) anchored.Y = content!.anchoredPosition.Y;
        if (anchored == content!.anchoredPosition) return;
        content.anchoredPosition = anchored;
        onValueChanged.Invoke(normalizedPosition);
    }

    internal CanvasRect ViewRect() => (_viewport ?? rectTransform).GetCanvasRect();

    /// <summary>Canvas units the content must move (after moving by <paramref name="delta"/>) to sit within its bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var view = ViewRect();
        var c = content!.GetCanvasRect();
        c = new CanvasRect(c.x + delta.X, c.y + delta.Y, c.width, c.height);
        var off = Vector2.Zero;
        // Content no wider than the view is held to its left edge. Wider content may leave no gap
        // on either side: in a view from 0 to 400, content 1000 wide at x = 50 gives -50, and at x
        // = -650 (right edge at 350) gives +50.
        if (horizontal)
        {
            if (c.width <= view.width) off.X = view.x - c.x;
            else if (c.x > view.x) off.X = view.x - c.x;
            else if (c.xMax < view.xMax) off.X = view.xMax - c.xMax;
        }
        if (vertical)
        {
            // Short content sits at the top, as lists read from the top.
            if (c.height <= view.height) off.Y = view.yMax - c.yMax;
            else if (c.yMax < view.yMax) off.Y = view.yMax - c.yMax;
            else if (c.y > view.y) off.Y = view.y - c.y;
        }
        return off;
    }

    /// <summary>
    /// Divides the length hidden before the view by the whole hidden length: content 1000 wide at x
    /// = -150, in a 400 wide view at 0, gives 150 / 600 = 0.25. Content no larger than the view has
    /// no range to divide by, so the answer is just 0 or 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (content == null) return 0;
        var view = ViewRect();
        var c = content!.GetCanvasRect();
        if (axis == 0)
        {
            float range = c.width - view.width;
            return range <= 0 ? (view.x > c.x ? 1 : 0) : (view.x - c.x) / range;
        }
        float r = c.height - view.height;
        return r <= 0 ? (view.y > c.y ? 1 : 0) : (view.y - c.y) / r;
    }

    /// <summary>
    /// Reverses GetNormalized: with the same sizes, 0.25 wants x = 0 - 0.25 * 600 = -150. The value
    /// is not clamped here, so one outside 0 to 1 asks for a place past an edge.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var view = ViewRect();
        var c = content!.GetCanvasRect();
        var scale = ContentParentScale();
        var ap = content.anchoredPosition;
        if (axis == 0)
        {
            float range = c.width - view.width;
            float wantX = view.x - value * range;
            ap.X += Div(wantX - c.x, scale.X);
        }
        else
        {
            float range = c.height - view.height;
            float wantY = view.y - value * range;
            ap.Y += Div(wantY - c.y, scale.Y);
        }
        SetContent(ap);
    }

    /// <summary>
    /// Signs are dropped because only the size of a unit matters; content whose parent is not a
    /// RectTransform counts as unscaled.
    /// </summary>
    private Vector2 ContentParentScale()
    {
        if (content?.parent is RectTransform p)
        {
            p.ComputeFrameRecursive(out var f);
            return new Vector2(MathF.Abs(f.scale.X), MathF.Abs(f.scale.Y));
        }
        return Vector2.One;
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below viewSize, keeping the sign of the pull.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    private static Vector2 Nz(Vector2 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y);

    /// <summary>
    /// A zero scale gives no movement instead of an infinite or NaN position.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
