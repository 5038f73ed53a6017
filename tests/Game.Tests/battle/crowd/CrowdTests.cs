/*
 * Checks how a leader's crowd grows, shrinks and fills its rings, and how the leader moves and is
 * labelled. Size changes show at once in the follower list, while easing, formation and labels
 * need Host to step. Answers from the level, such as remote speeds and drawn names, come from the
 * shared Level object and have to be set before Begin.
 */
using System.Numerics;
using Core.Data;
using Game.Battle;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle;

public sealed class CrowdTests : BattleTest
{
    [Theory]
    [InlineData(10, 3, true, 500, 30)]
    [InlineData(150, 2, true, 200, 201)]
    [InlineData(190, 60, false, 200, 201)]
    [InlineData(0, 5, true, 200, 0)]
    [InlineData(200, 1, true, 200, 200)]
    [InlineData(201, 10, false, 200, 201)]
    public void Multipliers_grow_the_crowd_up_to_one_past_the_cap(int start, int count, bool multiplie, int cap, int expected)
    {
        // The flag chooses between multiplying and adding: 10 times 3 gives 30, while 190 plus 60
        // would be 250 and stops at 201. An empty crowd stays empty when multiplied, and a crowd
        // already at 201 gains nothing.
        var leader = Leader("leader", Vector3.Zero, cap);
        Begin(leader);
        leader.MultiplieSlaves(start, false);
        Assert.Equal(start, leader.GetSlavesCount());

        leader.MultiplieSlaves(count, multiplie);

        Assert.Equal(expected, leader.GetSlavesCount());
        // Each follower must hold a formation point of its own. A shared or missing point would
        // make the distinct count fall short.
        Assert.Equal(expected, leader.slaves.Select(s => s.GetPoint()).Where(p => p is not null).Distinct().Count());
    }

    [Fact]
    public void A_huge_multiplier_does_not_overflow()
    {
        var leader = Leader("leader", Vector3.Zero, 200);
        Begin(leader);
        // A hundred times int.MaxValue does not fit in an int, so a plain product would wrap round
        // before it could be compared with the cap.
        leader.MultiplieSlaves(100, false);
        leader.MultiplieSlaves(int.MaxValue, true);
        Assert.Equal(201, leader.GetSlavesCount());
    }

    [Theory]
    [InlineData(50, false, 29)]
    [InlineData(0, true, 0)]
    [InlineData(3, true, 10)]
    [InlineData(-4, false, 0)]
    public void Losses_take_the_oldest_followers_and_never_the_last(int count, bool divine, int removed)
    {
        // From 30 followers, a flat loss of 50 is held to 29 so that one remains. With the flag
        // set the count is a divisor, so 3 removes 30 / 3 = 10. A divisor of zero or a negative
        // loss removes nobody.
        var leader = Leader("leader", Vector3.Zero);
        Begin(leader);
        leader.MultiplieSlaves(30, false);
        // A copy is needed, because DecreaseSlaves changes the live list.
        var before = leader.slaves.ToList();

        leader.DecreaseSlaves(count, divine);

        // Losses come off the front of the list, and the survivors keep their order.
        Assert.Equal(before.Skip(removed), leader.slaves);
        // Those removed are switched off and give back their formation points at once, without a
        // frame in between.
        Assert.All(before.Take(removed), s =>
        {
            Assert.False(s.gameObject.activeSelf);
            Assert.Null(s.GetPoint());
        });
    }

