using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Turns a press and release on the 3D world into <c>OnMouseDown</c> on the tapped object: a ray from
/// <see cref="Camera.main"/> through the release point picks the nearest collider.
/// </summary>
internal static class TapDispatcher
{
    /// <summary>Pointer travel (screen pixels) beyond which a press counts as a drag, not a tap.</summary>
    internal const float MaxTravel = 24f;

    /// <summary>Finds the object hit by a ray; null until the physics world can answer ray queries.</summary>
    internal static Func<Ray, GameObject?>? Raycaster;

    /// <summary>Whether the pointer is over the UI (taps there are the UI's); null = never.</summary>
    internal static Func<bool>? PointerOverUI;

    private static bool _pressed;
    private static bool _startedOnUI;
    private static Vector2 _pressAt;

    /// <summary>Idempotent: the frame loop drops its hooks on reset, so cameras hook again when they switch on.</summary>
    internal static void Hook()
    {
        GameLoop.BeforeFrame -= Process;
        GameLoop.BeforeFrame += Process;
    }

    internal static void Process()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = true;
            _pressAt = Input.mousePosition;
            _startedOnUI = PointerOverUI?.Invoke() == true;
            return;
        }
        if (!_pressed || !Input.GetMouseButtonUp(0)) return;
        _pressed = false;
        if (_startedOnUI || Vector2.Distance(_pressAt, Input.mousePosition) > MaxTravel) return;
        var cam = Camera.main;
        var cast = Raycaster;
        if (cam is null || cast is null) return;
        var hit = cast(cam.ScreenPointToRay(Input.mousePosition));
        if (hit is not null && !hit.destroyed && hit.activeInHierarchy) TriggerDispatch.SendMouseDown(hit);
    }
}
