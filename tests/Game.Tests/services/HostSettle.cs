using System.Diagnostics;
using Hordekeep.Engine.Headless;

namespace Hordekeep.GameTests.Services;

public static class HostSettle
{
    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, for up to ten real seconds: the SDK's requests finish on
    /// other threads and come back through the main-thread queue, which a busy machine may take a while to reach.
    /// </summary>
    public static bool Settle(this HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 0; !done(); frame++)
        {
            if (clock.Elapsed.TotalSeconds > 10) return false;
            host.Step();
            if (frame > 30) Thread.Sleep(1);
        }
        return true;
    }
}
