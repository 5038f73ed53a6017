using System.Text.Json.Nodes;

namespace VarnisSdk.Loglark;

/// <summary>One queued event. Its JSON form is fixed when it is queued, so later writes of the queue reuse it.</summary>
public sealed class EventData
{
    public EventData(string name, JsonObject? @params, long timestamp)
    {
        Name = name;
        Params = @params;
        Timestamp = timestamp;
    }

    public string Name { get; }

    public JsonObject? Params { get; }

    public long Timestamp { get; }
}
