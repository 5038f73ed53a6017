/*
 * Runs the level's hazards frame by frame in a hand-built battle and checks whom they kill, when
 * they act and where they stop. Hazards are assembled from bare game objects, set off by a touch,
 * by their own timer or by Activate, and then watched while the host runs. Seconds turns time into
 * frames at 60 a second, so the waits are chosen to fall clearly on one side of each change. The
 * order of moves and waits is therefore part of each test.
 */
using System.Numerics;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Level.Pieces;

public class TrapTests : PieceTest
{
    /// <summary>
    /// Makes a trigger box centred on the given point; the size is the full width, so 3 reaches 1.5
    /// to each side. Without a tag the object keeps the one it was created with.
    /// </summary>
    private static GameObject Zone(string name, Vector3 at, Vector3 size, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag is not null) go.tag = tag;
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return go;
    }

    [Fact]
    public void An_obstacle_kills_what_touches_it_and_counts_the_player_s_followers_as_trap_kills()
    {
        var player = StartedPlayer(40);
        // Starts 30 units off, so the crowd is counted before anything touches it.
        var rock = Zone("rock", new Vector3(0, 0, 30), new Vector3(40, 2, 1.5f));
        rock.AddComponent<Obstacle>();
        Host.Run(2);
        int before = player.GetSlavesCount();
        // A slab across the front of the crowd, clear of the leader.
        rock.transform.position = new Vector3(0, 0, 2.4f);
        Host.Run(20);
        int lost = before - player.GetSlavesCount();
        Assert.True(lost > 0);
        // Every follower missing from the crowd must appear in the tally, so a loss from any other
        // cause would break the equality.
        Assert.Equal(lost, Counts.trapKills);
        Assert.False(player.IsRespawning());

        // Now the slab covers the origin, where the leader stands; at 2.4 with a depth of 1.5 it
        // began at 1.65.
        rock.transform.position = Vector3.Zero;
        Host.Run(5);
        Assert.True(player.IsRespawning() || player.IsDead());
    }

    [Fact]
    public void The_followers_of_an_immortal_leader_walk_through_an_obstacle()
    {
        var player = StartedPlayer(40);
        var rock = Zone("rock", new Vector3(0, 0, 30), new Vector3(40, 2, 1.5f));
        rock.AddComponent<Obstacle>();
        Host.Run(2);
        // The ten seconds of the bonus far outlast the 20 frames below, so it cannot run out
        // during the contact. The slab goes to the same spot that costs followers in the test
        // above.
        player.AddBonus(BoostType.Immortality, 10f, 0f);
        int before = player.GetSlavesCount();
        rock.transform.position = new Vector3(0, 0, 2.4f);
        Host.Run(20);

        Assert.Equal(before, player.GetSlavesCount());
        Assert.Equal(0, Counts.trapKills);
    }

    [Fact]
    public void Spikes_kill_only_while_they_are_shown()
    {
        // Ten units back, well outside the damage box, which reaches 1.5 from the origin.
        var player = StartedPlayer(0, new Vector3(0, 0, -10));
        var go = new GameObject("spikes");
        var animator = go.AddComponent<Animator>();
        SpikesView.Wire(animator);
        var trap = go.AddComponent<SpikesTrap>();
        trap.hidingTime = 1f;
        trap.showingTime = 1f;
        trap.animator = animator;
        var damage = Zone("damage", Vector3.Zero, new Vector3(3, 1, 3), "Obstacle");
        damage.AddComponent<Obstacle>();
        var box = damage.GetComponent<BoxCollider>()!;
        // The box starts switched off and is handed to the view below, so standing in it is
        // harmless until the spikes show.
        box.enabled = false;
        var view = go.AddComponent<SpikesView>();
        view.animator = animator;
        view.trap = trap;
        view.damage = box;
        Host.Run(3);
        Assert.False(view.IsShown);

        player.transform.position = Vector3.Zero;
        // With the 3 frames before, these 30 make 0.55 s, inside the one second of hidingTime. The
        // 42 that follow bring it to 1.25 s, past the hiding and short of the 2 s at which the
        // showing would end.
        Seconds(0.5f);
        Assert.False(player.IsRespawning());
        Seconds(0.7f);
        Assert.True(view.IsShown);
        Assert.True(player.IsRespawning() || player.IsDead());
    }

    [Fact]
    public void A_flamethrower_burns_once_and_a_later_activation_goes_out_on_the_next_frame()
    {
        var go = Zone("flamethrower", Vector3.Zero, new Vector3(7, 2, 7), "Obstacle");
        var coll = go.GetComponent<BoxCollider>()!;
        coll.enabled = false;
        var flame = new GameObject("flame");
        flame.SetActive(false);
        var trap = go.AddComponent<FlamethrowerTrap>();
        trap.Particles = flame;
        trap.WorkingTime = 0.5f;
        trap.coll = coll;

        trap.Activate();
        Assert.Equal(5, trap.particles_.Count);
        // A copy, because the trap empties its own list when the fire goes out and the same
        // objects are looked for again later.
        var flames = trap.particles_.ToHashSet();
        Assert.True(coll.enabled);
        // Half a unit inside the corner of the 7 by 7 box, which lies at -3.5, -3.5.
        Assert.Equal(new Vector3(-3, 0, -3), trap.particles_[1].transform.position);
        // 18 frames are 0.3 s, short of the WorkingTime of 0.5 s; 18 more make 0.6 s and pass it.
        Seconds(0.3f);
        Assert.True(trap.actived);
        Seconds(0.3f);
        Assert.False(trap.actived);
        Assert.Empty(trap.particles_);
        Assert.False(coll.enabled);

        // The same flames burn again, lit anew; the spent ones were put out, not left burning.
        Assert.All(flames, f => Assert.False(f.activeSelf));
        trap.Activate();
        Assert.True(flames.SetEquals(trap.particles_));
        Assert.All(trap.particles_, f => Assert.True(f.activeSelf));
        Host.Run(1);
        Assert.False(trap.actived);
        Assert.Empty(trap.particles_);
    }

    [Fact]
    public void A_grinder_rolls_its_distance_along_its_right_hand_axis_in_about_0_57_s_and_stays()
    {
        var go = new GameObject("grinder");
        go.transform.rotation = Mathf.Euler(0f, -90f, 0f);
        var trap = go.AddComponent<RollingGrinderTrap>();
        trap.animator = go.AddComponent<Animator>();
        // Taken before the roll, so the distance is measured along the axis the grinder had when
        // it was set off.
        var right = go.transform.right;
        trap.Activate();
        // 30 frames leave it rolling and 36 find it stopped, which brackets the 0.57 s, about 34
        // frames.
        Seconds(0.5f);
        Assert.True(trap.Actived);
        Seconds(0.1f);
        Assert.False(trap.Actived);
        Assert.False(trap.animator.enabled);
        var stop = go.transform.position;
        Assert.InRange(Vector3.Dot(stop, right), 16f, 16.6f);
        Seconds(0.5f);
        Assert.Equal(stop, go.transform.position);
    }

    [Fact]
    public void A_moving_obstacle_waits_for_the_start_keeps_pace_with_a_moving_player_and_stops_at_its_end()
    {
        var level = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        var player = new GameObject("player");
        player.AddComponent<Rigidbody>().isKinematic = true;
        var leader = player.AddComponent<Player>();
        leader.battle = Battle;
        level.player = leader;
        Level.Player = leader;
        var go = new GameObject("log");
        go.transform.position = new Vector3(5, 0, 0);
        var mover = go.AddComponent<MovingObstacle>();
        mover.zEndPosition = 3f;
        // Lets the components start while the game is not yet in play; the player and end position
        // must be set by then.
        Host.Run(3);
        var body = player.GetComponent<Rigidbody>()!;

        body.velocity = new Vector3(0, 0, 6);
        player.transform.position = Vector3.Zero;
        Seconds(0.3f);
        Assert.Equal(0f, go.transform.position.Z);

        Game.ChangeState(GameState.InGame);
        body.velocity = Vector3.Zero;
        Seconds(0.5f);
        Assert.Equal(0f, go.transform.position.Z);
        body.velocity = new Vector3(0, 0, 6);
        // Ten frames at speed 6 cover about one unit; the range leaves room for a few frames'
        // difference.
        Host.Run(10);
        Assert.InRange(go.transform.position.Z, 0.5f, 1.5f);
        Seconds(1f);
        // Another 60 frames at that speed would carry it to about 7, so exactly 3 shows that it is
        // held at zEndPosition.
        Assert.Equal(3f, go.transform.position.Z);
        Assert.True(mover.stopped);
    }
}
