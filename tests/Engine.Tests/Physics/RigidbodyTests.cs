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
        for (int i = 0; i < 50; i++) GameLoop.Tick(0.02f);
        Assert.Equal(1f, go.transform.position.X, 3);
        Assert.Equal(2f, go.transform.position.Z, 3);
        Assert.Equal(-1f, go.transform.forward.Z, 3);

        // A frame of 1/60 s runs a fixed step only once 0.02 s have built up.
        var before = go.transform.position;
        GameLoop.Tick(1f / 120f);
        Assert.Equal(before, go.transform.position);
        GameLoop.Tick(1f / 60f);
        Assert.Equal(before.X + 0.02f, go.transform.position.X, 4);
    }

    [Fact]
    public void Gravity_drag_and_constraints_act_on_dynamic_bodies_only()
    {
        var dyn = new GameObject("d").AddComponent<Rigidbody>();
        dyn.useGravity = true;
        dyn.velocity = new Vector3(3, 0, 3);
        dyn.constraints = RigidbodyConstraints.FreezePositionX;
        var kin = new GameObject("k").AddComponent<Rigidbody>();
        kin.isKinematic = true;
        kin.useGravity = true;
        for (int i = 0; i < 50; i++) GameLoop.Tick(0.02f);
        Assert.Equal(0f, dyn.position.X);
        Assert.Equal(3f, dyn.position.Z, 3);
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
        Assert.Equal(Vector3.Zero, rb.position);
        GameLoop.Tick(0.02f);
        Assert.Equal(new Vector3(4, 0, 0), rb.position);
        Assert.Equal(90f, rb.transform.eulerAngles.Y, 2);
        rb.position = new Vector3(1, 1, 1);
        Assert.Equal(new Vector3(1, 1, 1), rb.transform.position);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = 0);
    }
}
