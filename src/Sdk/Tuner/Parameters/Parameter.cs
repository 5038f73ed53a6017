/*
 * Reads one parameter object of the configuration into an id, a key, a default and a map of values
 * by condition id, and holds the value now selected. The constructor selects the default;
 * SelectValueVariant replaces that choice, and TunerConfig.GetValue returns whichever variant is
 * selected when it is asked.
 */
using System.Text.Json;

namespace VarnisSdk.Tuner.Parameters;

/// <summary>One tunable value of the remote configuration, with its default and its values per condition.</summary>
public sealed class Parameter
{
    public Parameter(JsonElement element)
        : this(element, "parameter")
    {
    }

    internal Parameter(JsonElement element, string path)
    {
        Id = ConfigJson.Int(element, "id", path);
        Key = ConfigJson.String(element, "key", path);
        // Cloned so that the value outlives its JsonDocument, which Tuner.Activate and
        // TunerConfig.FromParametersJson dispose before their caller reads the configuration.
        DefaultValue = ConfigJson.Member(element, "value", path).Clone();
        Description = ConfigJson.Text(element, "description", path);

        var conditions = ConfigJson.Array(element, "conditions", path);
        var index = 0;
        foreach (var item in conditions.EnumerateArray())
        {
            var itemPath = ConfigJson.Item(path + ".conditions", index++);
            var value = ParameterValueByCondition.FromJson(item, itemPath);
            // TryAdd keeps a repeated id from silently replacing the earlier value.
            if (!ValuesByConditions.TryAdd(value.ConditionId, value))
            {
                throw ConfigJson.Invalid(itemPath, $"condition id {value.ConditionId} appears twice");
            }
        }

        SelectedVariant = new ParameterVariant(DefaultValue);
    }

    public int Id { get; }

    public string Key { get; }

    public JsonElement DefaultValue { get; }

    public string Description { get; }

    public Dictionary<int, ParameterValueByCondition> ValuesByConditions { get; } = new();

    public ParameterVariant SelectedVariant { get; private set; }

    public void SelectValueVariant(JsonElement value)
    {
        SelectedVariant = new ParameterVariant(value);
    }
}
