using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Battle;

/// <summary>
/// A pointer at the edge of the screen toward a target off screen: hidden while the target is on
/// screen (or there is none), otherwise placed at the target's screen position held 150 px inside the
/// edges, its pivot turned toward the target.
/// </summary>
public abstract class EdgePointer : MonoBehaviour
{
    public const float Margin = 150f;

    public RectTransform? pivot;
    public RectTransform? tip;
    public List<Graphic> images = new();
    public Camera? camera;
    public Color defaultColor = Color.Html("#9CA3AF");
    public RectTransform? rectTransform;

    /// <summary>The angle the pivot is turned to, in degrees (0 = right, counter-clockwise).</summary>
    public float angle;
    public bool shown;

    protected abstract Transform? TargetTransform { get; }

    protected override void Start()
    {
        rectTransform ??= transform as RectTransform;
        if (images.Count == 0) images.AddRange(GetComponentsInChildren<Graphic>(true));
        camera ??= Camera.main;
    }

    protected override void LateUpdate() => Point();

    /// <summary>One frame of the pointer's work; public for tests.</summary>
    public void Point()
    {
        var target = TargetTransform;
        camera ??= Camera.main;
        if (target is null || camera is null || rectTransform is null)
        {
            Show(false);
            return;
        }
        var world = target.position;
        var viewport = camera.WorldToViewportPoint(world);
        bool onScreen = viewport.Z > 0f && viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f;
        Show(!onScreen);

        // Canvas space, y up. Behind the camera the projection mirrors, so the point is flipped back.
        var screen = camera.WorldToScreenPoint(world);
        var at = CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y));
        if (screen.Z <= 0f) at = new Vector2(CanvasSpace.ReferenceWidth - at.X, -MathF.Abs(at.Y));
        var centre = rectTransform.anchoredPosition;
        var placed = new Vector2(
            Math.Clamp(at.X, Margin, CanvasSpace.ReferenceWidth - Margin),
            Math.Clamp(at.Y, Margin, CanvasSpace.ReferenceHeight - Margin));
        var from = pivot is not null && !ReferenceEquals(pivot, rectTransform) ? placed : centre;
        angle = MathF.Atan2(at.Y - from.Y, at.X - from.X) * (180f / MathF.PI);
        if (!float.IsFinite(angle)) angle = 0f;
        rectTransform.anchoredPosition = placed;
        if (pivot is not null) pivot.localRotation = Mathf.Euler(0f, 0f, angle);
        if (tip is not null)
        {
            float r = angle * (MathF.PI / 180f);
            tip.anchoredPosition = new Vector2(MathF.Cos(r), MathF.Sin(r)) * 52f;
        }
    }

    protected void Colour(Color c)
    {
        for (int i = 0; i < images.Count; i++)
            if (images[i] is Image) images[i].color = new Color(c.r, c.g, c.b, images[i].color.a);
    }

    private void Show(bool on)
    {
        shown = on;
        for (int i = 0; i < images.Count; i++)
            if (images[i].enabled != on) images[i].enabled = on;
    }
}
