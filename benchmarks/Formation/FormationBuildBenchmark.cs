using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Game.Battle;

namespace Hordekeep.Benchmarks.Formation;

/// <summary>
/// The 20-ring master formation pool (8,400 points) built with the reference full spacing scan and with
/// the grid scan, from the same random stream; and a leader's deep copy of the built pool.
/// </summary>
[Config(typeof(ShortInProcess))]
public class FormationBuildBenchmark
{
    // In process: the generated out-of-process project cannot find this project's renamed assembly.
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(5).WithToolchain(InProcessEmitToolchain.Instance));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    private const int Seed = 2024;
    private PointsPool _master = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Random.InitState(Seed);
        _master = new PointsPool(1f, 20, SpacingScan.Grid, spreadOverFrames: false);
    }

    [Benchmark(Baseline = true)]
    public PointsPool BuildFullScan()
    {
        Engine.Random.InitState(Seed);
        return new PointsPool(1f, 20, SpacingScan.FullScan, spreadOverFrames: false);
    }

    [Benchmark]
    public PointsPool BuildGrid()
    {
        Engine.Random.InitState(Seed);
        return new PointsPool(1f, 20, SpacingScan.Grid, spreadOverFrames: false);
    }

    [Benchmark]
    public PointsPool CopyMaster() => _master.Copy();
}
