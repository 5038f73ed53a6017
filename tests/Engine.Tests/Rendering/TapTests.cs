/*
 * Checks that a pointer tap calls OnMouseDown on the nearest collider under it and that a drag
 * does not. Scene sets up the camera and two targets, the headless host plays scheduled input as
 * frames run, and the targets count their taps.
 */
using System.Numerics;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class TapTests : EngineTest
{
    private sealed class Tappable : MonoBehaviour
    {
        public int taps;
        protected internal override void OnMouseDown() => taps++;
    }

    /// <summary>
    /// Both spheres sit straight ahead of the camera, so a ray through the screen centre meets near
    /// first and far behind it.
    /// </summary>
    private (Tappable near, Tappable far) Scene()
    {
        var cam = new GameObject("Cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        Tappable At(Vector3 p)
        {
            var go = new GameObject("Target");
            go.transform.position = p;
            go.AddComponent<SphereCollider>().radius = 1f;
            return go.AddComponent<Tappable>();
        }
        return (At(new Vector3(0, 0, 10)), At(new Vector3(0, 0, 20)));
    }

    [Fact]
    public void A_tap_reaches_the_nearest_object_under_the_pointer_only()
    {
        var (near, far) = Scene();
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        Host.Schedule(new Tap(2, centre));
        // This tap is in a corner, away from both spheres, so it must not add to either count.
        Host.Schedule(new Tap(6, new Vector2(10, 10)));
        Frames(10);
        Assert.Equal(1, near.taps);
        Assert.Equal(0, far.taps);
    }

    [Fact]
    public void A_drag_is_not_a_tap()
    {
        var (near, _) = Scene();
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        Host.Schedule(new Drag(2, centre, centre + new Vector2(120, 0), 6));
        Frames(12);
        Assert.Equal(0, near.taps);
    }
}
