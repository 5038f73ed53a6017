using System.Diagnostics;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// Plays a built crowd battle (or any frame) until the runtime has finished compiling its hot code: at least
/// 300 frames and two seconds, then until no method was compiled for a whole second (at most 30 seconds
/// in all). Tiered compilation first runs code unoptimised and swaps in the optimised form in the background
/// once a method has been called often enough; on one core that background thread shares the core with the
/// frames, so a case measured while it still works would count its work, and the slow early code, as the crowd's.
/// </summary>
public static class CrowdWarmUp
{
    public static void Run(CrowdBattleScene scene) => Run(() =>
    {
        GameLoop.Tick(CrowdBattleScene.Frame);
        scene.Drive();
        scene.Rearm();
    });

    public static void Run(Action frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var clock = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        for (int i = 0; clock.Elapsed.TotalSeconds < 30; i++)
        {
            frame();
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
