using System.Collections.Concurrent;

namespace Hordekeep.SdkProbe;

/// <summary>
/// The probe's main thread: a single-threaded context that runs every continuation of the SDK in turn, like the
/// game's frame loop, and calls <see cref="Turn"/> once per turn (where the game would save its preferences).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Late continuations may still post after the pump stops, so the queue is never closed; it holds no OS handle.")]
public sealed class ProbeLoop : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();

    /// <summary>Runs after each turn of the loop.</summary>
    public Action? Turn { get; set; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the probe loop runs callbacks in turn only");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs <paramref name="body"/> on this loop and pumps until its task ends; returns its result.</summary>
    public T Run<T>(Func<Task<T>> body)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var task = body();
            while (!task.IsCompleted)
            {
                if (_queue.TryTake(out var item, TimeSpan.FromMilliseconds(20)))
                {
                    item.Callback(item.State);
                    while (_queue.TryTake(out item))
                    {
                        item.Callback(item.State);
                    }
                }

                Turn?.Invoke();
            }

            while (_queue.TryTake(out var rest))
            {
                rest.Callback(rest.State);
            }

            Turn?.Invoke();
            return task.GetAwaiter().GetResult();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
