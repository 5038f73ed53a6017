/*
 * Pairs a property name with its JSON value; both are fixed at construction, and the value may be
 * null.
 */
using System.Text.Json.Nodes;

namespace VarnisSdk.Loglark;

/// <summary>One queued user-property change.</summary>
public sealed class UserPropData
{
    public UserPropData(string name, JsonNode? value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    public JsonNode? Value { get; }
}
