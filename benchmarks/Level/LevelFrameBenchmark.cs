using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Hordekeep.Benchmarks.Level;

/// <summary>
/// One simulated frame (fixed steps, updates, routines, late updates; no drawing) of a level with four
/// leaders at the 500-follower cap fighting over castles. Each iteration runs 20 s of game (1,200 frames), long
/// enough for the harness at well under a millisecond a frame; the warm-up plays 40 s, past the first
/// captures that bring each castle model of a kind into the level once.
/// </summary>
[Config(typeof(ShortInProcess))]
public class LevelFrameBenchmark
{
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(8).WithInvocationCount(1200).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    private readonly CrowdedLevel _level = new();

    [GlobalSetup]
    public void Setup() => _level.Build(warmupFrames: 2400);

    [IterationSetup]
    public void Refill() => _level.TopUp();

    [Benchmark]
    public void Frame() => _level.Host.Step();
}
