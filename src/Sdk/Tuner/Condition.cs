/*
 * Joins the id, name and priority of a condition to the ConditionsChecker that decides whether it
 * fits. ConditionsResolver sorts by the priority and uses the id to find a parameter's value for
 * the condition.
 */
using System.Text.Json;
using VarnisSdk.Core.DeviceProperties;
using VarnisSdk.Core.UserProperties;

namespace VarnisSdk.Tuner;

/// <summary>A named condition with a priority; lower numbers are tried first.</summary>
public sealed class Condition
{
    private readonly ConditionsChecker _checker;

    internal Condition(JsonElement element, string path)
    {
        Id = ConfigJson.Int(element, "id", path);
        Name = ConfigJson.Text(element, "name", path);
        Priority = ConfigJson.Int(element, "priority", path);
        // The checker reads its arrays from the same element, so they are siblings of "id" and
        // "priority" in the document.
        _checker = new ConditionsChecker(element, path);
    }

    public int Id { get; }

    public string Name { get; }

    public int Priority { get; }

    public bool IsFit(DeviceProps deviceProps, UserProps userProps) => _checker.IsFit(deviceProps, userProps);

    public bool IsFit(ConditionContext context) => _checker.IsFit(context);
}
