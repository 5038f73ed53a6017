using System.Diagnostics;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// A quick look at the crowd battle without the benchmark runner: for each number of leader pairs, the
/// median frame (1/60 s frames with a fixed step) and the fastest tenth, the cost per follower and the bytes allocated per frame.
/// Run with: dotnet run -c Release -- --crowd-probe [frames] [pairs...]
/// </summary>
public static class CrowdProbe
{
    public static void Run(int frames, IReadOnlyList<int> pairs)
    {
        foreach (int p in pairs)
        {
            var scene = new CrowdBattleScene(p);
            scene.Build();
            // As in the benchmark: until the runtime has compiled the hot code in its final form.
            CrowdWarmUp.Run(scene);
            var withStep = new List<double>(frames);
            long allocated = 0;
            // Processor time as well as the clock: on a busy machine the clock also counts time spent waiting for a core.
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < frames; i++)
            {
                float fixedBefore = Time.fixedTime;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                GameLoop.Tick(CrowdBattleScene.Frame);
                long end = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (Time.fixedTime != fixedBefore) withStep.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                scene.Drive();
                scene.Rearm();
            }
            double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            withStep.Sort();
            int followers = scene.Followers();
            double median = withStep.Count > 0 ? withStep[withStep.Count / 2] : double.NaN;
            // The fastest tenth is what the frame costs when no other process takes the core or the caches.
            double fast = withStep.Count > 0 ? withStep[withStep.Count / 10] : double.NaN;
            Console.WriteLine($"pairs {p}: {followers} followers, frame with a fixed step: median {median:F3} ms (fastest tenth {fast:F3}) over {withStep.Count}, "
                + $"{median * 1e6 / Math.Max(1, followers):F0} ns per follower; {PhysicsWorld.Count} colliders, {TriggerContacts.ContactCount} contacts; processor {cpuPerFrame:F3} ms per frame; {allocated / (double)frames:F1} bytes per frame");
            scene.Dispose();
        }
    }
}
