using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>
/// The root of a UI tree. It always covers the whole reference canvas; canvases draw in
/// <see cref="sortingOrder"/> (higher on top) and only while active and enabled.
/// </summary>
public class Canvas : UIBehaviour
{
    internal int sequence;

    /// <summary>Draw order among canvases: higher draws later, on top, and gets the pointer first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>True when no canvas above this one in the hierarchy draws it already.</summary>
    internal bool IsRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled) return false;
            return true;
        }
    }

    protected internal override void Awake()
    {
        if (transform is RectTransform rt && transform.parent is null)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void OnEnable() => CanvasRegistry.Add(this);

    protected internal override void OnDisable() => CanvasRegistry.Remove(this);
}
