/*
 * Compares the tracked count of one named event with the configured count. Both IsFit overloads
 * end in the same test: the one for UserProps wraps the counters in a context without properties,
 * and passes an empty counter map while the user properties are not loaded.
 */
using System.Text.Json;
using VarnisSdk.Core.UserProperties;

namespace VarnisSdk.Tuner;

/// <summary>A test on how often an event was tracked on this install. A missing counter is not 0.</summary>
public sealed class PerformedEventChecker : BaseConditionChecker
{
    private readonly int _id;
    private readonly string _eventName;
    private readonly int _eventCountValue;
    private readonly string _condition;

    internal PerformedEventChecker(JsonElement element, string path)
    {
        _id = ConfigJson.Int(element, "id", path);
        _eventName = ConfigJson.String(element, "name", path);
        _eventCountValue = ConfigJson.Int(element, "count", path);
        _condition = ConfigJson.String(element, "condition", path);
    }

    public int Id => _id;

    public bool IsFit(UserProps userProps) =>
        IsFit(new ConditionContext(new Dictionary<string, JsonElement>(), userProps.IsLoaded ? userProps.EventCounters : new Dictionary<string, int>()));

    public bool IsFit(ConditionContext context)
    {
        var counted = context.EventCounters.TryGetValue(_eventName, out var counter);
        // Looks only at whether a counter exists, so a stored counter of 0 does not fit.
        if (_condition == "not_set")
        {
            return !counted;
        }

        // An event without a counter fails here, even under a condition that a count of 0 would
        // meet.
        return _condition.Length > 0 && counted && TestNumeric(counter, _condition, new[] { (float)_eventCountValue });
    }
}
