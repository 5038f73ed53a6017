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

    /// <summary>Runs the pending action now, so that nothing is lost when the app quits; the waiting timers then find nothing to do.</summary>
    public void Flush()
    {
        var action = _prevDebouncedAction;
        _prevDebouncedAction = null;
        if (action != null)
        {
            Run(action);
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

            Run(action);
        }
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            SdkServices.Log.Error("Debounced action failed: " + e.Message);
        }
    }
}
