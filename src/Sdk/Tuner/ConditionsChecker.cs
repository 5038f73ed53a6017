/*
 * Reads the segment and performed-event checks of a condition or an experiment once, at
 * construction, and then tests them against a context. Both arrays must be present, though either
 * may be empty.
 */
using System.Text.Json;
using VarnisSdk.Core.DeviceProperties;
using VarnisSdk.Core.UserProperties;

namespace VarnisSdk.Tuner;

/// <summary>A conjunction of segment and performed-event checks; an empty list fits.</summary>
public sealed class ConditionsChecker
{
    private readonly List<SegmentChecker> _segments = new();
    private readonly List<PerformedEventChecker> _performedEvents = new();

    internal ConditionsChecker(JsonElement element, string path)
    {
        var index = 0;
        foreach (var segment in ConfigJson.Array(element, "segments", path).EnumerateArray())
        {
            _segments.Add(new SegmentChecker(segment, ConfigJson.Item(path + ".segments", index++)));
        }

        // Numbering starts again so that error paths count within their own array.
        index = 0;
        foreach (var performed in ConfigJson.Array(element, "performed_events", path).EnumerateArray())
        {
            _performedEvents.Add(new PerformedEventChecker(performed, ConfigJson.Item(path + ".performed_events", index++)));
        }
    }

    /// <summary>
    /// Builds a new context on each call; to test many conditions, build one context and use the
    /// other overload.
    /// </summary>
    public bool IsFit(DeviceProps deviceProps, UserProps userProps) => IsFit(ConditionContext.From(deviceProps, userProps));

    /// <summary>
    /// All stops at the first check that does not fit, so performed events are not looked at once a
    /// segment has failed.
    /// </summary>
    public bool IsFit(ConditionContext context) =>
        _segments.All(s => s.IsFit(context)) && _performedEvents.All(p => p.IsFit(context));
}
