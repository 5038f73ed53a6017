/*
 * Gathers device properties, user properties and event counters into the two dictionaries that
 * conditions are tested against. From copies the device side first and the user side over it, so
 * the order of the loops decides which value wins. Names are matched by case.
 */
using System.Text.Json;
using VarnisSdk.Core.DeviceProperties;
using VarnisSdk.Core.UserProperties;

namespace VarnisSdk.Tuner;

/// <summary>What conditions see: device properties overwritten by user properties of the same name, and the event counters.</summary>
public sealed class ConditionContext
{
    /// <summary>
    /// Stands for a null property, so the name stays in the dictionary with a JSON null instead of
    /// looking absent.
    /// </summary>
    private static readonly JsonElement NullElement = JsonSerializer.SerializeToElement<object?>(null);

    public ConditionContext(IReadOnlyDictionary<string, JsonElement> properties, IReadOnlyDictionary<string, int> eventCounters)
    {
        Properties = properties;
        EventCounters = eventCounters;
    }

    public IReadOnlyDictionary<string, JsonElement> Properties { get; }

    public IReadOnlyDictionary<string, int> EventCounters { get; }

    public static ConditionContext From(DeviceProps deviceProps, UserProps userProps)
    {
        var properties = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (name, value) in deviceProps.GetPropsDictionary())
        {
            properties[name] = value is null ? NullElement : JsonSerializer.SerializeToElement(value);
        }

        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        // Until user data is loaded, the context holds device properties alone and no counters.
        if (userProps.IsLoaded)
        {
            foreach (var (name, value) in userProps.UserProperties)
            {
                // The indexer overwrites: a device property "level" of 1 and a user property
                // "level" of 7 leave 7. Add would throw on the shared name.
                properties[name] = value is null ? NullElement : JsonSerializer.SerializeToElement(value);
            }

            foreach (var (name, count) in userProps.EventCounters)
            {
                counters[name] = count;
            }
        }

        return new ConditionContext(properties, counters);
    }
}
