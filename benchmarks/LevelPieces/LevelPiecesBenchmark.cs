using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Hordekeep.Benchmarks.LevelPieces;

/// <summary>
/// One simulated frame (fixed steps, updates, routines, late updates; no drawing) of the crowded level
/// with its pick-ups, traps and cannons at work. Each iteration is 20 s of game (1,200 frames); the
/// warm-up plays a minute, past the first captures, shots and respawns that bring each kind of object
/// into the level once. Run on one core: dotnet run -c Release -- --filter '*LevelPieces*'
/// </summary>
[Config(typeof(ShortInProcess))]
public class LevelPiecesBenchmark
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

    private readonly PiecesLevel _level = new();

    [GlobalSetup]
    public void Setup() => _level.Build(warmupFrames: 3600);

    [IterationSetup]
    public void Refill() => _level.TopUp();

    [Benchmark]
    public void Frame() => _level.Host.Step();
}
