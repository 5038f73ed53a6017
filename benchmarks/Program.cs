using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--level-probe")
{
    // A quick per-frame look at the crowded level, outside the benchmark runner.
    Hordekeep.Benchmarks.Level.LevelFrameProbe.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
