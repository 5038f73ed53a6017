namespace VarnisSdk.Core.Utils;

/// <summary>
/// Runs the latest dispatched action a fixed delay after the first dispatch that found nothing waiting. Every
/// action dispatched through one dispatcher writes the same stored snapshot, so within one delay only the last
/// needs to run: a burst costs one write, and a steady stream still writes once per delay, never later.
/// </summary>
public sealed class DebounceDispatcher
{
    private readonly int _debounceMs;
    private Action? _prevDebouncedAction;
    private bool _timerRunning;

    public DebounceDispatcher(int debounceMs)
    {
        _debounceMs = debounceMs;
    }

    public int DebounceMs => _debounceMs;

    /// <summary>True while a dispatched action has still to run.</summary>
    public bool HasPending => _prevDebouncedAction != null;

    public void Dispatch(Action debouncedAction)
    {
        _prevDebouncedAction = debouncedAction;
        if (!_timerRunning)
        {
            _timerRunning = true;
            _ = RunLater();
        }
    }

    /// <summary>
    /// Runs the pending action now, so that nothing is lost when the app quits; the waiting timer then finds
    /// nothing to do. The caller saves the store once after flushing every dispatcher.
    /// </summary>
    public void Flush()
    {
        var action = _prevDebouncedAction;
        _prevDebouncedAction = null;
        if (action != null)
        {
            Run(action, save: false);
        }
    }

    private async Task RunLater()
    {
        try
        {
            await Task.Delay(TimeSpan.FromMilliseconds(_debounceMs), SdkServices.Time);
        }
        finally
        {
            _timerRunning = false;
        }

        var action = _prevDebouncedAction;
        _prevDebouncedAction = null;
        if (action != null)
        {
            Run(action, save: true);
        }
    }

    private static void Run(Action action, bool save)
    {
        try
        {
            action();
            // Every delayed action of the SDK is a storage write. Saving the store right after it keeps what
            // was tracked on disk within a second, even when the app is killed before any other save.
            if (save)
            {
                SdkServices.Store.Save();
            }
        }
        catch (Exception e)
        {
            SdkServices.Log.Error("Debounced action failed: " + e.Message);
        }
    }
}
