/*
 * Plays out small staged fights frame by frame and checks how crowds wear down castles and each
 * other, and how leaders die, come back and are shielded. A test creates its leaders, passes them
 * to Begin, and only then adds followers through Crowd or MultiplieSlaves. Time passes only when
 * Host steps, at sixty frames to the second, so a state set by hand holds until the next step.
 * Loops that compare two crowds also record that a fight took place, because their equalities
 * would hold just as well for crowds that never met.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle;

public sealed class CombatTests : BattleTest
{
    [Fact]
    public void One_wave_sends_hit_points_plus_two_seconds_of_regrowth_then_waits_for_the_timer()
    {
        var leader = Leader("leader", Vector3.Zero);
        Begin(leader);
        Crowd(leader, 30);
        var castle = Castle(new Vector3(0, 0, 2.5f), Stats(free: 7));

        // A set counts a follower once, and still remembers it after it has hit the castle and
        // left the leader's list.
        var sent = new HashSet<Slave>();
        // Stops at the first frame in which a follower is seen heading for the castle, so the
        // whole wave has to leave in that one frame.
        for (int frames = 0; sent.Count == 0 && frames < 10; frames++)
        {
            Host.Step();
            foreach (var s in leader.slaves)
                if (s.castle is not null) sent.Add(s);
        }
        // A follower starting right at the gate may already have hit it in the same frame.
        Assert.Equal(17, sent.Count + (7 - castle.GetHP()));
        // The wave is 7 hit points plus 10 for two seconds of regrowth, which makes 17 of the 30
        // followers.
        Assert.Equal(17, castle.needToOccupaite);

        // Within the 0.5 s pause no new follower is sent, even though the castle still stands.
        for (int i = 0; i < 20; i++)
        {
            // Twenty frames are a third of a second, which keeps the whole loop inside the pause.
            Host.Step();
            Assert.All(leader.slaves.Where(s => s.castle is not null), s => Assert.Contains(s, sent));
        }

        // Five seconds are allowed for the capture, and the hit points are read before any further
        // step can change them.
        Assert.True(Host.RunUntil(() => castle.GetOwner() == leader, 300));
        Assert.Equal(1, castle.GetHP());
    }

    [Fact]
    public void Rival_crowds_trade_one_follower_for_one()
    {
        var a = Leader("a", Vector3.Zero);
        var b = Leader("b", new Vector3(0, 0, 3.5f));
        Begin(a, b);
        a.MultiplieSlaves(12, false);
        b.MultiplieSlaves(12, false);
        // Both crowds must be fully in formation first, since the frame-by-frame equality below is
        // checked from the very next step.
        Assert.True(Host.RunUntil(() => a.slaves.Concat(b.slaves).All(s => s.OnPosition()), 600));

        // Keeps the smallest crowd size seen. It has to drop below 12, otherwise two idle crowds
        // of 12 would pass the equality check without a single fight.
        int minimum = 12;
        for (int i = 0; i < 600 && a.IsActive() && b.IsActive() && minimum > 0; i++)
        {
            Host.Step();
            Assert.Equal(a.GetSlavesCount(), b.GetSlavesCount());
            minimum = Math.Min(a.GetSlavesCount(), b.GetSlavesCount());
        }
        Assert.True(minimum < 12, "the crowds never fought");
    }

    // Distances of the crowd's followers from the attacker (-1: out of formation), and which one is taken (-1: the leader).
    [Theory]
    [InlineData(new[] { 3f, 1f, 2f }, 1)]
    [InlineData(new[] { 2f, 1f, 4f, 1f, 5f }, 1)]     // of equals, the first
    [InlineData(new[] { 1f, 3f, 1f }, 2)]             // the last in formation keeps the pick when it is as near
    [InlineData(new[] { 1f, 2f, 1f, -1f }, 2)]        // ... the last in formation, not the last in the list
    [InlineData(new[] { 2f, 0.5f, 1f, -1f, 0.2f }, 4)]
    [InlineData(new[] { -1f, -1f }, -1)]
    public void A_rival_attacks_the_follower_in_formation_nearest_to_its_attacker(float[] distances, int expected)
    {
        // The rival stands 40 units away, and no frame is stepped after the followers are placed
        // by hand, so GetAttacked sees exactly the distances and flags set here.
        var leader = Leader("leader", Vector3.Zero);
        var rival = Leader("rival", new Vector3(40, 0, 0));
        Begin(leader, rival);
        Crowd(leader, distances.Length);
        Crowd(rival, 1);
        var attacker = rival.slaves[0];
        var from = attacker.transform.position;
        for (int i = 0; i < distances.Length; i++)
        {
            var s = leader.slaves[i];
            // A follower marked -1 still stands 1 unit from the attacker. With { -1, -1 } both are
            // close by and the leader is picked all the same, so it is the flag and not the
            // distance that rules them out.
            s.transform.position = from + new Vector3(0, 0, MathF.Abs(distances[i]));
            s.OnPosition(distances[i] >= 0);
        }

        // In { 2, 1, 4, 1, 5 } the last in formation is at 5 and loses to the two at 1, of which
        // index 1 comes first. In { 1, 2, 1, -1 } the last in formation is index 2, which ties
        // with index 0 and wins.
        var target = leader.GetAttacked(attacker);

        if (expected < 0) Assert.Same(leader, target);
        else
        {
            Assert.Same(leader.slaves[expected], target);
            // Being picked takes the follower out of formation, so a second attacker cannot be
            // given the same target.
            Assert.False(leader.slaves[expected].OnPosition());
        }
        // Exactly one follower leaves formation, or none when the leader is the target: { 1, 2, 1,
        // -1 } starts with three and ends with two.
        Assert.Equal(distances.Count(d => d >= 0) - (expected < 0 ? 0 : 1), leader.slaves.Count(s => s.OnPosition()));
    }

    /// <summary>
    /// Takes its own count of the followers in formation each time the base class recalculates,
    /// giving the test an independent number to hold against the leader's stored count and its
    /// label.
    /// </summary>
    private sealed class CountingLeader : Character
    {
        /// <summary>
        /// No real count is -1, so a leader that never recalculated cannot pass for one with an
        /// empty formation.
        /// </summary>
        public int walked = -1;

        public override void RecalculateSlavesCount()
        {
            // The base runs first, so the count below reflects the formation as the recalculation
            // left it.
            base.RecalculateSlavesCount();
            walked = slaves.Count(s => s.OnPosition());
        }
    }

    [Fact]
    public void In_a_fight_the_label_counts_the_followers_in_formation_as_they_stand_after_the_attack()
    {
        var a = Leader<CountingLeader>("a", Vector3.Zero);
        var b = Leader<CountingLeader>("b", new Vector3(0, 0, 3.5f));
        // The label template has to be in place before Begin, as the loop below reads GetDisplay
        // on every frame.
        foreach (var l in new Character[] { a, b }) l.displayTemplate = new GameObject("label").AddComponent<Display>();
        Begin(a, b);
        a.MultiplieSlaves(20, false);
        b.MultiplieSlaves(20, false);

        int fought = 0;
        for (int i = 0; i < 400 && a.IsActive() && b.IsActive(); i++)
        {
            Host.Step();
            foreach (var l in new[] { a, b })
            {
                // The stored count and the label must both match the count taken at the last
                // recalculation, also on frames in which followers are lost.
                Assert.Equal(l.walked, l.GetOnPositionSlavesCount());
                Assert.Equal(l.walked.ToString(System.Globalization.CultureInfo.InvariantCulture), l.GetDisplay()!.Value);
            }
            // Counts the frames after the first loss, which proves that the checks above also ran
            // during a fight.
            if (a.GetSlavesCount() < 20) fought++;
        }
        Assert.True(fought > 0, "the crowds never fought");
    }

    [Fact]
    public void A_leader_without_followers_in_formation_is_the_target_and_without_castles_dies_for_good()
    {
        var a = Leader("a", Vector3.Zero);
        var b = Leader("b", new Vector3(0, 0, 2.2f));
        Begin(a, b);
        Crowd(a, 5);

        // The second leader has no followers to stand in for it, so the first attacker to arrive
        // takes the leader itself.
        Assert.True(Host.RunUntil(() => !b.IsActive(), 300));
        Assert.True(b.IsDead());
        // Without a castle the leader counts as dead and as respawning at once, and it stays away.
        Assert.True(b.IsRespawning());
        // The kill costs one follower: five less the one that struck.
        Assert.Equal(4, a.GetSlavesCount());

        // Two hundred frames are over three seconds, well past the 1.5 seconds after which a
        // leader with a castle returns.
        Host.Run(200);
        Assert.False(b.IsActive());
        Assert.True(b.IsDead());
    }

    [Fact]
    public void A_killed_leader_comes_back_alone_at_its_nearest_castle_protected_for_a_while()
    {
        var leader = Leader("leader", new Vector3(0, 0, 0));
        Begin(leader);
        // The two owned castles lie 30 and 10 units away. The unowned one below is nearer than
        // both, at about 8, and must be passed over because it is not the leader's.
        var far = Castle(new Vector3(30, 0, 0), Stats(free: 5), owner: leader);
        var near = Castle(new Vector3(-10, 0, 0), Stats(free: 5), owner: leader);
        Castle(new Vector3(1, 0, 8), Stats(free: 5));
        far.spawnSlaves = near.spawnSlaves = false;
        Crowd(leader, 6);

        leader.Kill();
        Assert.False(leader.IsActive());
        Assert.Empty(leader.slaves);
        // Owning a castle is what separates waiting to return from being dead.
        Assert.False(leader.IsDead());

        // The wait is 1.5 seconds, or 90 frames, with two more as a margin.
        Host.Run((int)(1.5f * 60) + 2);
        Assert.True(leader.IsActive());
        Assert.False(leader.IsRespawning());
        Assert.Equal(near.GetInteractPoint(), leader.transform.position);

        // A kill during the protection has no effect: the leader stays active and keeps its
        // immunity.
        leader.Kill();
        Assert.True(leader.IsActive());
        Assert.True(leader.IsImmunity());

        // The protection lasts three seconds, so 180 frames and two spare ones see it end.
        Host.Run(3 * 60 + 2);
        Assert.False(leader.IsImmunity());

        // A second death goes the same way: out, back at the castle, protected, then open again.
        leader.Kill();
        Assert.False(leader.IsActive());
        Host.Run((int)(1.5f * 60) + 2);
        Assert.True(leader.IsActive());
        Assert.True(leader.IsImmunity());
        Host.Run(3 * 60 + 2);
        Assert.False(leader.IsImmunity());
    }

    [Fact]
    public void A_leader_whose_last_castle_falls_during_the_wait_is_dead_for_good()
    {
        var leader = Leader("leader", Vector3.Zero);
        var rival = Leader("rival", new Vector3(50, 0, 50));
        Begin(leader, rival);
        var castle = Castle(new Vector3(-20, 0, 0), Stats(free: 5), owner: leader);
        // One step lets the castle start under its first owner before the leader is killed.
        Host.Step();

        leader.Kill();
        Assert.False(leader.IsDead());
        // The castle changes hands after the kill but before the 90 frames of waiting are over, so
        // ownership has to be judged again when the wait ends.
        castle.Initialize(rival);
        Host.Run(100);

        Assert.True(leader.IsDead());
        Assert.False(leader.IsActive());
    }

    [Fact]
    public void An_immortal_leader_is_not_attacked_and_its_followers_survive_obstacles()
    {
        var a = Leader("a", Vector3.Zero);
        var b = Leader("b", new Vector3(0, 0, 3.5f));
        var c = Leader("c", new Vector3(100, 0, 0));
        Begin(a, b, c);
        // The bonus comes before the followers are created, so the check on canBeKilled shows that
        // followers who join during the bonus are shielded too.
        a.AddBonus(BoostType.Immortality, 2f, 0f);
        c.AddBonus(BoostType.Immortality, 2f, 0f);
        b.MultiplieSlaves(8, false);
        c.MultiplieSlaves(8, false);
        Assert.True(a.IsImmunity());
        Assert.All(c.slaves, s => Assert.False(s.canBeKilled));

        var obstacle = new Hordekeep.Engine.GameObject("spikes") { tag = "Obstacle" };
        var area = obstacle.AddComponent<Hordekeep.Engine.SphereCollider>();
        // The trigger is centred on the third leader, and its radius of 20 covers the whole crowd
        // of eight.
        area.radius = 20f;
        area.isTrigger = true;
        obstacle.AddComponent<Hordekeep.Engine.Rigidbody>().isKinematic = true;
        obstacle.transform.position = c.transform.position;

        // Ninety frames are 1.5 seconds, which stays inside the two seconds of immortality.
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            // None of the neighbouring crowd may take a target, although the shielded leader
            // stands only 3.5 units from theirs.
            Assert.All(b.slaves, s => Assert.Null(s.GetEntity()));
        }
        Assert.True(a.IsActive());
        Assert.Equal(8, c.GetSlavesCount());

        // This brings the total to 130 frames, just past the 120 of the bonus, and the followers
        // must lose their shield along with the leader.
        Host.Run(40);
        Assert.False(c.IsImmunity());
        Assert.All(c.slaves, s => Assert.True(s.canBeKilled));
    }

    [Fact]
    public void A_second_speed_boost_during_one_changes_nothing()
    {
        var leader = Leader("leader", Vector3.Zero);
        Begin(leader);
        // A second of running lets the eased speed settle at its normal 4 before the boost.
        Host.Run(60);
        leader.AddBonus(BoostType.SpeedBoost, 0.5f, 10f);
        Host.Run(15);
        leader.AddBonus(BoostType.SpeedBoost, 5f, 20f);
        Host.Run(20);
        // The speed is near the first boost's 10 and not on its way to the 20 of the second.
        Assert.InRange(leader.GetActualSpeed(), 9f, 10.01f);

        Host.Run(40);
        // Only 60 frames have passed since the second call, so a five-second boost would still be
        // running. A speed of 4 shows that it neither replaced nor prolonged the first.
        Assert.InRange(leader.GetActualSpeed(), 3.9f, 4.1f);
    }
}
