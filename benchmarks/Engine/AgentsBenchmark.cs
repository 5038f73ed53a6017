/*
 * Measures a frame of navigation in which 2,500 agents get a new destination each time. Frame
 * moves the shared leader point along a circle of radius 30 and then ticks the loop, where each
 * Chaser sends its agent to that point plus its own fixed offset. Setup resets the engine, lays
 * out ground and obstacles, and runs 120 frames so that timing starts with the crowd under way.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.EngineBench;

/// <summary>
/// 2,500 agents whose destinations change every frame (slots round a leader walking a circle), on
/// ground with a few obstacles that some of them have to walk round. Navigation only: no colliders.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class AgentsBenchmark
{
    private sealed class Chaser : MonoBehaviour
    {
        public NavMeshAgent? Agent;
        public Vector3 Offset;
        protected internal override void Update() => Agent!.SetDestination(_leader + Offset);
    }

    /// <summary>
    /// Static so that the nested Chaser can read it without a reference to the benchmark.
    /// </summary>
    private static Vector3 _leader;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.ResetEngine();
        Log.Enabled = false;
        NavMesh.SetWalkableArea(-60, -60, 60, 60);
        for (int i = 0; i < 8; i++)
            NavMesh.AddBoxObstacle(new Vector3(MathF.Cos(i * 0.8f) * 30, 0, MathF.Sin(i * 0.8f) * 30), new Vector3(8, 1, 2), i * 25f);
        NavMesh.AddCircleObstacle(Vector3.Zero, 5f);
        for (int i = 0; i < 2500; i++)
        {
            var go = new GameObject("a" + i);
            // 60 slots a ring, rings 0.5 apart: i = 125 gives ring 3 (radius 1.5), slot 5; the
            // last agent, 2499, lands in ring 42 at radius 21.
            int ring = 1 + i / 60;
            float a = i % 60 * MathF.Tau / 60;
            var offset = new Vector3(MathF.Cos(a) * ring * 0.5f, 0, MathF.Sin(a) * ring * 0.5f);
            go.transform.position = new Vector3(30, 0, 0) + offset;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 10f;
            agent.acceleration = 50f;
            agent.radius = 0.3f;
            var c = go.AddComponent<Chaser>();
            c.Agent = agent;
            c.Offset = offset;
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // 0.005 radians at radius 30 is 0.15 a frame, or 9 a second at 60 frames, just under the
        // agents' speed of 10.
        _angle += 0.005f;
        _leader = new Vector3(MathF.Cos(_angle) * 30, 0, MathF.Sin(_angle) * 30);
        GameLoop.Tick(1f / 60f);
    }
}
