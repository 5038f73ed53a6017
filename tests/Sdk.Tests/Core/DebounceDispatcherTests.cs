/*
 * Pins down when DebounceDispatcher runs the actions given to it. The harness supplies a clock
 * that moves only through Advance, so due times can be checked to the millisecond without waiting.
 * The tests set new closures against one reused delegate, as the two behave differently, and cover
 * flushing and failing actions.
 */
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core.Utils;

namespace Hordekeep.Sdk.Tests.Core;

public class DebounceDispatcherTests
{
    [Fact]
    public void FreshClosuresRunOnlyTheLastOneAfterTheDelay()
    {
        using var h = new SdkHarness();
        var dispatcher = new DebounceDispatcher(200);
        var ran = new List<(int Which, long At)>();
        var start = h.Time.GetUtcNow();

        for (var i = 1; i <= 3; i++)
        {
            var which = i;
            dispatcher.Dispatch(() => ran.Add((which, (long)(h.Time.GetUtcNow() - start).TotalMilliseconds)));
            if (i < 3)
            {
                h.Advance(50);
            }
        }

        // The dispatches fall at 0, 50 and 100 ms, so the last is due at 300. This step stops at
        // 299.
        h.Advance(199);
        Assert.Empty(ran);
        h.Advance(1);
        Assert.Equal(new[] { (3, 300L) }, ran);
        h.Advance(1000);
        Assert.Single(ran);
    }

    [Fact]
    public void SharedActionRunsOnceAfterEachDispatch()
    {
        using var h = new SdkHarness();
        var dispatcher = new DebounceDispatcher(500);
        var start = h.Time.GetUtcNow();
        var runs = new List<long>();
        Action shared = () => runs.Add((long)(h.Time.GetUtcNow() - start).TotalMilliseconds);

        dispatcher.Dispatch(shared);
        h.Advance(50);
        dispatcher.Dispatch(shared);
        h.Advance(50);
        dispatcher.Dispatch(shared);
        h.Advance(1000);

        // Reusing one delegate does not cancel earlier timers: dispatches at 0, 50 and 100 ms each
        // run 500 ms later.
        Assert.Equal(new[] { 500L, 550L, 600L }, runs);
        Assert.False(dispatcher.HasPending);
    }

    [Fact]
    public void FlushRunsThePendingActionOnceAndTheTimersThenDoNothing()
    {
        using var h = new SdkHarness();
        var dispatcher = new DebounceDispatcher(500);
        var shared = 0;
        Action action = () => shared++;
        dispatcher.Dispatch(action);
        dispatcher.Dispatch(action);
        var fresh = 0;
        var other = new DebounceDispatcher(200);
        other.Dispatch(() => fresh++);

        // Two dispatches of the same delegate are pending, yet Flush runs it once.
        dispatcher.Flush();
        other.Flush();
        Assert.Equal(1, shared);
        Assert.Equal(1, fresh);

        // Moves past all the due times to show that the flushed timers add no further run.
        h.Advance(1000);
        Assert.Equal(1, shared);
        Assert.Equal(1, fresh);
        dispatcher.Flush();
        Assert.Equal(1, shared);
    }

    [Fact]
    public void AFailingActionIsLogged()
    {
        using var h = new SdkHarness();
        var dispatcher = new DebounceDispatcher(10);
        dispatcher.Dispatch(() => throw new InvalidOperationException("disk full"));
        // The exception must not escape from Advance; it ends up in the error log.
        h.Advance(10);
        Assert.Contains(h.Log.Errors, e => e.Contains("disk full"));
    }
}
