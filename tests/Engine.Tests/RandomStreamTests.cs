/*
 * Checks that StreamSeed depends only on its three arguments, with one figure pinned, and that
 * Random.state can be swapped for another stream and restored without shifting the run's own
 * draws.
 */
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Hordekeep.Engine.Tests;

public class RandomStreamTests
{
    [Fact]
    public void A_streams_seed_is_the_same_in_every_process_and_differs_by_run_name_and_play()
    {
        // A fixed figure: a seed from string.GetHashCode would change with every process.
        Assert.Equal(Random.StreamSeed(1, "Level_3", 1), Random.StreamSeed(1, "Level_3", 1));
        Assert.Equal(-1247730040, Random.StreamSeed(1, "Level_3", 1));
        var seeds = new[] { Random.StreamSeed(1, "Level_3", 1), Random.StreamSeed(2, "Level_3", 1), Random.StreamSeed(1, "Level_4", 1), Random.StreamSeed(1, "Level_3", 2) };
        Assert.Equal(seeds.Length, seeds.Distinct().Count());
    }

    [Fact]
    public void A_state_set_aside_and_put_back_leaves_the_current_stream_where_it_was()
    {
        Random.BeginRun(3);
        var own = Random.StateFor(99);
        uint expected = Random.NextUInt();

        // Starts the same run again without calling StateFor, so equal draws also show that
        // StateFor took nothing from the run's stream.
        Random.BeginRun(3);
        var outer = Random.state;
        Random.state = own;
        Random.NextUInt();
        Random.state = outer;
        Assert.Equal(expected, Random.NextUInt());
        Assert.Equal(3, Random.Seed);
    }
}
