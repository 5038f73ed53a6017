/*
 * Times one host step and its allocations on an island that is built once in setup; every call
 * then advances that same island, so its state carries over from frame to frame and iteration to
 * iteration.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Hordekeep.Benchmarks.Island;

/// <summary>One simulated frame (no drawing) of the island with every castle bought and the ship full.</summary>
[Config(typeof(ShortInProcess))]
[MedianColumn]
public class IslandFrameBenchmark
{
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            // One iteration is 6,000 steps, or 100 seconds of game at the host's 60 frames per
            // second.
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(10).WithInvocationCount(6000).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    private readonly FullIsland _island = new();

    [GlobalSetup]
    public void Setup() => _island.Build(warmupFrames: 600);

    [Benchmark]
    public void Frame() => _island.Host.Step();
}
