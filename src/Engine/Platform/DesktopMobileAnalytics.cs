namespace Hordekeep.Engine.Platform;

/// <summary>
/// Desktop stand-in for the mobile-analytics back-end: reported events wait in a buffer until
/// <see cref="SendEventsBuffer"/> writes them, one line each, to its own file.
/// </summary>
public sealed class DesktopMobileAnalytics(JsonLinesFile? file = null) : IMobileAnalytics
{
    private readonly List<(string name, KeyValuePair<string, object>[]? parameters)> _buffer = new();

    public int EventsSent { get; private set; }

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        // Copied: the caller may reuse its parameter list once this returns.
        KeyValuePair<string, object>[]? copy = null;
        if (parameters is not null)
        {
            copy = new KeyValuePair<string, object>[parameters.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = parameters[i];
        }
        _buffer.Add((eventName, copy));
    }

    public void SendEventsBuffer()
    {
        foreach (var (name, parameters) in _buffer) file?.Write(name, parameters);
        EventsSent += _buffer.Count;
        _buffer.Clear();
    }
}
