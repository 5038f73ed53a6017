using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>
/// The on-screen stick: a press on its area (anywhere no button lies over it) puts a ring with a knob
/// where the press starts; the knob follows the finger within the ring and the axes run −1 … 1.
/// Letting go hides it and zeroes the axes.
/// </summary>
public class Joystick : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Canvas units the knob travels from the centre to a full axis.</summary>
    public float radius = 130f;
    /// <summary>Axis values below this count as zero.</summary>
    public float deadZone = 0.08f;
    public bool snapX;
    public bool snapY;
    public RectTransform? ring;
    public RectTransform? knob;

    private bool _pressed;
    private Vector2 _origin;
    private Vector2 _axes;

    public bool IsPressed => _pressed;
    public float Horizontal => Snap(_axes.X, snapX);
    public float Vertical => Snap(_axes.Y, snapY);

    protected override void Start() => Show(false);

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        _origin = eventData.position;
        _axes = Vector2.Zero;
        if (ring is not null) ring.anchoredPosition = _origin;
        if (knob is not null) knob.anchoredPosition = _origin;
        Show(true);
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void Update()
    {
        // The press is followed every frame, also before the drag threshold is passed.
        if (!_pressed) return;
        if (!Input.GetMouseButton(0))
        {
            Release();
            return;
        }
        Follow(CanvasSpace.FromScreen(Input.mousePosition));
    }

    protected override void OnDisable() => Release();

    private void Follow(Vector2 at)
    {
        if (!_pressed) return;
        var offset = at - _origin;
        float length = offset.Length();
        if (length > radius && length > 0f) offset *= radius / length;
        _axes = radius > 0f ? offset / radius : Vector2.Zero;
        if (knob is not null) knob.anchoredPosition = _origin + offset;
    }

    private void Release()
    {
        _pressed = false;
        _axes = Vector2.Zero;
        Show(false);
    }

    private void Show(bool visible)
    {
        if (ring is not null && ring.gameObject.activeSelf != visible) ring.gameObject.SetActive(visible);
        if (knob is not null && knob.gameObject.activeSelf != visible) knob.gameObject.SetActive(visible);
    }

    private float Snap(float v, bool snap)
    {
        if (MathF.Abs(v) < deadZone) return 0f;
        return snap ? MathF.Sign(v) : Mathf.Clamp(v, -1f, 1f);
    }
}
