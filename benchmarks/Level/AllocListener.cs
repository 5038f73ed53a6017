/*
 * Counts the runtime's sampled allocation ticks by type name, but only while On is set.
 */
using System.Diagnostics.Tracing;
namespace Hordekeep.Benchmarks.Level;
internal sealed class AllocListener : EventListener
{
    /// <summary>
    /// Values are ticks, one per roughly 100 KB allocated, not object counts.
    /// </summary>
    public readonly Dictionary<string, long> ByType = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The event name can carry a version suffix, hence the prefix match.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Ticks can arrive on several allocating threads at once.
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }
}
