/*
 * Maps parameter keys to parameters and answers a lookup with the variant selected on the
 * parameter found. It keeps the Parameter instances it was given, so a variant selected after
 * construction shows in GetValue. Tuner relies on this: it builds the map first and resolves
 * conditions and experiments afterwards.
 */
using VarnisSdk.Tuner.Parameters;

namespace VarnisSdk.Tuner;

/// <summary>The resolved configuration: the value selected for this user per parameter key.</summary>
public sealed class TunerConfig
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive, so "speed" and "Speed" are two parameters.
    /// </summary>
    private readonly Dictionary<string, Parameter> _parametersMap = new(StringComparer.Ordinal);

    public TunerConfig(IEnumerable<Parameter> parameters)
    {
        foreach (var parameter in parameters)
        {
            if (!_parametersMap.TryAdd(parameter.Key, parameter))
            {
                throw new TunerException($"Invalid config: parameter key \"{parameter.Key}\" appears twice");
            }
        }
    }

    /// <summary>Builds a configuration from a JSON array of parameter objects, each with its default selected (handy for tools and tests).</summary>
    public static TunerConfig FromParametersJson(string json)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                throw new TunerException("Invalid config at parameters: expected an array");
            }

            var parameters = new List<Parameter>();
            var index = 0;
            foreach (var item in document.RootElement.EnumerateArray())
            {
                parameters.Add(new Parameter(item, ConfigJson.Item("parameters", index++)));
            }

            return new TunerConfig(parameters);
        }
        catch (System.Text.Json.JsonException e)
        {
            // Turns malformed text into the exception type used for bad configurations, with the
            // parser's error kept as the inner one.
            throw new TunerException("Invalid config: " + e.Message, e);
        }
    }

    public IReadOnlyCollection<string> Keys => _parametersMap.Keys;

    public bool HasValue(string key) => _parametersMap.ContainsKey(key);

    /// <summary>
    /// A missing key reads as 0, so only HasValue tells it from a parameter whose value is 0.
    /// </summary>
    public ParameterVariant GetValue(string key) =>
        _parametersMap.TryGetValue(key, out var parameter) ? parameter.SelectedVariant : ParameterVariant.Zero();
}
