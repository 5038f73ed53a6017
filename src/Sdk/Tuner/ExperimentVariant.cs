using System.Text.Json;
using VarnisSdk.Tuner.Parameters;

namespace VarnisSdk.Tuner;

/// <summary>One arm of an experiment and the parameter values it sets.</summary>
public sealed class ExperimentVariant
{
    internal ExperimentVariant(JsonElement element, string path)
    {
        Id = ConfigJson.Int(element, "id", path);
        Name = ConfigJson.Text(element, "name", path);
        Percentage = ConfigJson.FloatOrNull(element, "percentage", path);
        var index = 0;
        foreach (var item in ConfigJson.Array(element, "parameters", path).EnumerateArray())
        {
            Parameters.Add(ExperimentVariantParameter.FromJson(item, ConfigJson.Item(path + ".parameters", index++)));
        }
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>Share of joining users; 0 (or null in the document) means an equal part of what the others leave.</summary>
    public float Percentage { get; }

    public List<ExperimentVariantParameter> Parameters { get; } = new();

    public void Apply(IReadOnlyList<Parameter> parameters) => Apply(FirstByKey(parameters));

    /// <summary>Applies through a map of the first parameter per key, so that many experiments cost one walk of the list.</summary>
    internal void Apply(IReadOnlyDictionary<string, Parameter> firstByKey)
    {
        foreach (var variantParameter in Parameters)
        {
            if (!firstByKey.TryGetValue(variantParameter.Key, out var parameter))
            {
                continue;
            }

            parameter.SelectValueVariant(variantParameter.UseDefaultValue ? parameter.DefaultValue : variantParameter.Value);
        }
    }

    internal static Dictionary<string, Parameter> FirstByKey(IReadOnlyList<Parameter> parameters)
    {
        var map = new Dictionary<string, Parameter>(parameters.Count, StringComparer.Ordinal);
        foreach (var parameter in parameters)
        {
            map.TryAdd(parameter.Key, parameter);
        }

        return map;
    }
}
