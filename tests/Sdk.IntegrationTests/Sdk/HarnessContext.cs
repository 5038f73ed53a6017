using System.Collections.Concurrent;

namespace Hordekeep.Sdk.IntegrationTests.Sdk;

/// <summary>The test's main thread: runs queued continuations when pumped, and counts those posted from other threads.</summary>
public sealed class HarnessContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _foreignPosts;

    /// <summary>The thread that pumps; a test's awaits may move it between pumps.</summary>
    public int MainThreadId { get; set; }

    /// <summary>Continuations posted from threads other than the main one (finished network calls).</summary>
    public int ForeignPosts => Volatile.Read(ref _foreignPosts);

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        if (Environment.CurrentManagedThreadId != MainThreadId)
        {
            Interlocked.Increment(ref _foreignPosts);
        }
    }

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    public override SynchronizationContext CreateCopy() => this;

    public int RunPending()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        var count = 0;
        try
        {
            while (_queue.TryDequeue(out var item))
            {
                item.Callback(item.State);
                count++;
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }

        return count;
    }
}
