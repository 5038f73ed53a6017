using System.Numerics;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class ViewFrustumTests : EngineTest
{
    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        // centre, radius, seen (camera at the origin looking along +z, 60 degrees tall, the 540 x 960 view, planes 0.3 to 100)
        { new Vector3(0, 0, 10), 0.5f, true },
        { new Vector3(0, 0, -10), 0.5f, false },
        { new Vector3(0, 0, -10), 10.5f, true },
        { new Vector3(30, 0, 10), 1f, false },
        { new Vector3(-30, 0, 10), 1f, false },
        { new Vector3(0, 30, 10), 1f, false },
        { new Vector3(0, -30, 10), 1f, false },
        // Just outside the right edge (x = 3.25 at z = 10), reaching in or not.
        { new Vector3(3.8f, 0, 10), 1f, true },
        { new Vector3(3.8f, 0, 10), 0.3f, false },
        { new Vector3(0, 0, 150), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Spheres_outside_any_plane_of_the_view_are_left_out(Vector3 centre, float radius, bool seen)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 100f;
        var view = ViewFrustum.From(camera.viewProjectionMatrix);
        Assert.Equal(seen, view.Sees(centre, radius));
    }
}
