/*
 * Keeps one number within a range and mirrors it in a fill and a handle. Changes from code, from a
 * new limit or from a pointer end in Set, which limits the value, redraws and, unless told not to,
 * notifies. Pointer positions from OnPointerDown and OnDrag become a fraction in SetFromPointer
 * and reach Set through normalizedValue. UpdateVisuals turns the value back into a fraction for
 * the anchors or the fill amount.
 */
using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along it.
/// The fill rectangle stretches to the value (or, when it is a filled image, its fill amount follows);
/// the handle sits at the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private UIEvent<float>? _onValueChanged;
    private float _min, _max = 1f, _value;
    private bool _whole;
    private RectTransform? _fillRect, _handleRect;

    public UIEvent<float> onValueChanged => UIEvent<float>.Own(ref _onValueChanged, this);

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Each limit pulls the value in at once, so order matters: from the defaults, min = 5 then max
    /// = 10 notifies with 1 and then 5, while max first notifies once, with 5.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable()) SetFromPointer(eventData.position);
    }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) SetFromPointer(eventData.position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        // Anchors are fractions of the parent, so the pointer is measured against the parent of
        // the fill or the handle. In an area from 100 to 300, a pointer at 150 gives 0.25 left to
        // right and 0.75 right to left.
        var area = (_fillRect?.parent as RectTransform) ?? (_handleRect?.parent as RectTransform) ?? rectTransform;
        var r = area.GetCanvasRect();
        float t = direction switch
        {
            SliderDirection.LeftToRight => r.width > 0 ? (canvasPoint.X - r.x) / r.width : 0,
            SliderDirection.RightToLeft => r.width > 0 ? (r.xMax - canvasPoint.X) / r.width : 0,
            SliderDirection.BottomToTop => r.height > 0 ? (canvasPoint.Y - r.y) / r.height : 0,
            _ => r.height > 0 ? (r.yMax - canvasPoint.Y) / r.height : 0,
        };
        normalizedValue = Mathf.Clamp01(t);
    }

    private void Set(float v, bool notify)
    {
        // Reversed limits are accepted, since they are sorted before clamping; NaN becomes the
        // lower one, as comparisons cannot limit it.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Mathf.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        // An unchanged value still needs redrawing, because a new limit moves its fraction: 5 is
        // halfway in 0 to 10 but a quarter of 0 to 20.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect != null)
        {
            if (_fillRect!.gameObject.GetComponent<Image>() is { type: ImageType.Filled } img)
            {
                img.fillAmount = n;
            }
            else
            {
                // Only the anchors along the slider's axis change. At n = 0.25 a normal fill spans
                // 0 to 0.25 and a reversed one 0.75 to 1.
                var min = _fillRect.anchorMin;
                var max = _fillRect.anchorMax;
                if (horizontal) { min.X = reversed ? 1 - n : 0; max.X = reversed ? 1 : n; }
                else { min.Y = reversed ? 1 - n : 0; max.Y = reversed ? 1 : n; }
                _fillRect.anchorMin = min;
                _fillRect.anchorMax = max;
            }
        }
        if (_handleRect != null)
        {
            float at = reversed ? 1 - n : n;
            var min = _handleRect!.anchorMin;
            var max = _handleRect.anchorMax;
            if (horizontal) min.X = max.X = at;
            else min.Y = max.Y = at;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }
}
