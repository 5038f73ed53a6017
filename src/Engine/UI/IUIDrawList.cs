using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>A rectangle in canvas units: origin bottom-left, y up.</summary>
public readonly record struct CanvasRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// What the UI asks the window to draw, in canvas units of the 1080 × 1920 reference canvas
/// (origin bottom-left, y up). Calls arrive in draw order, back to front.
/// </summary>
public interface IUIDrawList
{
    /// <summary>A filled rectangle, optionally with rounded corners (radius in canvas units).</summary>
    void DrawRect(CanvasRect rect, Color color, float cornerRadius = 0f);

    /// <summary>A sprite stretched over <paramref name="rect"/>, cut by the fill (amount 0..1).</summary>
    void DrawSprite(CanvasRect rect, Sprite? sprite, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1f, bool fillFromEnd = false);

    /// <summary>Text laid out in <paramref name="rect"/>; <paramref name="fontSize"/> in canvas units.</summary>
    void DrawText(CanvasRect rect, string text, float fontSize, Color color, TextAlign align, bool bold = false);

    /// <summary>Only draw inside <paramref name="rect"/> until the matching <see cref="PopClip"/> (scroll views).</summary>
    void PushClip(CanvasRect rect);

    void PopClip();
}

/// <summary>Measures text as the window will draw it; the window installs the real one.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>The estimate used headless: about 0.55 of the size per character.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}

/// <summary>
/// The mapping between the 1080 × 1920 reference canvas (origin bottom-left, y up) and the screen
/// (pixels, origin top-left, y down): the canvas is scaled to fit and centred (letterboxed).
/// </summary>
public static class CanvasSpace
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static float Scale => MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight);

    /// <summary>Screen pixels from the screen's left and bottom edges to the canvas.</summary>
    public static Vector2 Offset
    {
        get
        {
            var s = Scale;
            return new Vector2((Screen.width - ReferenceWidth * s) / 2f, (Screen.height - ReferenceHeight * s) / 2f);
        }
    }

    public static Vector2 ToScreen(Vector2 canvas)
    {
        var s = Scale;
        var o = Offset;
        return new Vector2(o.X + canvas.X * s, Screen.height - (o.Y + canvas.Y * s));
    }

    public static Vector2 FromScreen(Vector2 screen)
    {
        var s = Scale;
        var o = Offset;
        return new Vector2((screen.X - o.X) / s, (Screen.height - screen.Y - o.Y) / s);
    }
}
