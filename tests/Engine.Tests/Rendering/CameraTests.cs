/*
 * Pins down the camera's conventions: which way the world axes point on screen, how depth is
 * signed, and that rays and viewport points undo the projection. The last test covers which camera
 * counts as the main one as cameras are added, switched off and destroyed.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, string tag = "MainCamera")
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Projection_keeps_world_directions_on_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var w = Screen.width;
        var h = Screen.height;

        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(w / 2f, ahead.X, 2);
        Assert.Equal(h / 2f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);

        // Checks direction only, with a margin of 10 pixels, so a mirrored axis fails while the
        // exact scale stays free.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        Assert.True(right.X > w / 2f + 10, $"+X must be right of centre, was {right.X}");
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(up.Y < h / 2f - 10, $"+Y must be above centre (smaller screen y), was {up.Y}");

        // Viewport has its origin bottom-left; screen top-left.
        var upViewport = cam.WorldToViewportPoint(new Vector3(0, 2, 10));
        Assert.True(upViewport.Y > 0.5f);
        Assert.Equal(up.X, upViewport.X * w, 2);
        Assert.Equal(up.Y, (1f - upViewport.Y) * h, 2);

        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "points behind have negative depth");
    }

    [Fact]
    public void A_turned_camera_puts_its_own_right_axis_on_the_right()
    {
        // Yawed a quarter turn: it looks along +X.
        var cam = MakeCamera(new Vector3(1, 2, 3), Mathf.Euler(0, 90, 0));
        Assert.Equal(1f, cam.transform.forward.X, 3);
        // The turn sends the camera's right to -Z, so this point is (1, 2, 3) + (8, 0, 0) + (0, 0,
        // -2) = (9, 2, 1). A camera that mirrored its view would put it left of centre.
        var p = cam.transform.position + cam.transform.forward * 8f + cam.transform.right * 2f;
        var s = cam.WorldToScreenPoint(p);
        Assert.True(s.X > Screen.width / 2f + 10);
        Assert.Equal(Screen.height / 2f, s.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(35f, 20f, 0f)]
    [InlineData(60f, -140f, 10f)]
    public void Screen_rays_and_viewport_points_invert_the_projection(float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(new Vector3(3, 12, -9), Mathf.Euler(pitch, yaw, roll));
        cam.fieldOfView = 50f;
        // The point is given in the camera's own frame, 14 ahead, so it lies in front of the
        // camera whatever the rotation.
        var p = cam.transform.position + Vector3.Transform(new Vector3(1.5f, -2f, 14f), cam.transform.rotation);

        var screen = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // A screen point has no depth for the ray to use, so the test projects p onto the ray and
        // asks how far it is from that nearest point. This relies on a direction of unit length.
        var along = Vector3.Dot(p - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);

        // Here the depth is carried in Z, so the viewport point alone must lead back to the same
        // world position.
        var back = cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p));
        Assert.True(Vector3.Distance(back, p) < 1e-3f, $"{back} vs {p}");
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_else_the_first_enabled()
    {
        // Needs a scene without cameras left over from other tests.
        Assert.Null(Camera.main);
        var plain = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        Assert.Same(plain, Camera.main);
        // Made after the plain camera and still chosen, so the tag outweighs the order of
        // creation.
        var tagged = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        tagged.enabled = true;
        plain.gameObject.SetActive(false);
        Assert.Same(tagged, Camera.main);
        // The plain camera is still inactive, so once the tagged one is gone none is left to fall
        // back on.
        EngineObject.DestroyImmediate(tagged.gameObject);
        Assert.Null(Camera.main);
    }
}
