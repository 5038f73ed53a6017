/*
 * Carries a parameter key and the value that ExperimentVariant.Apply selects for it, unless the
 * flag asks for the parameter's own default.
 */
using System.Text.Json;

namespace VarnisSdk.Tuner;

/// <summary>One value an experiment variant sets.</summary>
public sealed record ExperimentVariantParameter(string Key, JsonElement Value, bool UseDefaultValue)
{
    /// <summary>
    /// "value" must be present even when the default is used. Clone detaches it from its
    /// JsonDocument, so it stays readable after that is disposed.
    /// </summary>
    internal static ExperimentVariantParameter FromJson(JsonElement element, string path) => new(
        ConfigJson.String(element, "key", path),
        ConfigJson.Member(element, "value", path).Clone(),
        ConfigJson.Bool(element, "use_default_value", path));
}
