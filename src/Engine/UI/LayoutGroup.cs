using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>
/// Lines up the active children one after another (top to bottom, or left to right) with spacing and
/// padding, every frame. Children keep their size and pivot, so a child popped by a scale tween still
/// grows around its pivot; with <see cref="expandChildren"/> they fill the other direction.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public float spacing { get; set; }
    public float paddingLeft { get; set; }
    public float paddingRight { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }

    /// <summary>Where the row of children sits inside the padded rectangle.</summary>
    public TextAlign childAlignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Stretch each child across the group (its width in a vertical group, its height in a horizontal one).</summary>
    public bool expandChildren { get; set; }

    protected abstract bool vertical { get; }

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now (also done after every frame's updates).</summary>
    public void Arrange()
    {
        var rt = rectTransform;
        var r = rt.rect;
        float innerW = r.width - paddingLeft - paddingRight, innerH = r.height - paddingTop - paddingBottom;
        var kids = rt.children;

        float total = 0;
        int count = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform c || !c.gameObject.activeSelf) continue;
            var size = ChildSize(c, innerW, innerH);
            total += vertical ? size.Y : size.X;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);

        float hx = Horizontal(childAlignment), vy = Vertical(childAlignment);
        float cursor = vertical ? (innerH - total) * vy : (innerW - total) * hx;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform c || !c.gameObject.activeSelf) continue;
            var size = ChildSize(c, innerW, innerH);
            float left, top; // of the child, from the group's top-left corner, y down
            if (vertical)
            {
                left = paddingLeft + (innerW - size.X) * hx;
                top = paddingTop + cursor;
                cursor += size.Y + spacing;
            }
            else
            {
                left = paddingLeft + cursor;
                top = paddingTop + (innerH - size.Y) * vy;
                cursor += size.X + spacing;
            }
            var corner = new Vector2(0, 1);
            if (c.anchorMin != corner) c.anchorMin = corner;
            if (c.anchorMax != corner) c.anchorMax = corner;
            if (c.sizeDelta != size) c.sizeDelta = size;
            var p = c.pivot;
            var pos = new Vector2(left + p.X * size.X, -(top + (1 - p.Y) * size.Y));
            if (c.anchoredPosition != pos) c.anchoredPosition = pos;
        }
    }

    private Vector2 ChildSize(RectTransform c, float innerW, float innerH)
    {
        var r = c.rect;
        var size = new Vector2(r.width, r.height);
        if (expandChildren)
        {
            if (vertical) size.X = innerW;
            else size.Y = innerH;
        }
        return size;
    }

    private static float Horizontal(TextAlign a) => a switch
    {
        TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 0.5f,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>0 = top, 1 = bottom (distances run downwards from the top).</summary>
    private static float Vertical(TextAlign a) => a switch
    {
        TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => 0.5f,
        TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f,
        _ => 0f,
    };
}
