/*
 * Covers PointsManager as a single shared instance and as the owner of a master pool. One test
 * makes two managers and checks which one survives a frame and a scene load. The other runs the
 * build to its end, then takes a point from a copy and checks that the master is untouched.
 */
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle.Points;

public class PointsManagerTests : PointsTest
{
    [Fact]
    public void The_first_manager_stays_across_loads_and_a_second_one_removes_itself()
    {
        SceneManager.Register("Other", _ => { });
        var first = new GameObject("Points").AddComponent<PointsManager>();
        var second = new GameObject("Points again").AddComponent<PointsManager>();
        Host.Step();

        Assert.Same(first, PointsManager.Instance);
        // The variable still holds a reference; the engine's == reports a destroyed object as
        // null, which Assert.Null would not see.
        Assert.True(second == null);

        SceneManager.LoadScene("Other");
        Host.Step();
        Assert.True(first != null);
        Assert.Same(first, PointsManager.Instance);
    }

    [Fact]
    public void The_master_pool_builds_twenty_rings_and_copies_are_independent()
    {
        var manager = new GameObject("Points").AddComponent<PointsManager>();
        Assert.Equal(0f, manager.GetProgress());
        // Copy must already give a usable pool before Initialize, while progress is still 0.
        var beforeBuild = manager.Copy();
        Assert.NotNull(beforeBuild.GetPoint());

        manager.Initialize();
        // Rings arrive over later frames, so the host has to run before all 20 can be counted.
        Assert.True(Host.RunUntil(() => manager.pointsPool!.Count() == 20, 40));
        Assert.Equal(1f, manager.GetProgress());

        var copy = manager.Copy();
        Assert.Equal(20, copy.Count());
        copy.GetPoint();
        Assert.Equal(0, manager.pointsPool!.points.Sum(l => l.PointsCount()));
        Assert.Equal(1, copy[0].PointsCount());
    }
}
