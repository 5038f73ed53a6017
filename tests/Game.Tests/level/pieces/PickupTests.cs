/*
 * Checks what happens when leaders and followers touch the level's pick-ups: coins, multipliers
 * and the gift. Most tests place a pick-up and a leader, move the leader onto it and run frames
 * until the trigger answers, then read the tally and the pick-up's state. The multiplier test
 * calls Apply directly, and the follower test asks Collectable.Grabber who a collider grabs for.
 * Tallies belong to a battle host, so two battles can run side by side without mixing their
 * counts.
 */
using System.Numerics;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Level.Pieces;

public class PickupTests : PieceTest
{
    [Fact]
    public void A_grab_turns_the_trigger_off_at_once_the_visuals_after_the_delay_and_both_back_after_the_respawn_time()
    {
        var coin = Pickup<Coin>(new Vector3(0, 0, 6), respawn: 2f, hideDelay: 0.5f);
        var player = StartedPlayer(0);
        Host.Run(2);
        Assert.True(coin.IsActive());

        player.transform.position = coin.transform.position;
        Host.RunUntil(() => !coin.IsActive(), 10);
        Assert.False(coin.IsActive());
        Assert.True(coin.respawning);
        Assert.True(Visible(coin));
        Assert.Equal(1, Counts.coins);
        Assert.Equal(1, Game.scoreManager!.levelScore);

        // The player leaves first, or the coin would be grabbed again as soon as its trigger came
        // back. After 0.6 s the 0.5 s hide delay is over; another 1.5 s makes 2.1 s, just past the
        // respawn time of 2.
        player.transform.position = new Vector3(0, 0, -10);
        Seconds(0.6f);
        Assert.False(Visible(coin));
        Assert.False(coin.IsActive());
        Seconds(1.5f);
        Assert.True(coin.IsActive());
        Assert.True(Visible(coin));
        Assert.False(coin.respawning);
    }

    [Fact]
    public void Quick_coin_grabs_climb_in_pitch_through_the_level_s_sound_manager()
    {
        var audio = new SilentAudioBackend();
        var before = AudioBackend.Current;
        // The backend is static, so the silent one is swapped in only for this test and the
        // finally block puts the old one back.
        AudioBackend.Current = audio;
        try
        {
            Game.soundManager = SoundManager.Create();
            var coins = new[] { 4f, 8f, 12f }.Select(x => Pickup<Coin>(new Vector3(x, 0, 6))).ToArray();
            var player = StartedPlayer(0);
            Host.Run(2);
            foreach (var coin in coins)
            {
                player.transform.position = coin.transform.position;
                Host.RunUntil(() => !coin.IsActive(), 10);
                // Short enough for the next grab to count as quick: each one raises the pitch by
                // 0.2.
                Seconds(0.3f);
            }

            var pitches = audio.played.Where(p => p.oneShot && p.clip == GameSounds.Coin.name).Select(p => MathF.Round(p.pitch, 3)).ToArray();
            Assert.Equal(new[] { 1f, 1.2f, 1.4f }, pitches);
        }
        finally
        {
            AudioBackend.Current = before;
        }
    }

    [Fact]
    public void Each_level_counts_what_its_own_player_met()
    {
        // A second level's battle beside this one, with its own player.
        var otherLevel = new Hordekeep.GameTests.Battle.FakeLevel();
        var otherHost = BattleHost.Standalone();
        // The second host has its own level and counts but shares the entities, so a coin must be
        // credited through the leader that took it.
        otherHost.level = otherLevel;
        otherHost.entities = Entities;
        var otherBuilder = new BattleBuilder(Entities, Hordekeep.GameTests.CoreTests.ContentFixture.Shipped.Templates) { Host = otherHost };
        var other = otherBuilder.Leader<Character>(new LeaderSpec { Name = "other", Position = new Vector3(10, 0, 0), Cap = 50, Color = Color.Html("#0000FF") });
        otherLevel.Player = other;
        other.PreInitialize();
        var player = StartedPlayer(0);
        Begin(other);
        var mine = Pickup<Coin>(new Vector3(0, 0, 6));
        var theirs = Pickup<Coin>(new Vector3(10, 0, 6));
        Host.Run(2);

        player.transform.position = mine.transform.position;
        other.transform.position = theirs.transform.position;
        Assert.True(Host.RunUntil(() => !mine.IsActive() && !theirs.IsActive(), 10));

        Assert.Equal((1, 1), (Counts.coins, otherHost.counts.coins));
    }

