/*
 * Checks the life of a castle: hit points, fence, regrowth, capture, follower spawning and the
 * look it takes from its owner. Tests create leaders, let them finish starting, build a castle and
 * step the host once before reading its state. Hits are then dealt by direct calls, with no frames
 * in between, so that regrowth cannot blur the count. Frames are run only where time matters.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle;

public sealed class CastleTests : BattleTest
{
    [Fact]
    public void A_neutral_castle_needs_its_hit_points_plus_two_seconds_of_regrowth()
    {
        var castle = Castle(Vector3.Zero, Stats(free: 10));
        Host.Step();
        Assert.Equal(10, castle.GetHP());
        Assert.Equal(20, castle.GetOccupiedSlavesCount());
    }

    [Fact]
    public void The_fence_part_falls_first_and_never_regrows()
    {
        var owner = Leader("owner", new Vector3(40, 0, 0));
        var attacker = Leader("attacker", new Vector3(-40, 0, 0));
        Begin(owner, attacker);
        var castle = Castle(Vector3.Zero, Stats(free: 10, occupied: 15, additional: 5, fence: true), owner, cooldown: 0.5f);
        // Stops the castle from creating followers, which leaves hits and regrowth as the only
        // things at work.
        castle.spawnSlaves = false;
        castle.display = new GameObject("label").AddComponent<Display>();
        Host.Step();

        // The total is 15 occupied plus 5 additional hit points, while the label shows only the 15
        // without the fence part.
        Assert.Equal(20, castle.GetHP());
        Assert.True(castle.GetFence()!.activeSelf);
        Assert.Equal("15", castle.display.Value);

        // Each hit takes one point, from the fence part first. Four hits leave 16 and the fence
        // standing; the fifth brings the total to 15 and hides it.
        for (int i = 0; i < 4; i++) castle.GetDamage(attacker);
        Assert.True(castle.GetFence()!.activeSelf);
        castle.GetDamage(attacker);
        Assert.False(castle.GetFence()!.activeSelf);
        for (int i = 0; i < 5; i++) castle.GetDamage(attacker);
        Assert.Equal(10, castle.GetHP());

        // After ten hits the castle is at 10. It regrows to 15 and stops there, because the 5
        // points of the fence part do not come back.
        Host.Run(4 * 60);
        Assert.Equal(15, castle.GetHP());
        Assert.Same(owner, castle.GetOwner());
    }

    [Fact]
    public void A_captured_castle_has_one_hit_point_and_the_old_owner_takes_it_back_at_once()
    {
        var owner = Leader("owner", new Vector3(40, 0, 0));
        var attacker = Leader("attacker", new Vector3(-40, 0, 0));
        Begin(owner, attacker);
        var castle = Castle(Vector3.Zero, Stats(free: 10, occupied: 2), owner);
        castle.spawnSlaves = false;
        Host.Step();

        castle.GetDamage(attacker);
        // The second hit uses up the 2 occupied hit points and changes the owner within the same
        // call. The castle restarts at 1, not at its full 2.
        castle.GetDamage(attacker);
        Assert.Same(attacker, castle.GetOwner());
        Assert.Equal(1, castle.GetHP());
        Assert.Same(attacker.characterMaterial, castle.renderers[0].material);

        // With a single hit point left, one hit from the old owner is enough to win it back.
        castle.GetDamage(owner);
        Assert.Same(owner, castle.GetOwner());
        Assert.Equal(1, castle.GetHP());
    }

    [Fact]
    public void Capturing_a_bots_last_castle_earns_the_player_a_congratulation()
    {
        var player = Leader("player", new Vector3(40, 0, 0), player: true);
        var bot = Leader<DyingBot>("bot", new Vector3(-40, 0, 0));
        Begin(player, bot);
        // One occupied hit point means that one hit takes the castle, which is the only one the
        // bot has.
        var castle = Castle(Vector3.Zero, Stats(free: 10, occupied: 1), bot);
        castle.spawnSlaves = false;
        Host.Step();

        castle.GetDamage(player);

        Assert.Same(player, castle.GetOwner());
        Assert.Equal(1, Level.EatShown);
    }

    [Fact]
    public void A_full_owner_gets_a_follower_as_soon_as_there_is_room()
    {
        var owner = Leader("owner", new Vector3(30, 0, 0), cap: 5);
        Begin(owner);
        var castle = Castle(Vector3.Zero, Stats(free: 10), owner);
        Assert.True(Host.RunUntil(() => owner.GetSlavesCount() == 5, 120));
        // Extra frames at the cap show that the castle does not push its owner past 5 followers.
        Host.Run(60);
        Assert.Equal(5, owner.GetSlavesCount());
        // The spawn delay keeps running below zero while the owner is full, so the castle is
        // already due and fills a free place on the very next step.
        Assert.True(castle.actualSpawnDalay < -0.2f);

        owner.slaves[0].Disable();
        Assert.Equal(4, owner.GetSlavesCount());
        Host.Step();
        Assert.Equal(5, owner.GetSlavesCount());
    }

    [Fact]
    public void Neutral_castles_spawn_nothing_and_regrow_to_their_free_hit_points()
    {
        var attacker = Leader("attacker", new Vector3(-40, 0, 0));
        Begin(attacker);
        var castle = Castle(Vector3.Zero, Stats(free: 6), cooldown: 0.1f);
        Host.Step();
        castle.GetDamage(attacker);
        castle.GetDamage(attacker);
        // Two hits bring 6 down to 4, and regrowth then stops at the free value of 6 again. The
        // castle survives the hits, so it stays without an owner.
        Assert.Equal(4, castle.GetHP());
        Host.Run(60);
        Assert.Equal(6, castle.GetHP());
        Assert.Null(castle.GetOwner());
    }

    [Theory]
    [InlineData(false, 9)]
    [InlineData(true, 5)]
    public void Neutral_castles_take_the_levels_default_stats_unless_they_override_them(bool overrideLevel, int hp)
    {
        Level.DefaultStats = Stats(free: 9);
        var castle = Castle(Vector3.Zero, Stats(free: 5));
        // The flag is set after the castle is built yet still decides the outcome: 9 comes from
        // the level's default stats, 5 from the castle's own.
        castle.overrideDefaultLevel = overrideLevel;
        Host.Step();
        Assert.Equal(hp, castle.GetHP());
    }

    [Fact]
    public void The_players_speed_bonus_can_make_its_castles_spawn_every_frame()
    {
        var database = new GameObject("database").AddComponent<Database>();
        database.multiplieSpeedBonus = 0.3f;
        var player = Leader("player", new Vector3(30, 0, 0), player: true);
        var bot = Leader("bot", new Vector3(-30, 0, 0));
        Begin(player, bot);
        Castle(new Vector3(0, 0, 10), Stats(free: 10), player);
        Castle(new Vector3(0, 0, -10), Stats(free: 10), bot);
        Host.Step();
        // Counts are taken after the first step, so followers spawned during it are not included
        // in the comparison.
        int p0 = player.GetSlavesCount(), b0 = bot.GetSlavesCount();

        Host.Run(30);

        // Thirty frames must give the player exactly thirty followers, one per frame. The bot's
        // castle has the same stats but gets no bonus, so it manages between one and three.
        Assert.Equal(p0 + 30, player.GetSlavesCount());
        Assert.InRange(bot.GetSlavesCount() - b0, 1, 3);
    }

    [Fact]
    public void Captures_back_and_forth_show_each_owners_colour_and_a_fresh_model_without_one()
    {
        var red = Leader("red", new Vector3(40, 0, 0));
        var blue = Leader("blue", new Vector3(-40, 0, 0));
        var plain = Leader("plain", new Vector3(0, 0, 40));
        // Removes the material before the start so that this leader can later capture the castle
        // with no colour to give it.
        plain.characterMaterial = null;
        Begin(red, blue, plain);
        var castle = Castle(Vector3.Zero, Stats(free: 10, occupied: 1), red);
        castle.spawnSlaves = false;
        Host.Step();
        Assert.Same(red.characterMaterial, castle.renderers[0].material);

        foreach (var (by, shows) in new[] { (blue, blue.characterMaterial), (red, red.characterMaterial), (blue, blue.characterMaterial) })
        {
            castle.GetDamage(by);
            // With one hit point the first hit already captures; this second one comes from the
            // new owner and must leave the ownership as it is.
            castle.GetDamage(by);
            Host.Step();
            Assert.Same(by, castle.GetOwner());
            // The owner's ring, banner and the model itself, one model at a time.
            var model = Assert.Single(castle.renderers, r => r.gameObject == castle.GetModel());
            Assert.All(castle.renderers, r => Assert.Same(shows, r.material));
            Assert.True(model.gameObject.activeInHierarchy);
        }

        // A leader without a material of its own leaves the model as a fresh one looks, not in the last owner's colour.
        castle.GetDamage(plain);
        castle.GetDamage(plain);
        Host.Step();
        Assert.Same(plain, castle.GetOwner());
        var fresh = Assert.Single(castle.renderers, r => r.gameObject == castle.GetModel());
        // Blue was the last owner before this capture, so its material is the one that could have
        // been left behind.
        Assert.NotSame(blue.characterMaterial, fresh.material);
        Assert.Equal(Color.white, fresh.material.color);
    }

    private sealed class DyingBot : Character
    {
        /// <summary>
        /// Marks the bot as one that dies once it has no castles, which the congratulation test
        /// relies on when its only castle falls.
        /// </summary>
        public override bool DiesWithoutCastles() => true;
    }
}
