using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Hordekeep.Benchmarks.Level;

/// <summary>
/// One simulated frame (fixed steps, updates, routines, late updates; no drawing) of a level with four
/// leaders at the 500-follower cap fighting over castles. Each iteration runs 10 s of game (600 frames), long
/// enough for the harness at well under a millisecond a frame; the warm-up plays 40 s, past the first
/// captures that bring each castle model of a kind into the level once. The crowds are refilled every
/// second of the measured frames too, as in the warm-up: left alone for 10 s they thin out and the player
/// wins, and the frames measured would be the win screen's, not the fight's.
/// </summary>
[Config(typeof(ShortInProcess))]
public class LevelFrameBenchmark
{
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(8).WithInvocationCount(600).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    private readonly CrowdedLevel _level = new();

    [GlobalSetup]
    public void Setup() => _level.Build(warmupFrames: 2400);

    // A leader that lost its last castle and was killed is out for good, and the level thins out: such a
    // level is built again (outside the measured frames) so that every iteration measures four full crowds.
    [IterationSetup]
    public void Refill()
    {
        if (_level.AnyLeaderOut()) _level.Build(warmupFrames: 2400);
        _level.TopUp();
    }

    private int _frames;

    [Benchmark]
    public void Frame()
    {
        if (++_frames % 60 == 0) _level.TopUp();
        _level.Host.Step();
    }
}
