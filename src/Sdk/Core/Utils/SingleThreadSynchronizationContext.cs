using System.Collections.Concurrent;

namespace VarnisSdk.Core.Utils;

/// <summary>
/// A main-thread context for hosts without a frame loop (tools, tests): continuations queue up
/// and run on the thread that pumps, one after another.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Late continuations may still post after the pump stops, so the queue is never closed; it holds no OS handle.")]
public sealed class SingleThreadSynchronizationContext : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Send is not supported on the main-thread context");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued now, without waiting; returns how many callbacks ran.</summary>
    public int RunPending()
    {
        var count = 0;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (_queue.TryTake(out var item))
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

    /// <summary>Starts <paramref name="body"/> on this context and pumps until its task ends or the timeout passes.</summary>
    public bool Run(Func<Task> body, TimeSpan timeout)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var task = body();
            var deadline = DateTime.UtcNow + timeout;
            while (!task.IsCompleted)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                if (_queue.TryTake(out var item, left > TimeSpan.FromMilliseconds(50) ? TimeSpan.FromMilliseconds(50) : left))
                {
                    item.Callback(item.State);
                }
            }

            while (_queue.TryTake(out var rest))
            {
                rest.Callback(rest.State);
            }

            task.GetAwaiter().GetResult();
            return true;
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
