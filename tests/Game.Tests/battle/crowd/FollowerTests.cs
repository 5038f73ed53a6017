/*
 * Follows single followers of a leader through formation, attack, death and reuse from the pool.
 * The tests build leaders, call Begin so that their points exist, and use Crowd to add followers
 * and wait until they stand in place. They then move or retarget followers by hand and step the
 * host, because the outcome shows only after frames have run. Membership in leader.slaves and the
 * alreadyDead flag tell who died.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle;

public sealed class FollowerTests : BattleTest
{
    [Fact]
    public void A_recycled_follower_starts_clean()
    {
        var leader = Leader("leader", Vector3.Zero);
        var rival = Leader("rival", new Vector3(50, 0, 0));
        Begin(leader, rival);
        Crowd(leader, 3);
        var castle = Castle(new Vector3(0, 0, 40), Stats(free: 5));
        Host.Step();
        var follower = leader.slaves[0];
        var scale = follower.transform.localScale;
        // Gives the follower both a castle and a rival as destination before it dies, so there is
        // state that reuse has to clear.
        follower.SetCastleDestanation(castle);
        follower.ResetDestanation(rival);
        follower.Kill();
        Assert.DoesNotContain(follower, leader.slaves);
        Assert.True(follower.gameObject.activeSelf, "the death effect plays first");

        var inks = leader.GetInksObjectPool()!;
        var blinks = leader.GetBlinksObjectPool()!;
        // Read after Kill but before any frame; the drop by one in each pool comes during the next
        // 20 frames, and both are whole again after 180 more.
        int inksBefore = inks.Count, blinksBefore = blinks.Count;
        Host.Run(20);
        Assert.False(follower.gameObject.activeSelf);
        Assert.Equal(inksBefore - 1, inks.Count);
        Assert.Equal(blinksBefore - 1, blinks.Count);
        Host.Run(3 * 60);
        Assert.Equal(inksBefore, inks.Count);
        Assert.Equal(blinksBefore, blinks.Count);

        // The pool hands followers out oldest first; empty it until this one comes back.
        Slave again;
        // Followers drawn here are not put back, so the loop works through the pool until the dead
        // one comes up.
        do again = leader.GetSlave(leader.transform)!; while (again != follower);
        Assert.Null(again.GetPoint());
        Assert.Null(again.castle);
        Assert.Null(again.GetEntity());
        Assert.False(again.collider!.enabled);
        Assert.True(again.canBeKilled);
        Assert.False(again.alreadyDead);
        Assert.False(again.OnPosition());
        Assert.Equal(scale, again.transform.localScale);
    }

    [Fact]
    public void A_follower_dies_on_a_rival_follower_only_while_it_runs_to_its_place()
    {
        var runner = Leader("runner", Vector3.Zero);
        var rival = Leader("rival", new Vector3(60, 0, 0));
        Begin(runner, rival);
        Crowd(runner, 1);
        Crowd(rival, 2);
        // Shielded, so the runner's leader never sends anyone at the rival crowd.
        rival.AddBonus(BoostType.Immortality, 100f, 0f);
        var standing = runner.slaves[0];
        var blocker = rival.slaves[0];
        // With no speed, the two rivals stay where the test puts them instead of walking back to
        // their formation.
        blocker.moveSpeed = 0f;
        rival.slaves[1].moveSpeed = 0f;

        // The rival stands right on a follower already in place, and three frames of contact must
        // not kill it.
        blocker.transform.position = standing.transform.position;
        Host.Run(3);
        Assert.True(standing.IsActive());
        Assert.Contains(standing, runner.slaves);

        var joining = runner.GetSlave(runner.transform)!;
        runner.AddSlave(joining);
        // targetPosition is relative to the leader, so it is turned into a world position first.
        var target = runner.transform.TransformPoint(joining.targetPosition);
        joining.transform.position = target + new Vector3(0, 0, 5);
        // The run is 5 units long and the rival stands 30 % along it, 1.5 from the start, so the
        // follower must pass it before reaching its place.
        rival.slaves[1].transform.position = Vector3.Lerp(joining.transform.position, target, 0.3f);
        Assert.True(Host.RunUntil(() => !runner.slaves.Contains(joining), 60));
    }

    [Fact]
    public void A_follower_pops_when_its_own_leader_takes_the_castle_first()
    {
        var leader = Leader("leader", Vector3.Zero);
        Begin(leader);
        Crowd(leader, 2);
        var castle = Castle(new Vector3(0, 0, 40), Stats(free: 5));
        Host.Step();
        var follower = leader.slaves[0];
        follower.SetCastleDestanation(castle);
        // The leader gets the castle while its own follower is still on the way there.
        castle.Initialize(leader);

        Host.Step();
        Assert.True(follower.alreadyDead);
        // 10 is the occupied HP from Stats, not the free 5; the late follower neither added to it
        // nor took from it.
        Assert.Equal(10, castle.GetHP());
        Assert.DoesNotContain(follower, leader.slaves);
    }

    [Fact]
    public void An_attacker_whose_target_died_pops_without_killing_anyone()
    {
        var a = Leader("a", Vector3.Zero);
        var b = Leader("b", new Vector3(60, 0, 0));
        Begin(a, b);
        Crowd(a, 2);
        Crowd(b, 2);
        var attacker = a.slaves[0];
        var target = b.slaves[0];
        target.transform.position = attacker.transform.position + new Vector3(1, 0, 0);
        attacker.ResetDestanation(target);
        // The target goes while the attacker is one unit away. Of b's two followers one remains,
        // so the attacker took nobody else with it.
        target.Disable();

        Host.Step();
        Assert.True(attacker.alreadyDead);
        Assert.Single(b.slaves);
        Assert.True(b.slaves[0].IsActive());
    }

    [Fact]
    public void A_follower_in_formation_turns_to_its_leaders_facing_without_passing_through_subnormal_floats()
    {
        var leader = Leader("leader", Vector3.Zero);
        var rival = Leader("rival", new Vector3(60, 0, 0));
        Begin(leader, rival);
        Crowd(leader, 1);
        var follower = leader.slaves[0];
        // Turned off every axis: the parts the leader's facing lacks shrink by 30 % a frame toward zero.
        follower.transform.rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        var facing = leader.GetRotation();
        // Shrinking by 30 % a frame, a part of 0.1 would fall below the smallest normal float
        // after about 240 frames; 400 frames go well past that.
        for (int frame = 0; frame < 400; frame++)
        {
            Host.Step();
            var q = follower.transform.rotation;
            Assert.False(float.IsSubnormal(q.X) || float.IsSubnormal(q.Y) || float.IsSubnormal(q.Z) || float.IsSubnormal(q.W),
                $"frame {frame}: {q}");
        }
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, follower.transform.rotation)) > 1f - 1e-6f);
    }
}
