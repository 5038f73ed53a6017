using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Island;

/// <summary>Places screen elements over points of the 3D island.</summary>
public static class ScreenAnchor
{
    /// <summary>
    /// Moves <paramref name="element"/> (anchored at the canvas's bottom-left) to the screen position of
    /// <paramref name="world"/>, raised by <paramref name="canvasOffsetY"/> canvas units. False when the
    /// point is behind the camera.
    /// </summary>
    public static bool Place(RectTransform element, Camera? camera, Vector3 world, float canvasOffsetY)
    {
        if (camera is null) return false;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return false;
        element.anchoredPosition = CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y)) + new Vector2(0f, canvasOffsetY);
        return true;
    }

    /// <summary>The canvas position of <paramref name="units"/> world units above <paramref name="world"/>.</summary>
    public static Vector2 Above(Camera? camera, Vector3 world, float units)
    {
        if (camera is null) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(world + new Vector3(0f, units, 0f));
        return CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A fresh element on <paramref name="parent"/> positioned from the canvas's bottom-left.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 size)
    {
        var rt = UIFactory.CreateElement(name, parent, size);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        return rt;
    }
}
