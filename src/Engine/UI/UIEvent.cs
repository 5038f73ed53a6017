namespace Hordekeep.Engine.UI;

/// <summary>
/// A list of parameterless listeners, run in the order they were added. A listener that throws is
/// logged and the rest still run. Adding or removing while it runs takes effect the next time.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    /// <summary>The component this list belongs to; a copied component gets an empty list of its own.</summary>
    internal readonly object? owner;

    public UIEvent() { }

    internal UIEvent(object owner) => this.owner = owner;

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }

    /// <summary>The list in <paramref name="field"/>, replaced by a fresh one when it was copied from another component.</summary>
    internal static UIEvent Own(ref UIEvent? field, object owner)
    {
        if (field is null || !ReferenceEquals(field.owner, owner)) field = new UIEvent(owner);
        return field;
    }
}

/// <summary>A list of listeners that receive one value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    internal readonly object? owner;

    public UIEvent() { }

    internal UIEvent(object owner) => this.owner = owner;

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }

    internal static UIEvent<T> Own(ref UIEvent<T>? field, object owner)
    {
        if (field is null || !ReferenceEquals(field.owner, owner)) field = new UIEvent<T>(owner);
        return field;
    }
}
