/*
 * Checks how PointsPool hands out, takes back and copies formation points. At ratio 1 ring n holds
 * 40 * (n + 1) points, and the expected numbers follow from that. GetPoint takes from the
 * innermost ring with room and PutPoint frees a point again. A ring keeps a count beside the
 * pointTaken flag of each point, so the tests check both.
 */
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle.Points;

public class PointsPoolUseTests : PointsTest
{
    /// <summary>
    /// Builds the rings at once instead of over frames, so the pool is usable on return. The
    /// default 20 rings hold 40 * (1 + 2 + ... + 20) = 8400 points.
    /// </summary>
    private static PointsPool Built(float ratio = 1f, int layers = 20) =>
        new(ratio, layers, SpacingScan.Grid, spreadOverFrames: false);

    /// <summary>
    /// GetMaxLayer gives the innermost ring with room, so 40 points already move it to ring 1. For
    /// 130, rings 0 and 1 take 120 and the last 10 go to ring 2.
    /// </summary>
    [Theory]
    [InlineData(39, 39, 0, 0)]
    [InlineData(40, 40, 0, 1)]
    [InlineData(41, 40, 1, 1)]
    [InlineData(130, 40, 80, 2)]
    public void Points_fill_the_inner_rings_first(int taken, int inLayer0, int inLayer1, int maxLayer)
    {
        var pool = Built(layers: 5);
        var got = Enumerable.Range(0, taken).Select(_ => pool.GetPoint()!).ToList();

        Assert.Equal(inLayer0, pool[0].PointsCount());
        Assert.Equal(inLayer1, pool[1].PointsCount());
        Assert.Equal(maxLayer, pool.GetMaxLayer());
        Assert.All(got, p => Assert.True(p.pointTaken));
        // No point is handed out twice.
        Assert.Equal(taken, got.Distinct().Count());
        // In array order within a ring.
        Assert.Same(pool[0].GetPoints()[0], got[0]);
    }

    [Fact]
    public void A_released_inner_point_pulls_the_edge_back_and_is_handed_out_next()
    {
        var pool = Built(layers: 5);
        // Fills rings 0 to 2 with 240 points and puts 3 in ring 3.
        var got = Enumerable.Range(0, 40 + 80 + 120 + 3).Select(_ => pool.GetPoint()!).ToList();
        Assert.Equal(3, pool.GetMaxLayer());

        var inner = got[17];
        pool.PutPoint(inner);
        Assert.False(inner.pointTaken);
        Assert.Equal(39, pool[0].PointsCount());
        // One gap in ring 0 brings the edge back to 0 although ring 3 is in use. Filling it sends
        // the edge straight to 3, as the rings between are full.
        Assert.Equal(0, pool.GetMaxLayer());
        Assert.Same(inner, pool.GetPoint());
        Assert.Equal(3, pool.GetMaxLayer());
    }

    [Fact]
    public void Putting_back_a_free_or_foreign_point_changes_nothing()
    {
        var pool = Built(layers: 2);
        var other = Built(layers: 2);
        var mine = pool.GetPoint()!;
        var foreign = other.GetPoint()!;

        // The pool refuses a point it does not own: the point stays taken, and neither pool's
        // count moves.
        pool.PutPoint(foreign);
        Assert.True(foreign.pointTaken);
        Assert.Equal(1, pool[0].PointsCount());
        Assert.Equal(1, other[0].PointsCount());

        pool.PutPoint(mine);
        // The second return finds the point already free; the count must stay at 0 and not fall
        // below it.
        pool.PutPoint(mine);
        pool.PutPoint(null);
        Assert.Equal(0, pool[0].PointsCount());
        Assert.Equal(0, pool.points.Sum(l => l.PointsCount()));
    }

    [Fact]
    public void A_full_pool_grows_by_one_ring_on_demand()
    {
        var pool = Built();
        for (int i = 0; i < 8400; i++) pool.GetPoint();
        // With every ring full there is no edge to report, and the answer is 0.
        Assert.Equal(0, pool.GetMaxLayer());

        var p = pool.GetPoint();

        Assert.Equal(21, pool.Count());
        Assert.Equal(21f, pool.radius);
        // Ring 20 holds 40 * 21 = 840 points, and the request that caused the growth gets the
        // first of them.
        Assert.Equal(840, pool[20].GetMaxPointsCount());
        Assert.Same(pool[20].GetPoints()[0], p);
        Assert.Equal(20, pool.GetMaxLayer());
    }

