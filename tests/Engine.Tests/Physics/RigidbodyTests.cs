/*
 * Drives rigidbodies through GameLoop.Tick and checks where they end up. Velocities, queued moves
 * and gravity take effect only when a fixed step of 0.02 s runs, so the tests set them first,
 * tick, and then read positions. Kinematic bodies follow their velocity alone, while dynamic ones
 * also answer to gravity, constraints and solid colliders. Expected values come from simple sums
 * of step count, step length and speed.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Physics;

public class RigidbodyTests : EngineTest
{
    [Fact]
    public void Bodies_move_by_velocity_in_each_fixed_step()
    {
        var go = new GameObject("k");
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.velocity = new Vector3(1, 0, 2);
        rb.angularVelocity = new Vector3(0, MathF.PI, 0); // half a turn per second
        // Fifty steps of 0.02 s make one second: 1 unit along X, 2 along Z, and half a turn, which
        // leaves forward pointing to -Z.
        for (int i = 0; i < 50; i++) GameLoop.Tick(0.02f);
        Assert.Equal(1f, go.transform.position.X, 3);
        Assert.Equal(2f, go.transform.position.Z, 3);
        Assert.Equal(-1f, go.transform.forward.Z, 3);

        // A frame of 1/60 s runs a fixed step only once 0.02 s have built up.
        var before = go.transform.position;
        // 1/120 s is about 0.0083 s, too short for a step. The next 1/60 s brings the total to
        // 0.025 s, so one step runs and X grows by 1 × 0.02.
        GameLoop.Tick(1f / 120f);
        Assert.Equal(before, go.transform.position);
        GameLoop.Tick(1f / 60f);
        Assert.Equal(before.X + 0.02f, go.transform.position.X, 4);
    }

    [Fact]
    public void Resting_bodies_start_and_stop_with_their_velocity_wherever_their_slot_moves()
    {
        Rigidbody Kinematic(string name)
        {
            var rb = new GameObject(name).AddComponent<Rigidbody>();
            rb.isKinematic = true;
            return rb;
        }
        var first = Kinematic("first");
        var still = Kinematic("still");
        var moving = Kinematic("moving");
        moving.velocity = new Vector3(1, 0, 0);
        // The first one leaves: the last body takes its place in the world.
        first.gameObject.SetActive(false);
        GameLoop.Tick(0.02f);
        // If the velocity stayed with the old slot when the body moved, the wrong body would move
        // or none would; the resting one must stay at zero.
        Assert.Equal(0.02f, moving.position.X, 5);
        Assert.Equal(Vector3.Zero, still.position);

        // The roles swap without any body leaving: the resting one must start moving, and the
        // other must stop where it is.
        still.velocity = new Vector3(0, 0, 1);
        moving.velocity = Vector3.Zero;
        GameLoop.Tick(0.02f);
        Assert.Equal(0.02f, still.position.Z, 5);
        Assert.Equal(0.02f, moving.position.X, 5);

        // Back in the world, a body with a velocity given while it was away moves again.
        first.velocity = new Vector3(0, 1, 0);
        first.gameObject.SetActive(true);
        GameLoop.Tick(0.02f);
        Assert.Equal(0.02f, first.position.Y, 5);
    }

    [Fact]
    public void Gravity_drag_and_constraints_act_on_dynamic_bodies_only()
    {
        var dyn = new GameObject("d").AddComponent<Rigidbody>();
        dyn.useGravity = true;
        dyn.velocity = new Vector3(3, 0, 3);
        // X stays exactly 0 although the velocity has 3 on that axis, while Z covers the full 3
        // units in one second.
        dyn.constraints = RigidbodyConstraints.FreezePositionX;
        var kin = new GameObject("k").AddComponent<Rigidbody>();
        kin.isKinematic = true;
        kin.useGravity = true;
        for (int i = 0; i < 50; i++) GameLoop.Tick(0.02f);
        Assert.Equal(0f, dyn.position.X);
        Assert.Equal(3f, dyn.position.Z, 3);
        // With gravity of 9.81, the exact fall in one second is 4.905, and adding speed before
        // position in 50 steps gives about 5.0; the range admits both.
        Assert.InRange(dyn.position.Y, -5.1f, -4.8f);
        Assert.Equal(Vector3.Zero, kin.position);
        Assert.False(new Rigidbody().useGravity);
    }

    [Fact]
    public void MovePosition_lands_in_the_next_step_and_position_at_once()
    {
        var rb = new GameObject("m").AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.MovePosition(new Vector3(4, 0, 0));
        rb.MoveRotation(Mathf.Euler(0, 90, 0));
        // Both moves are only queued so far; the next step applies them. Setting position further
        // down writes to the transform at once.
        Assert.Equal(Vector3.Zero, rb.position);
        GameLoop.Tick(0.02f);
        Assert.Equal(new Vector3(4, 0, 0), rb.position);
        Assert.Equal(90f, rb.transform.eulerAngles.Y, 2);
        rb.position = new Vector3(1, 1, 1);
        Assert.Equal(new Vector3(1, 1, 1), rb.transform.position);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = 0);
    }

    [Fact]
    public void Dynamic_bodies_slide_along_solid_colliders_and_triggers_and_kinematic_bodies_pass()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 0, 5);
        wall.transform.rotation = Mathf.Euler(0, 30, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 4, 1);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // The slab is 1 thick and centred at y = -0.5, so its top is at 0 and a standing capsule
        // of height 2 rests with its centre at 1.
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var trigger = new GameObject("zone").AddComponent<SphereCollider>();
        // Reaches 3 units around the origin, so the dynamic body starts inside it and would be
        // held up if triggers were solid.
        trigger.radius = 3;
        trigger.isTrigger = true;

        var leader = new GameObject("leader");
        leader.transform.position = new Vector3(0, 1, 0);
        leader.AddComponent<CapsuleCollider>();
        var rb = leader.AddComponent<Rigidbody>();
        rb.useGravity = true;
        rb.velocity = new Vector3(0, 0, 5);

        var ghost = new GameObject("ghost");
        ghost.transform.position = new Vector3(2, 1, 0);
        ghost.AddComponent<CapsuleCollider>();
        var kin = ghost.AddComponent<Rigidbody>();
        kin.isKinematic = true;
        kin.velocity = new Vector3(0, 0, 5);

        for (int i = 0; i < 150; i++)
        {
            // Only X and Z are reset; keeping Y lets gravity and the ground go on deciding the
            // vertical speed.
            rb.velocity = new Vector3(0, rb.velocity.Y, 5); // the stick keeps pushing into the wall
            GameLoop.Tick(0.02f);
            // In the wall's own space its near face is at z = -0.5 whatever its turn. A capsule of
            // radius 0.5 must keep its centre at -1 or less, with 0.01 allowed for rounding.
            var local = wall.transform.InverseTransformPoint(leader.transform.position);
            Assert.True(local.Z <= -0.5f - 0.5f + 0.01f, $"step {i}: inside the wall at {local}");
        }
        // Pushed along the turned wall, standing on the ground, while the kinematic one went through.
        Assert.True(leader.transform.position.X < -1f, $"{leader.transform.position}");
        Assert.Equal(1f, leader.transform.position.Y, 1);
        // 150 steps of 0.02 s at speed 5 carry the ghost 15 units, well past the wall, so nothing
        // may have slowed it.
        Assert.True(ghost.transform.position.Z > 14f);
    }
}
