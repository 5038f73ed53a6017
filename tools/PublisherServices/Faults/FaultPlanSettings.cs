/*
 * Holds a fault plan as read from JSON and checks that it can be run. FaultPlan.Set calls Validate
 * before taking the plan over and throws with the returned text, so FaultPlan.Next can use rules,
 * paths and kinds without checking them again. Validate stops at the first problem, and its null
 * checks come before the code that uses those members.
 */
namespace Hordekeep.PublisherServices.Faults;

/// <summary>The body of POST /admin/faults: scripted rules tried in order, then the random share.</summary>
public sealed class FaultPlanSettings
{
    public List<FaultRule> Rules { get; set; } = [];

    /// <summary>
    /// Null turns random faults off; FaultPlan does the same for a share of 0.
    /// </summary>
    public RandomFaults? Random { get; set; }

    /// <summary>Returns the first problem of the plan, or none when it is usable.</summary>
    public string? Validate()
    {
        // A JSON null in any member would pass the reader and then fail every API call.
        if (Rules is null)
        {
            return "rules must be a list (it may be empty)";
        }

        for (var i = 0; i < Rules.Count; i++)
        {
            var rule = Rules[i];
            if (rule is null)
            {
                return $"rules[{i}] must be an object";
            }

            if (string.IsNullOrEmpty(rule.Path))
            {
                return "a rule needs a path (or \"*\")";
            }

            if (!Enum.IsDefined(rule.Kind))
            {
                return $"rule for {rule.Path}: unknown kind";
            }

            if (rule.Kind == FaultKind.NonJson && rule.Body is null)
            {
                return $"rule for {rule.Path}: body must be a string";
            }

            // A missing count passes, because null does not match the pattern; it means the rule
            // has no limit.
            if (rule.Count is < 1)
            {
                return $"rule for {rule.Path}: count must be at least 1";
            }

            if (rule.Kind == FaultKind.Status && !IsErrorStatus(rule.Status))
            {
                return $"rule for {rule.Path}: status must be from 400 to 599";
            }

            // The pattern groups both bounds under the Delay test, so other kinds may carry any
            // delayMs.
            if (rule.Kind == FaultKind.Delay && rule.DelayMs is < 0 or > 600_000)
            {
                return $"rule for {rule.Path}: delayMs must be from 0 to 600000";
            }
        }

        if (Random is { } random)
        {
            if (random.Paths is null || random.Paths.Any(p => p is null))
            {
                return "random.paths must be a list of paths";
            }

            if (random.Kinds is null || random.Kinds.Any(k => !Enum.IsDefined(k)))
            {
                return "random.kinds must name at least one of status, drop, non_json, lose_answer";
            }

            if (random.Body is null)
            {
                return "random.body must be a string";
            }

            // NaN needs its own test, as its comparisons with 0 and 1 are both false.
            if (random.Share is < 0 or > 1 || double.IsNaN(random.Share))
            {
                return "random.share must be from 0 to 1";
            }

            // Delay is refused because random decisions are built with a delay of 0, and an empty
            // list would leave nothing to draw from.
            if (random.Kinds.Count == 0 || random.Kinds.Contains(FaultKind.Delay))
            {
                return "random.kinds must name at least one of status, drop, non_json, lose_answer";
            }

            if (random.Kinds.Contains(FaultKind.Status) && !IsErrorStatus(random.Status))
            {
                return "random.status must be from 400 to 599";
            }
        }

        return null;
    }

    private static bool IsErrorStatus(int status) => status is >= 400 and <= 599;
}
