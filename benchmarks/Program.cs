using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--level-probe")
{
    // A quick per-frame look at the crowded level, outside the benchmark runner.
    Hordekeep.Benchmarks.Level.LevelFrameProbe.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000);
    return;
}
if (args.Length > 0 && args[0] == "--pieces-probe")
{
    // The crowded level with its pick-ups, traps and cannons, outside the benchmark runner.
    Hordekeep.Benchmarks.LevelPieces.PiecesProbe.Run(args.Length > 1 && int.TryParse(args[1], out var p) ? p : 3000);
    return;
}
if (args.Length > 0 && args[0] == "--crowd-probe")
{
    // The crowd battle at several sizes, outside the benchmark runner.
    int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
    // --still: the leaders stand where the fights put them, so most followers stand on their points.
    bool still = args.Skip(2).Contains("--still");
    var pairs = args.Skip(2).Where(a => a != "--still").Select(int.Parse).ToArray();
    Hordekeep.Benchmarks.Crowd.CrowdProbe.Run(frames, pairs.Length > 0 ? pairs : new[] { 2, 8, 16, 32 }, still);
    return;
}
if (args.Length > 0 && args[0] == "--crowd-memory")
{
    // What a follower and each of its pooled death effects hold.
    Hordekeep.Benchmarks.Crowd.CrowdMemoryProbe.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
