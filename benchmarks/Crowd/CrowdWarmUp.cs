using System.Diagnostics;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// Plays a built crowd battle until the runtime has finished compiling its hot code: at least 300 frames
/// and two seconds, and then until no method was compiled for a whole second (at most 30 seconds in all).
/// On one core the compiler's background thread shares the core with the frames, so a case measured
/// while it still works (the first case of a run) would count its work as the crowd's.
/// </summary>
public static class CrowdWarmUp
{
    public static void Run(CrowdBattleScene scene)
    {
        var clock = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        for (int i = 0; clock.Elapsed.TotalSeconds < 30; i++)
        {
            GameLoop.Tick(CrowdBattleScene.Frame);
            scene.Drive();
            scene.Rearm();
            double now = clock.Elapsed.TotalSeconds;
            long count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }
            if (i >= 300 && now >= 2 && now - quietSince >= 1) return;
        }
    }
}
