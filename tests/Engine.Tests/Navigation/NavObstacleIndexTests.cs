using Random = Hordekeep.Engine.Random;

namespace Hordekeep.Engine.Tests.Navigation;

public class NavObstacleIndexTests : EngineTest
{
    // The index only narrows which obstacles are tested: every answer must be the one the full scan gives,
    // pushes out of overlapping obstacles (which depend on their order) included.
    [Fact]
    public void Queries_give_the_full_scans_answers_near_far_and_across_overlapping_obstacles()
    {
        Random.InitState(99);
        for (int i = 0; i < 60; i++)
        {
            var at = new System.Numerics.Vector3(Random.Range(-40f, 40f), 0, Random.Range(-40f, 40f));
            if (i % 3 == 0) NavMesh.AddBoxObstacle(at, new System.Numerics.Vector3(Random.Range(0.5f, 9f), 1, Random.Range(0.5f, 3f)), Random.Range(0f, 360f));
            else NavMesh.AddCircleObstacle(at, Random.Range(0.3f, 3f));
        }
        // A tight cluster, so that pushes out of one land in the next.
        for (int i = 0; i < 6; i++) NavMesh.AddCircleObstacle(new System.Numerics.Vector3(10 + i * 0.8f, 0, 10), 1f);

        for (int q = 0; q < 4000; q++)
        {
            // Agents as wide as the index's reach first (the closest calls), then wider ones, which widen it.
            float r = q < 3000 ? 0.5f : Random.Range(0f, 2f);
            float x = Random.Range(-50f, 50f), z = Random.Range(-50f, 50f);
            if (q % 5 == 0) (x, z) = (Random.Range(8f, 16f), Random.Range(8f, 12f));
            float bx = x + Random.Range(-6f, 6f), bz = z + Random.Range(-6f, 6f);
            if (q % 50 == 0) (bx, bz) = (-x, -z); // long enough to be answered by the full scan

            var indexed = Ask(true, x, z, bx, bz, r);
            var scanned = Ask(false, x, z, bx, bz, r);
            Assert.True(indexed == scanned, $"query {q} at ({x}, {z}) to ({bx}, {bz}) r {r}: {indexed} against {scanned}");
        }

        // Changes to the obstacles reach the index.
        NavMesh.ClearObstacles();
        Assert.False(NavMesh.PointBlocked(10, 10, 0.25f));
    }

    private static (bool, float, float, bool, float) Ask(bool index, float x, float z, float bx, float bz, float r)
    {
        NavMesh.UseObstacleIndex = index;
        try
        {
            float px = x, pz = z;
            bool moved = NavMesh.PushOut(ref px, ref pz, r);
            return (moved, px, pz, NavMesh.PointBlocked(x, z, r), NavMesh.FirstBlocked(x, z, bx, bz, r));
        }
        finally
        {
            NavMesh.UseObstacleIndex = true;
        }
    }
}
