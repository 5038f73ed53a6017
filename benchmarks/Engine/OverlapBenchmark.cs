/*
 * Compares the engine's overlap-sphere query with a plain scan of the colliders, over the same 256
 * points. Setup places colliders and points from a fixed seed, so that runs search the same scene,
 * and syncs the transforms itself because no tick follows to do it. Both methods return their
 * total of hits, which keeps the work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Hordekeep.Benchmarks.EngineBench;

/// <summary>256 overlap-sphere queries (radius 3) among 5,000 colliders: through the grid, and by scanning every collider.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class OverlapBenchmark
{
    /// <summary>
    /// Shared by both methods and overwritten by each query, as only the counts are used.
    /// </summary>
    private readonly Collider[] _results = new Collider[512];
    private readonly Vector3[] _points = new Vector3[256];

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.ResetEngine();
        Log.Enabled = false;
        Random.InitState(7);
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3(Random.Range(-100f, 100f), 0, Random.Range(-100f, 100f));
            // One collider in 50 is a box, 100 in all; the other 4,900 are small spheres.
            if (i % 50 == 0) go.AddComponent<BoxCollider>().size = new Vector3(6, 2, 6);
            else go.AddComponent<SphereCollider>().radius = 0.4f;
        }
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector3(Random.Range(-100f, 100f), 0, Random.Range(-100f, 100f));
        Physics.SyncTransforms();
    }

    [Benchmark]
    public int Grid()
    {
        int total = 0;
        foreach (var p in _points) total += Physics.OverlapSphereNonAlloc(p, 3f, _results);
        return total;
    }

    [Benchmark(Baseline = true)]
    public int BruteForce()
    {
        int total = 0;
        var items = PhysicsWorld.Items;
        int n = PhysicsWorld.Count;
        foreach (var p in _points)
        {
            int found = 0;
            for (int i = 0; i < n; i++)
            {
                var c = items[i]!;
                // The layer number becomes one bit, so layer 3 gives 8, and the collider is
                // considered if the mask holds that bit. Hits stop counting at 512, when the array
                // is full.
                if ((Physics.AllLayers & (1 << c.gameObject.layer)) != 0 && ShapeMath.OverlapsSphere(c.Shape, p, 3f) && found < _results.Length)
                    _results[found++] = c;
            }
            total += found;
        }
        return total;
    }
}
