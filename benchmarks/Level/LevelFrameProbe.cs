using System.Diagnostics;

namespace Hordekeep.Benchmarks.Level;

/// <summary>
/// A quick look at the crowded level without the benchmark runner: per-frame times (median, 95th
/// percentile) and bytes allocated per frame on this thread, measured over a run of frames.
/// Run with: dotnet run -c Release -- --level-probe [frames]
/// </summary>
public static class LevelFrameProbe
{
    public static void Run(int frames)
    {
        var level = new CrowdedLevel();
        level.Build(warmupFrames: 600);
        Console.WriteLine($"followers {level.Followers()}, castles {level.Castles()}");
        if (Environment.GetEnvironmentVariable("HK_NOLOG") == "1") Hordekeep.Engine.Log.Enabled = false;
        // Allocations by type are sampled over the second half only, past what the first captures bring in once.
        var listener = new AllocListener();
        var times = new double[frames];
        long allocated = 0;
        var clock = new Stopwatch();
        long blockStart = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == frames / 2) listener.On = true;
            if (i % 60 == 0) level.TopUp();
            if (i % 600 == 0)
            {
                // Bytes of the last block of frames: what is made once (a castle's first model of a kind) shows early and then stops.
                string bytes = i == 0 ? "" : $" ({(allocated - blockStart) / 600.0:F1} bytes per frame since frame {i - 600})";
                Console.WriteLine($"frame {i}: {level.Leaders()}{bytes}");
                blockStart = allocated;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            level.Host.Step();
            clock.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        listener.On = false;
        foreach (var (k, v) in listener.ByType.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {v,6} x100KB {k}");
        Array.Sort(times);
        Console.WriteLine($"frames {frames}: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated {allocated / (double)frames:F1} bytes per frame; followers now {level.Followers()}");
    }
}
