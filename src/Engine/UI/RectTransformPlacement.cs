using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>Short ways to place elements from code.</summary>
public static class RectTransformPlacement
{
    /// <summary>Fills the parent, inset by the given margins.</summary>
    public static RectTransform Stretch(this RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>
    /// Pins the element to a point of its parent (<paramref name="anchor"/>: 0..1 each way, also used as the
    /// pivot), offset by <paramref name="position"/>, with a fixed <paramref name="size"/>.
    /// </summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
