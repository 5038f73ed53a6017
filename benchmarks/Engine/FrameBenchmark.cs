/*
 * Measures what the loop spends on calling Update and FixedUpdate for 5,000 objects whose own work
 * is a single small sum. Setup fills a reset engine and runs ten ticks before the timing.
 */
using BenchmarkDotNet.Attributes;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.EngineBench;

/// <summary>One frame of 5,000 behaviours with Update and FixedUpdate (dt = 0.02: one fixed step per frame).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FrameBenchmark
{
    private sealed class Spinner : MonoBehaviour
    {
        private float _t;
        protected internal override void Update() => _t += Time.deltaTime;
        /// <summary>
        /// With a fixed step of 0.02, a frame adds 0.02 and takes 0.01 away, so _t grows by 0.01.
        /// </summary>
        protected internal override void FixedUpdate() => _t -= Time.fixedDeltaTime * 0.5f;
    }

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.ResetEngine();
        Log.Enabled = false;
        for (int i = 0; i < 5000; i++) new GameObject("s" + i).AddComponent<Spinner>();
        for (int i = 0; i < 10; i++) GameLoop.Tick(0.02f);
    }

    [Benchmark]
    public void Tick() => GameLoop.Tick(0.02f);
}
