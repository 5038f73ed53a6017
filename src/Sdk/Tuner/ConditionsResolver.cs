/*
 * Builds the conditions in priority order, then walks them for each parameter and selects the
 * value of the first one that fits. A parameter with no fitting condition is left as it was.
 */
using System.Text.Json;
using VarnisSdk.Tuner.Parameters;

namespace VarnisSdk.Tuner;

/// <summary>Selects, per parameter, the value of the first fitting condition by priority.</summary>
public sealed class ConditionsResolver
{
    private readonly List<Condition> _conditions;

    internal ConditionsResolver(JsonElement conditions, string path)
    {
        var list = new List<Condition>();
        var index = 0;
        foreach (var element in conditions.EnumerateArray())
        {
            list.Add(new Condition(element, ConfigJson.Item(path, index++)));
        }

        // OrderBy is stable, so conditions of equal priority keep their document order and the
        // earlier one wins.
        _conditions = list.OrderBy(c => c.Priority).ToList();
    }

    public IReadOnlyList<Condition> Conditions => _conditions;

    public void ResolveConditions(IReadOnlyList<Parameter> parameters, ConditionContext context)
    {
        // Remembers results for this call only, as they hold for the given context. A condition
        // shared by several parameters is evaluated once.
        var fits = new Dictionary<Condition, bool>();
        foreach (var parameter in parameters)
        {
            foreach (var condition in _conditions)
            {
                // A condition for which the parameter has no value is passed over without being
                // evaluated.
                if (!parameter.ValuesByConditions.TryGetValue(condition.Id, out var value))
                {
                    continue;
                }

                if (!fits.TryGetValue(condition, out var fit))
                {
                    fit = condition.IsFit(context);
                    fits[condition] = fit;
                }

                if (fit)
                {
                    parameter.SelectValueVariant(value.Value);
                    // Stopping here is what gives priority its meaning: if priorities 1 and 2 both
                    // fit, going on would let 2 overwrite the value of 1.
                    break;
                }
            }
        }
    }
}
