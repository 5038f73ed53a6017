namespace VarnisSdk.Core.Utils;

/// <summary>
/// Runs an action a fixed delay after it was dispatched, unless another action was dispatched meanwhile.
/// Two dispatches of the same delegate (same method, same target) count as the same action.
/// </summary>
public sealed class DebounceDispatcher
{
    private readonly int _debounceMs;
    private Action? _prevDebouncedAction;
    private int _outstanding;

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
        _outstanding++;
        _ = RunLater(debouncedAction);
    }

    /// <summary>
    /// Runs the pending action now, so that nothing is lost when the app quits; the waiting timers then find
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

    private async Task RunLater(Action action)
    {
        try
        {
            await Task.Delay(TimeSpan.FromMilliseconds(_debounceMs), SdkServices.Time);
        }
        finally
        {
            _outstanding--;
        }

        if (_prevDebouncedAction != null && _prevDebouncedAction.Equals(action))
        {
            if (_outstanding == 0)
            {
                _prevDebouncedAction = null;
            }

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
