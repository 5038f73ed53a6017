/*
 * Checks which of two linked fences changes the player's crowd when one or both are touched. Pair
 * builds the fences side by side and links them, then a test lets them start, moves the player
 * onto them and runs a few steps so the touch can be settled. The higher _priority wins a double
 * touch, a tie applies neither, and a fence that applies takes its partner away with it. The last
 * tests cover the label text.
 */
using System.Numerics;
using Game.Level;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Level.Pieces;

public class FenceTests : PieceTest
{
    /// <summary>
    /// Each box is 2 wide and centred at 1 + gap / 2 from the middle. A gap of 0 makes them meet at
    /// x = 0, where a crowd touches both, and a gap of 4 puts the centres at -3 and 3, so a crowd
    /// on one can miss the other. The huge respawn time keeps used fences from returning during a
    /// test.
    /// </summary>
    private (FenceMultiplier left, FenceMultiplier right) Pair(MultiplierType leftType, int leftPriority, MultiplierType rightType, int rightPriority, float gap)
    {
        FenceMultiplier Fence(string name, float x, MultiplierType type, int priority)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, 0);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 2f, 0.6f);
            var f = go.AddComponent<FenceMultiplier>();
            f.multiplieType = type;
            f.playerMultiplie = 2;
            f.enemyMultiplie = 2;
            f._priority = priority;
            f.respawnTime = 1e6f;
            f.disableVisualsDelay = 0f;
            return f;
        }
        var l = Fence("left", -1f - gap / 2f, leftType, leftPriority);
        var r = Fence("right", 1f + gap / 2f, rightType, rightPriority);
        // The links can only be made once both fences exist, and they go both ways so that either
        // one can find its partner.
        l._connectedMultiplier = r;
        r._connectedMultiplier = l;
        return (l, r);
    }

    [Fact]
    public void A_crowd_touching_both_fences_at_once_gets_only_the_one_of_higher_priority()
    {
        var player = StartedPlayer(20, new Vector3(0, 0, -10));
        var (times, divide) = Pair(MultiplierType.Multiplie, 1, MultiplierType.Divine, 2, gap: 0f);
        Host.Run(2);
        player.transform.position = Vector3.Zero;
        Host.Run(6);
        // Halving 20 gives 10, while doubling would give 40 and applying both would give 20, so
        // this number proves that only the divider acted.
        Assert.Equal(10, player.GetSlavesCount());
        Assert.False(times.gameObject.activeSelf);
        Assert.False(divide.gameObject.activeSelf);
        Assert.Equal(1, Counts.fences);
    }

    [Fact]
    public void A_lone_touch_applies_that_fence_and_removes_the_pair_for_good()
    {
        var player = StartedPlayer(20, new Vector3(-4, 0, -10));
        var (times, divide) = Pair(MultiplierType.Multiplie, 1, MultiplierType.Divine, 2, gap: 4f);
        Host.Run(2);
        player.transform.position = times.transform.position;
        Host.Run(6);
        Assert.Equal(40, player.GetSlavesCount());
        Assert.False(divide.gameObject.activeSelf);
        // Standing where the divider was must leave the 40 alone; a divider still in force would
        // bring it down to 20.
        player.transform.position = divide.transform.position;
        Seconds(1f);
        Assert.Equal(40, player.GetSlavesCount());
    }

    /// <summary>
    /// The crowd stays at 20, where doubling would make 40 and adding would make 22. Neither fence
    /// is used up, so both stay active for a later touch.
    /// </summary>
    [Fact]
    public void Equal_priorities_touched_together_apply_neither_and_both_stay()
    {
        var player = StartedPlayer(20, new Vector3(0, 0, -10));
        var (a, b) = Pair(MultiplierType.Multiplie, 1, MultiplierType.Add, 1, gap: 0f);
        Host.Run(2);
        player.transform.position = Vector3.Zero;
        Host.Run(6);
        Assert.Equal(20, player.GetSlavesCount());
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);
        Assert.False(a.IsActivated() || b.IsActivated());
    }

    [Theory]
    [InlineData(MultiplierType.Multiplie, 30, "X30")]
    [InlineData(MultiplierType.Add, 10, "+10")]
    [InlineData(MultiplierType.Divine, 2, "/2")]
    [InlineData(MultiplierType.Minus, 5, "-5")]
    public void The_label_shows_the_symbol_and_the_player_s_value(MultiplierType type, int value, string text) =>
        Assert.Equal(text, FenceMultiplier.Label(type, value));

    /// <summary>
    /// C# lets any number be cast to an enum, so Label has to reject unknown values itself.
    /// </summary>
    [Fact]
    public void A_type_outside_the_four_is_an_error() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FenceMultiplier.Label((MultiplierType)7, 1));
}
