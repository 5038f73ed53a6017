using System.Numerics;
using Hordekeep.Engine.Headless;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

/// <summary>A blank engine with helpers to build UI trees and to press on canvas points.</summary>
public abstract class UITest : EngineTest
{
    protected static Canvas NewCanvas(int sortingOrder = 0, string name = "Canvas")
    {
        var go = new GameObject(name, ui: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with the given canvas-space box under <paramref name="parent"/> (anchored bottom-left of the parent).</summary>
    protected static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, ui: true);
        go.transform.SetParent(parent.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected static Image ImageBox(Component parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).gameObject.AddComponent<Image>();

    protected static Vector2 ToScreen(Vector2 canvas) => CanvasSpace.ToScreen(canvas);

    /// <summary>Press and release at a canvas point (two frames).</summary>
    protected void Tap(Vector2 canvasPoint)
    {
        Host.Schedule(new Tap(Host.Frames, ToScreen(canvasPoint)));
        Frames(2);
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, release.</summary>
    protected void DragCanvas(Vector2 from, Vector2 to, int frames, int hold = 0)
    {
        Host.Schedule(new Drag(Host.Frames, ToScreen(from), ToScreen(to), frames, hold));
        Frames(frames + hold + 2);
    }
}
