using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>Where an element sits on the canvas: its pivot's canvas position, its total scale and its own rectangle.</summary>
internal struct UIFrame
{
    public Vector2 origin;
    public Vector2 scale;
    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public CanvasRect localRect;

    /// <summary>The canvas itself, as the parent of root elements.</summary>
    public static UIFrame Root => new()
    {
        origin = Vector2.Zero,
        scale = Vector2.One,
        localRect = new CanvasRect(0, 0, CanvasSpace.ReferenceWidth, CanvasSpace.ReferenceHeight),
    };

    public readonly CanvasRect CanvasRect
    {
        get
        {
            float x0 = origin.X + localRect.x * scale.X, x1 = origin.X + localRect.xMax * scale.X;
            float y0 = origin.Y + localRect.y * scale.Y, y1 = origin.Y + localRect.yMax * scale.Y;
            return new CanvasRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }
}
