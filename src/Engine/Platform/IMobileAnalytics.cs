namespace Hordekeep.Engine.Platform;

/// <summary>A mobile-analytics back-end that buffers reported events until asked to send them.</summary>
public interface IMobileAnalytics
{
    void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters);
    void SendEventsBuffer();
}
