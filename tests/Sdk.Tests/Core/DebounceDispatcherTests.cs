using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core.Utils;

namespace Hordekeep.Sdk.Tests.Core;

public class DebounceDispatcherTests
{
    /// <summary>Dispatch times (ms), each dispatch a fresh closure naming its number; the runs as (which, at).</summary>
    public static TheoryData<int, int[], (int Which, long At)[]> Schedules => new()
    {
        // A burst costs one write of the latest state, one delay after the burst began.
        { 200, new[] { 0, 50, 100 }, new[] { (3, 200L) } },
        // A steady stream faster than the delay still writes once per delay, never postponed.
        { 200, new[] { 0, 100, 200, 300, 400, 500, 600 }, new[] { (2, 200L), (4, 400L), (6, 600L), (7, 800L) } },
        // Dispatches further apart than the delay each get their own write.
        { 100, new[] { 0, 300 }, new[] { (1, 100L), (2, 400L) } },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void RunsTheLatestActionOncePerDelay(int delayMs, int[] dispatchAt, (int Which, long At)[] expected)
    {
        using var h = new SdkHarness();
        var dispatcher = new DebounceDispatcher(delayMs);
        var ran = new List<(int Which, long At)>();
        var start = h.Time.GetUtcNow();
        for (var i = 0; i < dispatchAt.Length; i++)
        {
            h.Advance(dispatchAt[i] - (int)h.ElapsedMs(start));
            var which = i + 1;
            dispatcher.Dispatch(() => ran.Add((which, h.ElapsedMs(start))));
        }

        h.Advance(2000);
        Assert.Equal(expected, ran);
        Assert.False(dispatcher.HasPending);
    }

    [Fact]
    public void ASharedActionDispatchedManyTimesRunsOnce()
    {
        using var h = new SdkHarness();
        var dispatcher = new DebounceDispatcher(500);
        var runs = 0;
        Action shared = () => runs++;
        for (var i = 0; i < 100_000; i++)
        {
            dispatcher.Dispatch(shared);
        }

        h.Advance(1000);
        Assert.Equal(1, runs);
        Assert.Equal(1, h.Store.SaveCount);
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
