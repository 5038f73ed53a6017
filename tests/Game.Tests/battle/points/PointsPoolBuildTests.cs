/*
 * Checks how a PointsPool lays out its rings: their sizes and radii, the displacement that keeps
 * points apart, and the build spread over frames. A pool can look for neighbours by a full scan or
 * through a grid, and the full scan serves as the reference. The two are compared first as whole
 * pools grown from the same random seed, then directly through SpacingRule and SpacingGrid. Most
 * pools here are built in one go; the last test leaves the build spread out and steps the host.
 */
using System.Numerics;
using Game.Battle;

namespace Hordekeep.GameTests.Battle.Points;

public class PointsPoolBuildTests : PointsTest
{
    /// <summary>
    /// A ring holds 40 points times the whole part of its radius. Ratio 2.7 gives radii 2.7 and
    /// 5.4, so 2 * 40 = 80 and 5 * 40 = 200 points. Ratio 0.5 gives a first radius of 0.5, whose
    /// whole part is 0, so that ring is empty.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 40, 80, 120, 160 }, new[] { 1f, 2f, 3f, 4f })]
    [InlineData(0.5f, new[] { 0, 40, 40, 80 }, new[] { 0.5f, 1f, 1.5f, 2f })]
    [InlineData(2.7f, new[] { 80, 200 }, new[] { 2.7f, 5.4f })]
    public void Rings_have_forty_points_per_whole_unit_of_radius(float ratio, int[] sizes, float[] radii)
    {
        var pool = new PointsPool(ratio, sizes.Length, SpacingScan.Grid, spreadOverFrames: false);

        Assert.Equal(sizes.Length, pool.Count());
        Assert.Equal(radii[^1], pool.radius, 4);
        for (int n = 0; n < sizes.Length; n++)
        {
            var layer = pool[n];
            Assert.Equal(n, layer.layer);
            Assert.Equal(sizes[n], layer.GetMaxPointsCount());
            Assert.Equal(0, layer.PointsCount());
            foreach (var p in layer.GetPoints())
            {
                Assert.Equal(n, p.layer);
                Assert.Equal(0f, p.position.Y);
                Assert.False(p.pointTaken);
                // On the ring, give or take one displacement along each axis.
                var flat = MathF.Sqrt(p.position.X * p.position.X + p.position.Z * p.position.Z);
                // A shift of up to 0.6 on both X and Z moves a point at most 0.6 * sqrt(2), about
                // 0.85, away from its ring; 1e-4 allows for float error.
                Assert.InRange(flat, radii[n] - 0.6f * MathF.Sqrt(2) - 1e-4f, radii[n] + 0.6f * MathF.Sqrt(2) + 1e-4f);
            }
        }
    }

    [Fact]
    public void A_displaced_point_keeps_its_distance_from_every_point_placed_before_it()
    {
        var pool = new PointsPool(1f, 6, SpacingScan.FullScan, spreadOverFrames: false);
        var placed = new List<Point>();
        int displaced = 0, kept = 0;
        foreach (var layer in pool.points)
        {
            // Recomputes where each point stood before any displacement. This arithmetic must
            // match the pool's to the last bit, because the comparison below is exact: a rounding
            // difference would count a kept point as displaced.
            float r = 1f * (layer.layer + 1), angle = 0f;
            foreach (var p in layer.GetPoints())
            {
                var ring = new Vector3(r * MathF.Sin(angle), 0f, r * MathF.Cos(angle));
                angle += 360f / r;
                if (p.position == ring)
                {
                    kept++;
                }
                else
                {
                    displaced++;
                    Assert.InRange(p.position.X - ring.X, -0.6f - 1e-5f, 0.6f + 1e-5f);
                    Assert.InRange(p.position.Z - ring.Z, -0.6f - 1e-5f, 0.6f + 1e-5f);
                    // Only displaced points are held to the spacing, against points of the inner
                    // rings as well as earlier ones of their own. A point left on its ring is not
                    // checked, as its one attempt may have failed.
                    foreach (var earlier in placed)
                        Assert.True(Vector3.Distance(earlier.position, p.position) >= PointsPool.characterRadius,
                            $"{p} is {Vector3.Distance(earlier.position, p.position)} from {earlier}");
                }
                // Added after the check, so that a point is not measured against itself.
                placed.Add(p);
            }
        }
        // Both outcomes of the single attempt occur on crowded rings.
        Assert.True(displaced > 50, $"{displaced} displaced");
        Assert.True(kept > 50, $"{kept} kept on the ring");
    }

