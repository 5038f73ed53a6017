/*
 * Times two separate pieces of frame work over a scene that setup builds for each pair of
 * parameter values. Gather hands one reused queue to the render world, while SimulateParticles
 * advances only the particle system kept from setup. Both return a count, so the measured work has
 * a result that is used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Rendering;

/// <summary>
/// Gathering a crowd of four-part figures into instanced batches (part by part, or whole as crowd figures
/// are), and simulating a busy particle system.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 5)]
[MemoryDiagnoser]
public class RenderGatherBenchmarks
{
    private readonly RenderQueue _queue = new();
    private ParticleSystem _particles = null!;

    [Params(1000, 2000)]
    public int Figures;

    [Params(false, true)]
    public bool Whole;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.ResetEngine();
        // Every figure shares this one mesh, so 2,000 figures stand for 8,000 parts.
        var figure = new Mesh("Figure") { batchWhole = Whole }
            .Add(PrimitiveType.Capsule, new Vector3(0, 0.55f, 0), new Vector3(0.5f, 0.35f, 0.5f), color: Color.blue)
            .Add(PrimitiveType.Sphere, new Vector3(0, 1.15f, 0), 0.42f, color: Color.white)
            .Add(PrimitiveType.Cone, new Vector3(0, 1.5f, 0), new Vector3(0.4f, 0.35f, 0.4f), color: Color.red)
            .Add(PrimitiveType.Cube, new Vector3(0.3f, 0.6f, 0.15f), new Vector3(0.08f, 0.4f, 0.3f), color: Color.gray);
        var leader = new GameObject("Leader");
        for (int i = 0; i < Figures; i++)
        {
            var go = new GameObject("Follower");
            go.transform.SetParent(leader.transform, false);
            // Rows of 50, one unit apart; the integer division puts i = 123 at x = 23, z = 2.
            go.transform.localPosition = new Vector3(i % 50, 0, i / 50);
            go.AddComponent<MeshRenderer>().mesh = figure;
        }
        var fx = new GameObject("Fx").AddComponent<ParticleSystem>();
        // At 1/60 s a step this rate asks for about 33 new particles, against the cap of 1,000.
        fx.emissionRate = 2000f;
        fx.maxParticles = 1000;
        fx.gravity = 1f;
        _particles = fx;
    }

    [Benchmark]
    public int Gather()
    {
        RenderWorld.Gather(_queue);
        return _queue.instanceCount;
    }

    [Benchmark]
    public int SimulateParticles()
    {
        _particles.Simulate(1f / 60f);
        return _particles.particleCount;
    }
}
