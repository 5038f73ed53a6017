/*
 * Checks that a follow camera lands on its offset and looks at its target, both when snapped and
 * when easing over time. `MakeRig` puts the target at the origin, and the second test runs the
 * same move on a headless host at two frame rates.
 */
using System.Numerics;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class CameraFollowTests : EngineTest
{
    private static (CameraFollow rig, Transform target) MakeRig()
    {
        var target = new GameObject("Leader").transform;
        var cam = new GameObject("Cam");
        var rig = cam.AddComponent<CameraFollow>();
        rig.target = target;
        rig.offset = new Vector3(0, 10, -8);
        rig.lookAtHeight = 1f;
        return (rig, target);
    }

    [Fact]
    public void Snap_places_and_aims_at_once()
    {
        var (rig, target) = MakeRig();
        target.position = new Vector3(5, 0, 5);
        // The expected place is the target plus the offset: (5, 0, 5) + (0, 10, -8) = (5, 10, -3).
        // The aim point lies 1 above the target, from `lookAtHeight`.
        rig.SnapToTarget();
        Assert.Equal(new Vector3(5, 10, -3), rig.transform.position);
        var aim = Mathf.Normalized(new Vector3(5, 1, 5) - rig.transform.position);
        Assert.True(Vector3.Dot(rig.transform.forward, aim) > 0.9999f);
    }

    [Fact]
    public void Follows_a_moved_target_smoothly_and_alike_at_any_frame_rate()
    {
        Vector3 RunAt(float fps)
        {
            // Clears the engine so that the second run does not inherit the first one's objects.
            GameLoop.ResetEngine();
            var host = new HeadlessHost(fps);
            var (rig, target) = MakeRig();
            host.Run(1);
            target.position = new Vector3(20, 0, 30);
            // Frames are scaled by the rate so that both runs cover the same time: 3 frames at 30
            // and 12 at 120. Easing by a fixed share per frame would leave the two early positions
            // far apart.
            host.Run((int)(fps * 0.1f));
            var early = rig.transform.position;
            Assert.True(Vector3.Distance(early, new Vector3(20, 10, 22)) > 1f, "eased, not snapped");
            host.Run((int)(fps * 2f));
            var end = rig.transform.position;
            Assert.True(Vector3.Distance(end, new Vector3(20, 10, 22)) < 0.01f, $"converged, was {end}");
            var aim = Mathf.Normalized(new Vector3(20, 1, 30) - end);
            Assert.True(Vector3.Dot(rig.transform.forward, aim) > 0.999f);
            return early;
        }

        var at30 = RunAt(30f);
        var at120 = RunAt(120f);
        Assert.True(Vector3.Distance(at30, at120) < 0.5f, $"{at30} vs {at120}");
    }
}
