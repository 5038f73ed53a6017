using System.Collections.Concurrent;

namespace Hordekeep.Engine;

/// <summary>
/// The main thread's synchronisation context: continuations posted from any thread run here when the
/// frame loop pumps it, once per frame, so an await in a component resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();

    public static MainThreadContext Instance { get; private set; } = new();

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == World.MainThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before the call; work queued meanwhile waits for the next pump.</summary>
    public void Pump()
    {
        int n = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
            {
                try { item.cb(item.state); }
                catch (Exception e) { Log.Exception(e, "Main-thread continuation"); }
            }
        }
        finally { SetSynchronizationContext(previous); }
    }

    /// <summary>Makes this the current thread's context and marks it the main thread.</summary>
    public void Install()
    {
        World.MainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    internal static void Reset()
    {
        Instance = new MainThreadContext();
    }
}
