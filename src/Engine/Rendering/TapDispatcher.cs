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

    /// <summary>Finds the object a ray hits first (colliders and triggers, as the reference engines do for taps).</summary>
    internal static Func<Ray, GameObject?> Raycaster = DefaultRaycast;

    /// <summary>Whether the pointer is on the UI, whose taps are its own.</summary>
    internal static Func<bool> PointerOverUI = static () => UI.EventSystem.pressStartedOverUI || UI.EventSystem.IsPointerOverUI();

    private static GameObject? DefaultRaycast(Ray ray) =>
        Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide) && hit.collider is { } c
            ? c.gameObject
            : null;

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
            _startedOnUI = PointerOverUI();
            return;
        }
        if (!_pressed || !Input.GetMouseButtonUp(0)) return;
        _pressed = false;
        if (_startedOnUI || Vector2.Distance(_pressAt, Input.mousePosition) > MaxTravel) return;
        var cam = Camera.main;
        if (cam is null) return;
        var hit = Raycaster(cam.ScreenPointToRay(Input.mousePosition));
        if (hit is not null && !hit.destroyed && hit.activeInHierarchy) TriggerDispatch.SendMouseDown(hit);
    }
}