    [Fact]
    public void Speed_eases_by_a_fifth_of_the_gap_each_frame()
    {
        var leader = Leader("leader", Vector3.Zero);
        Begin(leader);
        Assert.Equal(4f, leader.moveSpeed);
        float expected = leader.GetActualSpeed();
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            // Each frame closes a fifth of what is left, so a start from 0 towards 4 would give
            // 0.8 and then 1.44.
            expected += (4f - expected) * 0.2f;
            Assert.Equal(expected, leader.GetActualSpeed(), 4);
        }
    }

    [Theory]
    [InlineData(false, false, 4f)]
    [InlineData(true, true, 7f)]
    [InlineData(true, false, 3f)]
    public void Remote_speeds_replace_the_scene_speed(bool settings, bool player, float expected)
    {
        // Without settings the level reports that it has none and the scene's speed of 4 stays.
        // With them the player takes player_speed and any other leader enemy_speed.
        if (settings) Level.Speed = new TunerEntitiesSpeedSettingsModel { player_speed = 7f, enemy_speed = 3f };
        var leader = Leader("leader", Vector3.Zero, player: player);
        Begin(leader);
        Assert.Equal(expected, leader.moveSpeed);
    }

    [Fact]
    public void A_hole_in_an_inner_ring_is_filled_from_each_ring_outside_it()
    {
        var leader = Leader("leader", Vector3.Zero);
        Begin(leader);
        // Ring i holds 80 * (i + 1) followers, so 490 fill three rings and leave 10 in the fourth.
        Crowd(leader, 80 + 160 + 240 + 10);
        var pool = leader.points!;
        Assert.Equal(new[] { 80, 160, 240, 10 }, Enumerable.Range(0, 4).Select(i => pool[i].PointsCount()));

        // Taking a follower from the innermost ring leaves it at 79 until frames have run.
        leader.slaves.First(s => s.GetLayer() == 0).Disable();
        Assert.Equal(79, pool[0].PointsCount());
        Host.Run(40);

        // Each ring has passed one follower inwards, so the gap ends up in the outermost ring,
        // which drops from 10 to 9.
        Assert.Equal(new[] { 80, 160, 240, 9 }, Enumerable.Range(0, 4).Select(i => pool[i].PointsCount()));
        Assert.True(Host.RunUntil(() => leader.slaves.All(s => s.OnPosition()), 300));
    }

    [Fact]
    public void Stick_steering_runs_along_the_stick_and_stops_at_once_on_release()
    {
        var leader = Leader("leader", Vector3.Zero);
        var camera = new Hordekeep.Engine.GameObject("camera").transform;
        Begin(leader);
        // After 30 frames of easing the speed is close to its full 4, so the velocity compared
        // below is well away from zero.
        Host.Run(30);
        var body = leader.GetComponent<Hordekeep.Engine.Rigidbody>()!;

        // The camera is not rotated, so pushing the stick to the right means running along world
        // X.
        leader.Move(1f, 0f, camera);
        Assert.Equal(leader.GetActualSpeed(), body.velocity.X, 4);
        Assert.Equal(0f, body.velocity.Z, 4);
        var facing = leader.GetRotation();
        // Turning the forward axis by the new rotation gives world X, so the leader faces the way
        // it runs.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, facing).X, 3);

        leader.Move(0f, 0f, camera);
        Assert.Equal(Vector3.Zero, body.velocity);
        // A centred stick stops the body but leaves the facing alone.
        Assert.Equal(facing, leader.GetRotation());
    }

    [Fact]
    public void Steering_waits_for_the_leader_to_be_initialised()
    {
        var leader = Leader("leader", Vector3.Zero);
        // Begin is left out on purpose: stepping alone creates the formation points, yet the
        // leader still has to ignore the stick.
        Assert.True(Host.RunUntil(() => leader.points is not null, 30));
        Host.Run(10);
        var body = leader.GetComponent<Hordekeep.Engine.Rigidbody>()!;
        leader.Move(1f, 1f, new Hordekeep.Engine.GameObject("camera").transform);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void The_label_counts_followers_in_formation_and_names_the_leaders()
    {
        PlayerPrefs.SetString(ProgressKeys.PlayerName, "Ann");
        // The first two names equal the player's own, so the rival has to draw again until it gets
        // a different one, here the third.
        Level.Names.Enqueue("Ann");
        Level.Names.Enqueue("Ann");
        Level.Names.Enqueue("Bob");
        var player = Leader("player", Vector3.Zero, player: true);
        var rival = Leader("rival", new Vector3(50, 0, 0));
        foreach (var l in new[] { player, rival }) l.displayTemplate = new GameObject("label").AddComponent<Display>();
        Begin(player, rival);

        Assert.Equal("Ann", player.GetDisplay()!.CharacterName);
        Assert.Equal("Bob", rival.GetName());
        Assert.Equal("Bob", rival.GetDisplay()!.CharacterName);

        player.MultiplieSlaves(6, false);
        Host.Step();
        // The six followers exist after one frame but have not reached their places, so the label
        // still reads 0.
        Assert.Equal("0", player.GetDisplay()!.Value);
        Assert.True(Host.RunUntil(() => player.GetDisplay()!.Value == "6", 120));
        Assert.Equal(player.characterColor, player.GetDisplay()!.Color);
    }

    [Fact]
    public void The_label_follows_its_leader_on_screen_and_hides_while_it_is_dead()
    {
        var cam = new GameObject("camera") { tag = "MainCamera" };
        cam.AddComponent<Hordekeep.Engine.Camera>();
        // The camera looks straight at the origin, where the leader stands, so the label must sit
        // near the middle of the canvas horizontally and above it vertically.
        cam.transform.position = new Vector3(0, 20, -20);
        cam.transform.LookAt(Vector3.Zero);
        var leader = Leader("leader", Vector3.Zero);
        leader.displayTemplate = new GameObject("label").AddComponent<Display>();
        Begin(leader);
        Host.Step();

        var element = leader.GetDisplay()!.screenRoot!;
        Assert.True(element.gameObject.activeInHierarchy);
        var centre = new Vector2(Hordekeep.Engine.UI.CanvasSpace.ReferenceWidth / 2, Hordekeep.Engine.UI.CanvasSpace.ReferenceHeight / 2);
        Assert.InRange(element.anchoredPosition.X, centre.X - 5, centre.X + 5);
        Assert.True(element.anchoredPosition.Y > centre.Y, "the label stands above the leader");

        // Beyond the side of the view the label is hidden, not held at the edge; back in view it shows again.
        leader.transform.position = new Vector3(200, 0, 0);
        Host.Step();
        Assert.False(element.gameObject.activeSelf);
        leader.transform.position = Vector3.Zero;
        Host.Step();
        Assert.True(element.gameObject.activeSelf);

        // The leader is back in view by now, so its death alone has to hide the label.
        leader.Kill();
        Host.Step();
        Assert.False(element.gameObject.activeSelf);
    }
}
