using System.Diagnostics;
using Hordekeep.Benchmarks.Crowd.Anchor;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// A quick look at the crowd battle without the benchmark runner: for each number of leader pairs, the
/// median frame with a fixed step (1/60 s frames) of the game's battle and of the tight loop doing the core
/// of the same work (<see cref="CrowdAnchor"/>), their ratio, the cost per follower, the bytes allocated per
/// frame, the memory held and how long the battle took to build. The two are measured in turns of 60 frames,
/// so a machine whose speed drifts moves both alike.
/// Run with: dotnet run -c Release -- --crowd-probe [frames] [--still] [pairs...] (with --still the leaders do not sway).
/// </summary>
public static class CrowdProbe
{
    private const int Turn = 60;

    public static void Run(int frames, IReadOnlyList<int> pairs, bool still = false)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        Console.WriteLine("| followers | project | anchor | ratio | project per follower | anchor per follower | bytes per frame | managed per follower | resident | built |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        // Managed memory is counted from before the first battle: the engine's arrays sized by a battle stay
        // for the next, so give the sizes smallest first.
        long heapBefore = Heap();
        foreach (int p in pairs)
        {
            var build = Stopwatch.StartNew();
            var scene = new CrowdBattleScene(p) { Still = still };
            scene.Build();
            double built = build.Elapsed.TotalSeconds;
            // Both in their final compiled form before either is measured.
            CrowdWarmUp.Run(scene);
            var anchor = new CrowdAnchor(p);
            CrowdWarmUp.Run(anchor.Tick);
            long heap = Heap() - heapBefore;
            long resident = Environment.WorkingSet;

            var project = new List<double>(frames);
            var tight = new List<double>(frames);
            long allocated = 0;
            for (int done = 0; done < frames; done += Turn)
            {
                for (int i = 0; i < Turn; i++)
                {
                    float fixedBefore = Time.fixedTime;
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    GameLoop.Tick(CrowdBattleScene.Frame);
                    long end = Stopwatch.GetTimestamp();
                    allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    if (Time.fixedTime != fixedBefore) project.Add(Ms(end - start));
                    scene.Drive();
                    scene.Rearm();
                }
                for (int i = 0; i < Turn; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    anchor.Tick();
                    tight.Add(Ms(Stopwatch.GetTimestamp() - start));
                }
            }
            int followers = scene.Followers();
            double a = Median(project), b = Median(tight);
            Console.WriteLine($"| {followers:N0} | {a:F3} ms | {b:F3} ms | {a / b:F2}× | {a * 1e6 / Math.Max(1, followers):F0} ns | {b * 1e6 / Math.Max(1, anchor.Followers()):F0} ns "
                + $"| {allocated / (double)frames:F1} | {heap / 1024.0 / Math.Max(1, followers):F1} KB | {resident / 1048576.0:F0} MB | {built:F1} s |");
            scene.Dispose();
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> times)
    {
        if (times.Count == 0) return double.NaN;
        times.Sort();
        return times[times.Count / 2];
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
