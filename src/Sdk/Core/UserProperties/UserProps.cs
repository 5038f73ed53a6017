using System.Text.Json.Nodes;

namespace VarnisSdk.Core.UserProperties;

/// <summary>The latest value of every user property and a counter per tracked event name, kept across starts.</summary>
public sealed class UserProps
{
    private JsonObject? _userProperties;
    private Dictionary<string, int>? _eventCounters;

    public JsonObject UserProperties => _userProperties ?? throw NotLoaded();

    public Dictionary<string, int> EventCounters => _eventCounters ?? throw NotLoaded();

    public bool IsLoaded => _userProperties != null && _eventCounters != null;

    public void Initialize()
    {
        _userProperties = UserPropsStorage.GetUserProperties();
        _eventCounters = UserPropsStorage.GetEventsCounters();
    }

    public void SetUserProperty(string name, JsonNode? value)
    {
        // A JsonNode can have only one parent, so a node that already sits in another tree must be
        // cloned before it is added. A null value is stored as JSON null and does not remove the
        // name.
        UserProperties[name] = value?.DeepClone();
        UserPropsStorage.SaveUserProperties(UserProperties);
    }

    public void TrackEvent(string eventName)
    {
        var counters = EventCounters;
        counters.TryGetValue(eventName, out var count);
        // A counter at the largest value stays there: wrapping negative would flip every condition on it.
        counters[eventName] = count == int.MaxValue ? count : count + 1;
        UserPropsStorage.SaveEventsCounters(counters);
    }

    private static InvalidOperationException NotLoaded() => new("User properties are not loaded");
}