    [Fact]
    public void A_small_ratio_pool_grows_past_its_empty_inner_rings()
    {
        // Starts with no rings at all. At ratio 0.5 the first ring added offers no point, so the
        // pool must go on to a second, and the point comes from layer 1.
        var pool = new PointsPool(0.5f, 0, SpacingScan.Grid, spreadOverFrames: false);
        var p = pool.GetPoint();

        Assert.NotNull(p);
        Assert.Equal(2, pool.Count());
        Assert.Equal(1, p!.layer);
    }

    [Fact]
    public void A_ring_without_a_free_point_despite_its_count_logs_and_gives_none()
    {
        var pool = Built(layers: 1);
        // Sets the flags directly, so the ring's count still says there is room while no point is
        // free.
        foreach (var p in pool[0].GetPoints()) p.pointTaken = true;
        var lines = new List<string>();
        void OnLog(LogLevel _, string m) => lines.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            Assert.Null(pool.GetPoint());
        }
        finally
        {
            // Log is static, so the handler is removed even when the assertion fails.
            Log.MessageLogged -= OnLog;
        }
        Assert.Contains("0 : 40", lines);
    }

    [Fact]
    public void Indexing_past_the_rings_is_an_error()
    {
        var pool = Built(layers: 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool[-1]);
    }

    [Fact]
    public void A_copy_shares_nothing_with_its_source()
    {
        var master = Built(layers: 4);
        // One taken point makes the copy show that it carries counts and flags over, not just
        // positions.
        master.GetPoint();
        var copy = master.Copy();

        Assert.Equal(master.ratio, copy.ratio);
        Assert.Equal(master.radius, copy.radius);
        Assert.Equal(master.progress, copy.progress);
        Assert.Equal(master.Count(), copy.Count());
        for (int n = 0; n < master.Count(); n++)
        {
            Assert.NotSame(master[n], copy[n]);
            Assert.Equal(master[n].PointsCount(), copy[n].PointsCount());
            Assert.Equal(master[n].layer, copy[n].layer);
            var a = master[n].GetPoints();
            var b = copy[n].GetPoints();
            Assert.NotSame(a, b);
            for (int k = 0; k < a.Length; k++)
            {
                Assert.NotSame(a[k], b[k]);
                Assert.Equal(a[k].position, b[k].position);
                Assert.Equal(a[k].pointTaken, b[k].pointTaken);
            }
        }

        // The copy then holds 301 of its 400 points, reaching into ring 3 without growing. Its
        // first point is freed while the source's stays taken, and the source still counts one
        // point in all.
        for (int i = 0; i < 300; i++) copy.GetPoint();
        copy.PutPoint(copy[0].GetPoints()[0]);
        Assert.Equal(1, master[0].PointsCount());
        Assert.Equal(0, master[1].PointsCount());
        Assert.True(master[0].GetPoints()[0].pointTaken);
        Assert.Equal(4, master.Count());
    }

    [Fact]
    public void Copies_of_untouched_rings_stay_apart_from_the_source_and_each_other()
    {
        var master = Built(layers: 3);
        var first = master.Copy();
        var second = master.Copy();

        // The source takes points after the copies were made; the copies take theirs.
        for (int i = 0; i < 50; i++) master.GetPoint();
        // Source and first copy now differ: 50 taken is 40 + 10, 45 is 40 + 5. The second copy,
        // made before either, must still be empty.
        for (int i = 0; i < 45; i++) first.GetPoint();

        Assert.Equal(0, second[0].PointsCount());
        Assert.All(second[0].GetPoints(), p => Assert.False(p.pointTaken));
        Assert.Equal(40, first[0].PointsCount());
        Assert.Equal(5, first[1].PointsCount());
        // Counts the flags themselves, since a right count could hide flags shared with the
        // source.
        Assert.Equal(5, first[1].GetPoints().Count(p => p.pointTaken));
        Assert.Equal(10, master[1].GetPoints().Count(p => p.pointTaken));
        Assert.All(first[2].GetPoints(), p => Assert.False(p.pointTaken));
        for (int n = 0; n < 3; n++)
        {
            // Positions match by value while the point objects differ, also in rings that nobody
            // has drawn from.
            Assert.Equal(master[n].GetPoints().Select(p => p.position), second[n].GetPoints().Select(p => p.position));
            Assert.Equal(n, second[n].GetPoints()[0].layer);
            Assert.NotSame(master[n].GetPoints()[0], second[n].GetPoints()[0]);
        }
    }
}
