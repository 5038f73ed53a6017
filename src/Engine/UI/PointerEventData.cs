using System.Numerics;

namespace Hordekeep.Engine.UI;

/// <summary>The pointer as the handlers see it. One instance is reused for every event: copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in canvas units.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Where the pointer is, in screen pixels (origin top-left).</summary>
    public Vector2 screenPosition { get; internal set; }

    /// <summary>Canvas units moved since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the press began, in canvas units.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>True between the begin-drag and end-drag events.</summary>
    public bool dragging { get; internal set; }

    /// <summary>The object the pointer is over (its top-most graphic), if any.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press (down or click handler).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>
    /// Set to false in <c>OnPointerDown</c> to get drag events from the first movement on (an on-screen stick);
    /// otherwise a drag begins once the pointer has moved <see cref="EventSystem.dragThreshold"/>.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;

    internal void Clear()
    {
        useDragThreshold = true;
        position = screenPosition = delta = pressPosition = Vector2.Zero;
        dragging = false;
        pointerEnter = pointerPress = pointerDrag = null;
    }
}