    [Fact]
    public void A_pick_up_that_does_not_spawn_on_start_comes_up_after_its_respawn_time_and_every_pick_up_goes_with_the_result()
    {
        var late = Pickup<Coin>(new Vector3(5, 0, 5), respawn: 1f, hideDelay: 0f, spawnOnStart: false);
        var early = Pickup<Coin>(new Vector3(-5, 0, 5));
        Host.Run(2);
        Assert.False(late.IsActive());
        Assert.False(Visible(late));
        Seconds(1.1f);
        Assert.True(late.IsActive());

        Game.ChangeState(GameState.Win);
        // The result switches off the whole object, unlike a grab, which leaves it active and only
        // hides the coin for a while.
        Assert.False(late.gameObject.activeSelf);
        Assert.False(early.gameObject.activeSelf);
    }

    [Fact]
    public void Only_a_follower_in_formation_grabs_and_it_grabs_for_its_leader()
    {
        var player = StartedPlayer(3);
        var slave = player.slaves[0];
        var collider = slave.GetComponent<Collider>()!;
        Assert.Same(player, Collectable.Grabber(collider));
        // Taking the follower out of formation is enough to stop it grabbing, although its
        // collider and leader are unchanged.
        slave.OnPosition(false);
        Assert.Null(Collectable.Grabber(collider));
        Assert.Same(player, Collectable.Grabber(player.GetComponent<Collider>()!));

        // The tag alone gives no right to grab; there is no character behind this collider.
        var stranger = new GameObject("tagged") { tag = "Bot" };
        Assert.Null(Collectable.Grabber(stranger.AddComponent<SphereCollider>()));
    }

    /// <summary>
    /// For the player, Divine 3 takes a third away (30 becomes 20), and Minus 50 from 30 stops at 1
    /// instead of going below zero. For a rival the same types help: Divine 3 makes 30 into 90 and
    /// Minus 5 makes it 35. Multiplying 30 by 100 is cut to 501.
    /// </summary>
    [Theory]
    [InlineData(MultiplierType.Multiplie, true, 3, 10, 30)]
    [InlineData(MultiplierType.Multiplie, true, 5, 0, 0)]
    [InlineData(MultiplierType.Add, true, 10, 5, 15)]
    [InlineData(MultiplierType.Divine, true, 3, 30, 20)]
    [InlineData(MultiplierType.Minus, true, 50, 30, 1)]
    [InlineData(MultiplierType.Divine, false, 3, 30, 90)]
    [InlineData(MultiplierType.Minus, false, 5, 30, 35)]
    [InlineData(MultiplierType.Multiplie, true, 100, 30, 501)]
    public void A_multiplier_changes_the_player_s_crowd_by_its_type_and_a_rival_s_always_for_the_better(MultiplierType type, bool player, int n, int crowd, int expected)
    {
        var leader = Leader("leader", Vector3.Zero, player: player);
        // In the rival rows the level still needs a player, one that is not the leader under test;
        // it stands well out of the way.
        if (!player) Level.Player = Leader("player", new Vector3(0, 0, -30), player: true);
        Begin(leader);
        if (crowd > 0) Crowd(leader, crowd);
        var m = Pickup<Multiplier>(new Vector3(0, 0, 40));
        m.multiplieType = type;
        m.playerMultiplie = n;
        m.enemyMultiplie = n;
        m.Apply(leader);
        Assert.Equal(expected, leader.GetSlavesCount());
        if (player) Assert.Equal(expected, m.PlayerResult(crowd, leader.GetMaxSlavesCount()));
    }

    [Fact]
    public void The_gift_is_taken_once_by_the_player_s_crowd_and_marks_the_level()
    {
        var level = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        var rival = Leader("rival", new Vector3(10, 0, 0));
        var player = StartedPlayer(0);
        var go = new GameObject("gift");
        go.transform.position = new Vector3(0, 0, 8);
        go.AddComponent<SphereCollider>().isTrigger = true;
        var gift = go.AddComponent<Gift>();
        Begin(rival);

        // The rival goes first: the gift must survive its touch, or the player's turn would prove
        // nothing.
        rival.transform.position = go.transform.position;
        Host.Run(3);
        Assert.True(go.activeSelf);
        player.transform.position = go.transform.position;
        Host.Run(3);
        // Tests the engine object itself, which turns false once it is destroyed.
        Assert.False(gift);
        Assert.True(level.giftCollected);
        Assert.Equal(1, Counts.gifts);
    }
}
