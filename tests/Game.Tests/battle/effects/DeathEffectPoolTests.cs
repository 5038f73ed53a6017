using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle;

/// <summary>The splash and flash pools of a leader: made before the fight, never grown in it.</summary>
public sealed class DeathEffectPoolTests : BattleTest
{
    [Fact]
    public void Deaths_beyond_the_pools_leave_no_effect_instead_of_making_new_ones()
    {
        var leader = Leader("leader", Vector3.Zero, cap: 3);
        Begin(leader);
        var inks = leader.GetInksObjectPool()!;
        var blinks = leader.GetBlinksObjectPool()!;
        Assert.Equal(5, inks.Count); // room for the whole crowd of cap + 1 and its leader
        Assert.Equal(8, blinks.Count); // room for twice the crowd of cap + 1

        // Three crowds die out within a splash's life: 12 deaths for 5 splashes.
        for (int wave = 0; wave < 3; wave++)
        {
            Crowd(leader, 4);
            foreach (var s in leader.slaves.ToArray()) s.Kill();
            Host.Run(15);
        }
        Assert.Equal(0, inks.Count);
        Assert.Equal(5, EngineObject.FindObjectsOfType<Ink>().Length);

        // Once the splashes are back the pool is whole again, and no bigger.
        Host.Run(4 * 60);
        Assert.Equal(5, inks.Count);
        Assert.Equal(8, blinks.Count);
        Assert.Empty(EngineObject.FindObjectsOfType<Ink>());
    }
}
