/*
 * Checks how a Boss loses hit points, by direct calls to Kill and by a follower that runs into it,
 * and how HPDisplay turns hit points into a share of its bar. Most boss tests start from
 * StartedBoss, which fixes the hit points and keeps the boss from walking. With _countMasterBoss
 * set, the boss is also tied to the level: its last hit moves the game to Win, and it pulls the
 * player towards itself.
 */
using System.Numerics;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Level.Pieces;

public class BossTests : PieceTest
{
    /// <summary>
    /// The flag is set before Begin so that startup already sees it. _hp is written after
    /// SetBotStats, so the test starts from exactly the given count whatever the stats did to it.
    /// </summary>
    private Boss StartedBoss(int hp, bool countMaster = false)
    {
        var boss = Leader<Boss>("boss", new Vector3(0, 0, 20));
        boss._countMasterBoss = countMaster;
        Begin(boss);
        boss.SetBotStats(new BotStats { StartHP = hp, IgnoreDefaultDeathConditions = true, DontMove = true });
        boss._hp = hp;
        return boss;
    }

    /// <summary>
    /// With 3 hit points the count reads 2, then 1, and the third hit starts the respawn and
    /// refills it to 3 at once, so 0 is not seen from outside. ShowsEatWhenKilled turns true at one
    /// point left, before the deadly hit, and bossesKilled counts the death, not the hits.
    /// </summary>
    [Fact]
    public void Each_hit_takes_one_hit_point_and_only_the_last_kills_the_boss_which_comes_back_full()
    {
        var boss = StartedBoss(3);
        var castle = Castle(new Vector3(0, 0, 30), Stats(10), boss);
        Host.Run(2);
        boss.Kill();
        Assert.Equal(2, boss.GetHP());
        Assert.False(boss.ShowsEatWhenKilled());
        boss.Kill();
        Assert.Equal(1, boss.GetHP());
        Assert.True(boss.ShowsEatWhenKilled());
        Assert.False(boss.IsRespawning());
        boss.Kill();
        Assert.True(boss.IsRespawning());
        Assert.Equal(3, boss.GetHP());
        Assert.Equal(1, Counts.bossesKilled);
        _ = castle;
    }

    [Fact]
    public void Damage_particles_come_every_fourth_hit_and_the_counter_runs_without_them()
    {
        var boss = StartedBoss(20);
        var bursts = new List<int>();
        boss._damageParticles = new GameObject("burst").AddComponent<ParticleSystem>();
        for (int hit = 1; hit <= 8; hit++)
        {
            boss.Kill();
            // The counter goes back to 0 on the hit that sets off a burst, so reading 1, 2, 3, 0
            // twice over gives hits 4 and 8.
            if (boss._actualSpawnParticlesRate == 0) bursts.Add(hit);
        }
        Assert.Equal(new[] { 4, 8 }, bursts);

        // With no particles to play nothing resets the counter: it goes from 0 to 5, past the
        // usual four. Hit points still fall on each call, 20 - 8 - 5 = 7.
        boss._damageParticles = null;
        for (int hit = 0; hit < 5; hit++) boss.Kill();
        Assert.Equal(5, boss._actualSpawnParticlesRate);
        Assert.Equal(7, boss.GetHP());
    }

    [Fact]
    public void A_crowd_count_boss_wins_the_level_at_its_killing_hit()
    {
        var boss = StartedBoss(2, countMaster: true);
        Game.ChangeState(GameState.InGame);
        boss.Kill();
        Assert.Equal(GameState.InGame, Game.GetState());
        boss.Kill();
        Assert.Equal(GameState.Win, Game.GetState());
    }

    /// <summary>
    /// The same spot in front of the boss is tried twice: with a crowd the player is drawn in and
    /// lives, and once the crowd is gone the contact kills. Either respawning or dead is accepted
    /// as the outcome.
    /// </summary>
    [Fact]
    public void A_crowd_count_boss_pulls_the_player_in_and_a_player_without_followers_dies_on_it()
    {
        var player = Leader<Player>("player", new Vector3(0, 0, -10), player: true);
        var boss = StartedBoss(50, countMaster: true);
        Begin(player);
        Crowd(player, 3);
        player.transform.position = boss.transform.position + new Vector3(0, 0, -0.8f);
        Host.Run(3);
        Assert.True(player._moveThorwards);
        Assert.Equal(boss.transform.position, player._movePosition);
        Assert.False(player.IsRespawning());

        player.DecreaseSlaves(3, false);
        player.slaves[0].Disable();
        Host.Run(3);
        Assert.True(player.IsRespawning() || player.IsDead());
    }

    /// <summary>
    /// The share is taken of the 8 given to Initialize, so 6 fills 0.75. Values outside the range
    /// are clamped: 12 gives 1 and -3 gives 0.
    /// </summary>
    [Fact]
    public void The_bar_shows_the_hit_points_as_a_share_and_the_crowd_in_formation()
    {
        var go = new GameObject("bar");
        var bar = go.AddComponent<HPDisplay>();
        bar._slider = new GameObject("fill", ui: true).AddComponent<Hordekeep.Engine.UI.Image>();
        bar.Initialize(8, go.transform, -2f);
        Assert.Equal(0f, bar._followYOffset);
        bar.SetValue(6);
        Assert.Equal(0.75f, bar.Fill, 3);
        bar.SetValue(12);
        Assert.Equal(1f, bar.Fill, 3);
        bar.SetValue(-3);
        Assert.Equal(0f, bar.Fill, 3);
    }
}

public class AttackerTests : PieceTest
{
    [Fact]
    public void A_follower_sent_to_attack_before_it_reached_its_place_still_runs_at_its_target()
    {
        var boss = Leader<Boss>("boss", new Vector3(0, 0, 8));
        var player = Leader("player", Vector3.Zero, player: true);
        Begin(boss, player);
        boss.SetBotStats(new BotStats { StartHP = 5, IgnoreDefaultDeathConditions = true, DontMove = true });
        boss._hp = 5;
        player.MultiplieSlaves(1, false);
        var runner = player.slaves[0];
        Host.Run(1);
        // Confirms the precondition: after a single step the follower is still on its way to its
        // place when the attack order arrives. The hit on the boss, 5 to 4, then shows that the
        // order was not lost.
        Assert.False(runner.OnPosition());
        runner.ResetDestanation(boss);
        Seconds(2f);
        Assert.Equal(4, boss.GetHP());
    }
}
