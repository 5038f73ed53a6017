using System.Text.Json;

namespace VarnisSdk.Tuner.Parameters;

/// <summary>The value a parameter takes for users who fit one condition.</summary>
public sealed record ParameterValueByCondition(JsonElement Value, int ConditionId)
{
    internal static ParameterValueByCondition FromJson(JsonElement element, string path)
    {
        var value = ConfigJson.Member(element, "value", path).Clone();
        var conditionId = ConfigJson.Int(element, "condition_id", path);
        return new ParameterValueByCondition(value, conditionId);
    }
}
