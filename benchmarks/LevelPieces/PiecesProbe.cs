using System.Diagnostics;
using Hordekeep.Benchmarks.Level;

namespace Hordekeep.Benchmarks.LevelPieces;

/// <summary>
/// The crowded level with pieces without the benchmark runner: per-frame times and bytes allocated per
/// frame, block by block, and the types allocated in the second half.
/// Run with: dotnet run -c Release -- --pieces-probe [frames]
/// </summary>
public static class PiecesProbe
{
    public static void Run(int frames)
    {
        var level = new PiecesLevel();
        level.Build(warmupFrames: 3600);
        if (Environment.GetEnvironmentVariable("HK_NOLOG") == "1") Hordekeep.Engine.Log.Enabled = false;
        var listener = new AllocListener();
        var times = new double[frames];
        long allocated = 0, blockStart = 0, secondHalf = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            if (i == 600) listener.On = true;
            if (i % 600 == 0 && i > 0)
            {
                Console.WriteLine($"frame {i}: followers {level.Followers()}, {(allocated - blockStart) / 600.0:F1} bytes per frame");
                blockStart = allocated;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            level.Host.Step();
            clock.Stop();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += used;
            if (i >= frames / 2) secondHalf += used;
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        listener.On = false;
        foreach (var (k, v) in listener.ByType.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {v,6} x100KB {k}");
        Array.Sort(times);
        Console.WriteLine($"frames {frames}: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms; {secondHalf / (double)(frames - frames / 2):F1} bytes per frame over the second half; still running: {level.Running}");
    }
}
