/*
 * Checks a castle's Cannon from its choice of targets to the followers its Projectile kills. The
 * cannon tests put leaders on the layer the cannon looks at, arm it with Initialize and let time
 * pass, while the projectile tests leave the cannon out and start a ball themselves. Landed shots
 * arrive through the shotLanded event, which the constructor subscribes to and which fills
 * _landed.
 */
using System.Numerics;
using Game.Battle;
using Game.Level;
using CannonPiece = Game.Battle.Cannon;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.Level.Pieces;

public class CannonTests : PieceTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this list starts empty every
    /// time.
    /// </summary>
    private readonly List<(Character target, int killed)> _landed = new();

    public CannonTests() => Battle.shotLanded += OnLanded;

    private void OnLanded(Character target, int killed) => _landed.Add((target, killed));

    /// <summary>
    /// The ball is switched off before it gets its Projectile, so it does not fly by itself and
    /// only serves the cannon as its projectile.
    /// </summary>
    private static Cannon Cannon(Vector3 at, float radius = 8f, float delay = 2f, float speed = 20f, float blast = 3f)
    {
        var go = new GameObject("cannon");
        go.transform.position = at;
        var cannon = go.AddComponent<Cannon>();
        cannon.detectionRadius = radius;
        cannon.delay = delay;
        var ball = new GameObject("ball");
        ball.SetActive(false);
        var p = ball.AddComponent<Projectile>();
        p._moveSpeed = speed;
        p._explosionForce = blast;
        cannon.projectile = p;
        return cannon;
    }

    private T OnLeaderLayer<T>(T leader) where T : Character
    {
        // In an expression inside this class the name Cannon means the helper method above, so the
        // type's constant has to be reached through the alias.
        leader.gameObject.layer = CannonPiece.LeadersLayer;
        return leader;
    }

    /// <summary>
    /// The reach is 8: a and b stand 6 away and are hit, far stands 30 away, and the owner at 7 is
    /// in reach but keeps its 5 followers. One reload of 5 seconds leaves about 4 after the wait,
    /// hence the check for more than 3. Two balls land, yet cannonShots rises by one.
    /// </summary>
    [Fact]
    public void Every_rival_leader_in_reach_gets_a_shot_in_the_same_frame_and_the_reload_starts_once()
    {
        var owner = OnLeaderLayer(Leader("owner", new Vector3(0, 0, -7)));
        var a = OnLeaderLayer(Leader("a", new Vector3(6, 0, 0), player: true));
        var b = OnLeaderLayer(Leader("b", new Vector3(-6, 0, 0)));
        var far = OnLeaderLayer(Leader("far", new Vector3(0, 0, 30)));
        Begin(owner, a, b, far);
        Crowd(a, 2);
        Crowd(b, 2);
        Crowd(owner, 5);
        var cannon = Cannon(Vector3.Zero, delay: 5f);
        cannon.Initialize(owner, 1);
        Host.Run(2);
        Seconds(1f);
        Assert.Equal(2, _landed.Count);
        Assert.Contains(_landed, l => l.target == a);
        Assert.Contains(_landed, l => l.target == b);
        Assert.Equal(5, owner.GetSlavesCount());
        Assert.True(cannon.actualDelay > 3f);
        Assert.Equal(1, Counts.cannonShots);
    }

    [Theory]
    [InlineData(true, 1)]  // the player's castle: one "Kill!" badge for the shot
    [InlineData(false, 0)] // a rival's castle shooting the player's crowd: none
    public void A_shot_from_the_players_castle_that_kills_shows_the_kill_badge(bool playersCannon, int badges)
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().transform.position = new Vector3(0, 10, -10);
        Battle.praiseLayer = UIFactory.CreateCanvas("badges").transform;
        var player = OnLeaderLayer(Leader("player", new Vector3(0, 0, -7), player: true));
        var rival = OnLeaderLayer(Leader("rival", new Vector3(6, 0, 0)));
        Begin(player, rival);
        Crowd(player, 3);
        Crowd(rival, 3);
        // Both places have the other leader in the reach of 8: about 7.2 from the player's cannon
        // to the rival, and about 6.7 from the rival's cannon to the player. The delay of 30
        // seconds keeps a second shot, and so a second badge, out of the one second played.
        var cannon = Cannon(playersCannon ? new Vector3(0, 0, -4) : new Vector3(6, 0, -4), delay: 30f);
        cannon.Initialize(playersCannon ? player : rival, 2);
        Seconds(1f);
        // Requires a kill in both cases, so that having no badge for the rival's cannon cannot
        // come from a miss.
        Assert.Contains(_landed, l => l.killed > 0);
        var shown = EngineObject.FindObjectsOfType<Congrats>();
        Assert.Equal(badges, shown.Length);
        Assert.All(shown, b => Assert.Equal(CongratsType.Kill, b.type));
    }

    [Fact]
    public void An_unarmed_cannon_fires_at_nobody()
    {
        var a = OnLeaderLayer(Leader("a", new Vector3(3, 0, 0)));
        Begin(a);
        // The leader is 3 away, well inside the reach of 8, and on the right layer, so only the
        // missing owner holds the fire.
        var cannon = Cannon(Vector3.Zero);
        cannon.Initialize(null, 3);
        Seconds(1f);
        Assert.Empty(_landed);
    }

    /// <summary>
    /// The rows pin the count to the smaller of the crowd and the damage, with damage below one
    /// treated as one: 3 against 2 kills 2, 1 against 5 kills 1, 0 against 5 still kills 1, and an
    /// empty crowd loses nobody. The leader itself survives each time.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(1, 5, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(3, 0, 0)]
    public void A_shot_kills_up_to_its_damage_of_the_target_s_followers_in_the_blast_and_always_one_when_one_is_there(int damage, int crowd, int killed)
    {
        var target = Leader("target", Vector3.Zero);
        Begin(target);
        if (crowd > 0) Crowd(target, crowd);
        var go = new GameObject("ball");
        go.transform.position = target.transform.position;
        var p = go.AddComponent<Projectile>();
        p._explosionForce = 6f;
        p.Initialize(target, damage);
        Assert.Equal(killed, p.Explode());
        Assert.Equal(crowd - killed, target.GetSlavesCount());
        Assert.False(target.IsRespawning());
    }

    /// <summary>
    /// At speed 10 the ball is about half way when the target jumps aside. After a tenth of a
    /// second to turn, one step must point along the line to the new place, with a dot product of
    /// nearly 1. The remaining 11 units or so take little more than a second, so 2 seconds are
    /// enough to land.
    /// </summary>
    [Fact]
    public void A_projectile_homes_on_the_leader_where_it_is_now()
    {
        var target = Leader("target", new Vector3(0, 0, 10));
        Begin(target);
        var go = new GameObject("ball");
        var p = go.AddComponent<Projectile>();
        p._moveSpeed = 10f;
        p.Initialize(target, 1);
        Seconds(0.5f);
        target.transform.position = new Vector3(10, 0, 10);
        Seconds(0.1f);
        var heading = Vector3.Normalize(new Vector3(10, 0, 10) - go.transform.position);
        var step = go.transform.position;
        Host.Run(1);
        var moved = Vector3.Normalize(go.transform.position - step);
        Assert.True(Vector3.Dot(heading, moved) > 0.999f);
        Seconds(2f);
        // An engine object converts to false once it is destroyed, so this checks that the ball is
        // gone after landing.
        Assert.False(go);
        Assert.Single(_landed);
    }
}
