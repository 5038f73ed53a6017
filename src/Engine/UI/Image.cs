namespace Hordekeep.Engine.UI;

/// <summary>A sprite, or a plain (optionally rounded) rectangle when it has none.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1, the part shown when <see cref="type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>
    /// Where the fill starts: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top.
    /// Radial fills use <see cref="fillClockwise"/>.
    /// </summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Rounded corners for plain rectangles, in canvas units.</summary>
    public float cornerRadius { get; set; }

    protected internal override void Draw(IUIDrawList list, CanvasRect rect, Color finalColor, float scale)
    {
        if (preserveAspect && sprite?.texture is { } tex) rect = Fit(rect, tex.width / (float)tex.height);
        float radius = cornerRadius * scale;
        if (type != ImageType.Filled || fillMethod == FillMethod.None)
        {
            if (sprite is null) list.DrawRect(rect, finalColor, radius);
            else list.DrawSprite(rect, sprite, finalColor);
            return;
        }
        if (_fillAmount <= 0f) return;
        bool fromEnd = fillMethod == FillMethod.Radial360 ? !fillClockwise : fillOrigin == 1;
        if (sprite is null && fillMethod != FillMethod.Radial360)
        {
            // A plain bar is cut here, so rounded ends stay round while it grows.
            list.DrawRect(Cut(rect, fillMethod, _fillAmount, fromEnd), finalColor, radius);
            return;
        }
        list.DrawSprite(rect, sprite, finalColor, fillMethod, _fillAmount, fromEnd);
    }

    internal static CanvasRect Cut(CanvasRect r, FillMethod method, float amount, bool fromEnd)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.width * amount;
            return new CanvasRect(fromEnd ? r.xMax - w : r.x, r.y, w, r.height);
        }
        float h = r.height * amount;
        return new CanvasRect(r.x, fromEnd ? r.yMax - h : r.y, r.width, h);
    }

    private static CanvasRect Fit(CanvasRect r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new CanvasRect(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new CanvasRect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }
}