    [Theory]
    [InlineData(1f, 20, 7)]
    [InlineData(0.5f, 12, 99)]
    [InlineData(2f, 8, -5)]
    public void The_grid_scan_places_every_point_exactly_where_the_full_scan_does(float ratio, int layers, int seed)
    {
        // Building draws from the engine's shared random stream. Resetting it to the same seed
        // before each build means that a difference in position can only come from the scan.
        Engine.Random.InitState(seed);
        var full = new PointsPool(ratio, layers, SpacingScan.FullScan, spreadOverFrames: false);
        Engine.Random.InitState(seed);
        var grid = new PointsPool(ratio, layers, SpacingScan.Grid, spreadOverFrames: false);

        Assert.Equal(full.Count(), grid.Count());
        for (int n = 0; n < full.Count(); n++)
        {
            var a = full[n].GetPoints();
            var b = grid[n].GetPoints();
            Assert.Equal(a.Length, b.Length);
            for (int k = 0; k < a.Length; k++)
                Assert.True(a[k].position == b[k].position, $"layer {n} point {k}: {a[k].position} vs {b[k].position}");
        }

        // Growing past the build uses the same scans, including the copy's grid made on first need.
        var fullCopy = full.Copy();
        var gridCopy = grid.Copy();
        // Both new rings draw from the one stream, so it is reset before each of them too.
        Engine.Random.InitState(seed + 1);
        var extraFull = fullCopy.AddNewLayer();
        Engine.Random.InitState(seed + 1);
        var extraGrid = gridCopy.AddNewLayer();
        Assert.Equal(extraFull.GetPoints().Select(p => p.position), extraGrid.GetPoints().Select(p => p.position));
    }

    [Fact]
    public void The_grid_answers_like_a_full_scan_on_cell_edges_exact_distances_and_coincident_points()
    {
        // Points on cell borders, at exactly the radius and exactly at the moving point's own place.
        var current = new Vector3(0.5f, 0f, 0.5f);
        // The set holds the moving point itself and, as its last fixed entry, a second point at
        // the same place. The point (0.5, 0, 0.9) lies 0.4 from both.
        var set = new List<Vector3>
        {
            current, new(0.5f, 0f, 0.9f), new(0.1f, 0f, 0.5f), new(1f, 0f, 0f), new(-0.5f, 0f, -0.5f),
            new(0f, 0f, 0f), new(0.9f, 0f, 0.1f), new(-1.1f, 0f, 2.3f), new(0.5f, 0f, 0.5f),
        };
        // A fixed seed repeats the same data on each run. Rounding to one decimal makes coincident
        // points and equal distances common, which unrounded values would hardly ever produce.
        var rng = new System.Random(3);
        for (int i = 0; i < 400; i++)
            set.Add(new Vector3((float)Math.Round(rng.NextDouble() * 6 - 3, 1), 0f, (float)Math.Round(rng.NextDouble() * 6 - 3, 1)));
        var grid = new SpacingGrid(16);
        foreach (var p in set) grid.Add(p);

        var candidates = new List<(Vector3 candidate, Vector3 current)>
        {
            (new Vector3(0.5f, 0f, 0.5f), current), (new Vector3(0.5f, 0f, 0.1f), current),
            (new Vector3(0.9f, 0f, 0.5f), current), (new Vector3(0.5f, 0f, 0.5f), new Vector3(9f, 0f, 9f)),
        };
        for (int i = 0; i < 2000; i++)
        {
            var c = new Vector3((float)Math.Round(rng.NextDouble() * 7 - 3.5, 1), 0f, (float)Math.Round(rng.NextDouble() * 7 - 3.5, 1));
            // One candidate in three is paired with a stored point as its current place, as when a
            // placed point moves; the others give their own position as the current one.
            candidates.Add((c, i % 3 == 0 ? set[rng.Next(set.Count)] : c));
        }

        int blocked = 0;
        foreach (var (candidate, cur) in candidates)
        {
            // The reference answer asks the rule about each stored point in turn; the grid may
            // look at fewer points but must reach the same result.
            bool expected = set.Any(p => SpacingRule.Blocks(p, candidate, cur));
            Assert.Equal(expected, grid.AnyBlocks(candidate, cur));
            if (expected) blocked++;
        }
        // Of the 2004 candidates at least 100 must be blocked and at least 100 free. Otherwise a
        // grid that gave one constant answer could pass.
        Assert.InRange(blocked, 100, candidates.Count - 100);
    }

    [Fact]
    public void The_pool_builds_its_first_ring_at_once_and_one_more_each_frame()
    {
        var pool = new PointsPool(1f, 20);
        Assert.Equal(1, pool.Count());
        Assert.Equal(0f, pool.GetProgress());

        var early = pool.Copy();
        for (int frame = 1; frame < 20; frame++)
        {
            Host.Step();
            Assert.Equal(frame + 1, pool.Count());
            // Progress counts the rings added after the first: one ring reads 0, two rings 1/19
            // and twenty rings 1.
            Assert.Equal(frame / 19f, pool.GetProgress());
        }
        Host.Run(5);
        Assert.Equal(20, pool.Count());
        Assert.Equal(1f, pool.GetProgress());
        // Forty points per unit of radius over radii 1 to 20 make 40 * 210 = 8400.
        Assert.Equal(8400, pool.points.Sum(l => l.GetMaxPointsCount()));

        // A copy taken mid-build keeps what it had and grows on demand.
        Assert.Equal(1, early.Count());
        // The copy's single ring holds 40 points, so the 41st call has to add a second ring.
        for (int i = 0; i < 41; i++) Assert.NotNull(early.GetPoint());
        Assert.Equal(2, early.Count());
        Assert.Equal(1, early.GetMaxLayer());
    }
}
