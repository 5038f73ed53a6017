/*
 * Exercises the particle system from outside: each test builds a system with Make, moves time on
 * with whole frames or direct Simulate calls, and checks counts, play state or particle data. Make
 * turns rate emission off before applying a test's settings, so particles come from what that test
 * asks for. Frame counts are read as sixtieths of a second.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// The object is inactive while the component is added and set up, so settings such as
    /// playOnAwake are in place before activation.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 0f;
        ps.startLifetime = 1f;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_then_the_system_stops()
    {
        var ps = Make(p => { p.playOnAwake = false; p.startLifetime = 0.5f; p.startSpeed = 2f; });
        Assert.False(ps.isPlaying);
        ps.Emit(12);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        Frames(20); // 0.33 s
        Assert.Equal(12, ps.particleCount);
        Span<Particle> buf = stackalloc Particle[32];
        Assert.Equal(12, ps.GetParticles(buf));
        // At speed 2, twenty frames cover about 0.67 units; using 0.34 s for the upper bound
        // leaves a little room for rounding.
        foreach (var p in buf[..12]) Assert.InRange(Vector3.Distance(p.position, Vector3.Zero), 0.5f, 0.5f + 2f * 0.34f);
        Frames(12); // past 0.5 s
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Rate_and_bursts_emit_per_cycle_and_a_single_cycle_ends()
    {
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.emissionRate = 10f;
            p.startLifetime = 5f;
            p.bursts.Add(new ParticleBurst(0f, 5));
            p.bursts.Add(new ParticleBurst(0.5f, 3));
        });
        Frames(90); // 1.5 s
        // By 1.5 s the one second cycle is over, and the 5 s lifetime means no particle has died
        // yet, so the count is the total emitted.
        Assert.Equal(10 + 5 + 3, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying, "alive particles keep it playing");

        var looping = Make(p => { p.loop = true; p.duration = 0.5f; p.startLifetime = 5f; p.bursts.Add(new ParticleBurst(0f, 4)); });
        Frames(50); // into the second cycle
        // 50 frames are 0.83 s, so the burst at time 0 has fired at 0 s and again at 0.5 s: 4 + 4.
        Assert.Equal(8, looping.particleCount);
    }

    [Fact]
    public void Stop_with_clear_empties_at_once_and_the_cap_holds()
    {
        var ps = Make(p => { p.maxParticles = 50; p.emissionRate = 1000f; p.startLifetime = 10f; });
        // Ten frames at 1000 a second ask for about 166 particles, well over the cap of 50.
        Frames(10);
        Assert.Equal(50, ps.particleCount);
        ps.Stop();
        Assert.Equal(50, ps.particleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_gravity_pulls_down()
    {
        Vector3[] Run()
        {
            // Both runs need the same engine state and seed, or the positions compared below would
            // differ.
            GameLoop.ResetEngine();
            Random.InitState(42);
            var ps = Make(p => { p.playOnAwake = false; p.startSpeed = new MinMax(1f, 3f); p.gravity = 1f; p.shape = ParticleShape.Cone; });
            ps.Emit(5);
            var before = ps.particles.ToArray();
            // Half a second is shorter than the 1 s lifetime, so no particle dies and the indexes
            // still match the earlier copy.
            ps.Simulate(0.5f);
            var after = ps.particles.ToArray();
            for (int i = 0; i < after.Length; i++)
                Assert.Equal(before[i].velocity.Y - 9.81f * 0.5f, after[i].velocity.Y, 3);
            return after.Select(p => p.position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Cone_particles_leave_within_the_cone_along_forward()
    {
        var ps = Make(p => { p.playOnAwake = false; p.shape = ParticleShape.Cone; p.coneAngle = 20f; p.radius = 0f; });
        ps.transform.rotation = Mathf.Euler(-90, 0, 0); // forward = up
        ps.Emit(200);
        foreach (var p in ps.particles)
        {
            var angle = MathF.Acos(Vector3.Dot(Mathf.Normalized(p.velocity), Vector3.UnitY)) * Mathf.Rad2Deg;
            Assert.InRange(angle, 0f, 20.01f);
        }
    }

    [Fact]
    public void Simulating_and_gathering_allocate_nothing_per_frame()
    {
        var ps = Make(p => { p.emissionRate = 200f; p.startLifetime = 0.3f; });
        var mesh = Mesh.Primitive(PrimitiveType.Cube);
        for (int i = 0; i < 50; i++) GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var queue = new RenderQueue();
        // Half a second of warm-up outlasts the 0.3 s lifetime, so the particle count has levelled
        // off and buffers have grown before measuring starts.
        for (int i = 0; i < 30; i++) { ps.Simulate(1f / 60f); RenderWorld.Gather(queue); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { ps.Simulate(1f / 60f); RenderWorld.Gather(queue); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(mesh);
    }
}
