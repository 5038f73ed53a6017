/*
 * Walks a parsed configuration document and collects warnings as texts, changing nothing in it.
 * Check goes through conditions, then parameters, then experiments, and hands the segments and
 * performed events of conditions and experiments to CheckChecks. Condition ids are gathered in the
 * first loop because the parameter loop looks them up. Members are read with plain GetProperty
 * calls, which throw on a missing member, so the strict readers must have accepted the document
 * first.
 */
using System.Globalization;
using System.Text.Json;

namespace VarnisSdk.Tuner;

/// <summary>
/// Things a configuration document may hold without failing its activation, though they are surely authoring
/// mistakes: shares over 100 or below 0, operators and segment types no check knows (they never fit), and
/// values for condition ids the document does not define. Each names the path of its member.
/// </summary>
internal static class ConfigWarnings
{
    /// <summary>
    /// Matched by case and in full. An operator missing from this set is reported as unknown, so
    /// the set must stay in step with the operators that segment checks handle.
    /// </summary>
    private static readonly HashSet<string> SegmentOperators = new(StringComparer.Ordinal)
    {
        "set", "not_set", "=", "!=", "<", "<=", ">", ">=", "contains", "not_contains",
    };

    /// <summary>
    /// Narrower than the segment set: "set", "contains" and "not_contains" are reported when a
    /// performed event uses them.
    /// </summary>
    private static readonly HashSet<string> EventOperators = new(StringComparer.Ordinal) { "not_set", "=", "!=", "<", "<=", ">", ">=" };

    private static readonly HashSet<string> SegmentTypes = new(StringComparer.Ordinal) { "numeric", "string", "version" };

    /// <summary>The warnings for a document that already passed the strict readers.</summary>
    public static List<string> Check(JsonElement root)
    {
        var warnings = new List<string>();
        var remoteConfig = root.GetProperty("remote_config");
        // A set, so an id that occurs twice among the conditions is simply kept once.
        var conditionIds = new HashSet<int>();
        var index = 0;
        foreach (var condition in remoteConfig.GetProperty("conditions").EnumerateArray())
        {
            var path = ConfigJson.Item("remote_config.conditions", index++);
            conditionIds.Add(condition.GetProperty("id").GetInt32());
            CheckChecks(condition, path, warnings);
        }

        index = 0;
        foreach (var parameter in remoteConfig.GetProperty("parameters").EnumerateArray())
        {
            var path = ConfigJson.Item("remote_config.parameters", index++);
            var item = 0;
            foreach (var value in parameter.GetProperty("conditions").EnumerateArray())
            {
                var id = value.GetProperty("condition_id").GetInt32();
                if (!conditionIds.Contains(id))
                {
                    // Gives paths such as
                    // "remote_config.parameters[0].conditions[1].condition_id".
                    warnings.Add(Warning(ConfigJson.Item(path + ".conditions", item) + ".condition_id", $"no condition has the id {id}"));
                }

                // Counted outside the if, so entries without a warning still move the position on.
                item++;
            }
        }

        index = 0;
        foreach (var experiment in root.GetProperty("experiments").EnumerateArray())
        {
            var path = ConfigJson.Item("experiments", index++);
            var percentage = experiment.GetProperty("percentage").GetDouble();
            // Both ends are allowed: 0 and 100 give no warning, 100.5 does.
            if (percentage is < 0 or > 100)
            {
                warnings.Add(Warning(path + ".percentage", $"{Num(percentage)} is outside 0 to 100"));
            }

            double sum = 0;
            var item = 0;
            foreach (var variant in experiment.GetProperty("variants").EnumerateArray())
            {
                var share = variant.GetProperty("percentage");
                // A variant's share may be JSON null, on which GetDouble would throw; such a share
                // adds nothing to the sum.
                if (share.ValueKind == JsonValueKind.Number)
                {
                    var value = share.GetDouble();
                    // Negative shares are added too and lower the sum: 120 and -30 make 90, so
                    // only the negative share is reported.
                    sum += value;
                    if (value < 0)
                    {
                        warnings.Add(Warning(ConfigJson.Item(path + ".variants", item) + ".percentage", $"{Num(value)} is negative"));
                    }
                }

                item++;
            }

            // Shares of 60 and 50 are reported as 110. A sum under 100 is not reported.
            if (sum > 100)
            {
                warnings.Add(Warning(path + ".variants", $"the shares sum to {Num(sum)}, over 100"));
            }

            CheckChecks(experiment, path, warnings);
        }

        return warnings;
    }

    /// <summary>
    /// Serves conditions and experiments alike, as both hold "segments" and "performed_events"; the
    /// path tells them apart in the warnings.
    /// </summary>
    private static void CheckChecks(JsonElement owner, string path, List<string> warnings)
    {
        var index = 0;
        foreach (var segment in owner.GetProperty("segments").EnumerateArray())
        {
            var segmentPath = ConfigJson.Item(path + ".segments", index++);
            var type = segment.GetProperty("type").GetString()!;
            var condition = segment.GetProperty("condition").GetString()!;
            // A segment gets at most one warning: with an unknown operator its type is not
            // examined. For "set" and "not_set" the type is not examined either.
            if (!SegmentOperators.Contains(condition))
            {
                warnings.Add(Warning(segmentPath + ".condition", $"unknown operator \"{condition}\", it never fits"));
            }
            else if (condition is not ("set" or "not_set") && !SegmentTypes.Contains(type))
            {
                warnings.Add(Warning(segmentPath + ".type", $"unknown segment type \"{type}\", it never fits"));
            }
        }

        index = 0;
        foreach (var performed in owner.GetProperty("performed_events").EnumerateArray())
        {
            var performedPath = ConfigJson.Item(path + ".performed_events", index++);
            var condition = performed.GetProperty("condition").GetString()!;
            if (!EventOperators.Contains(condition))
            {
                warnings.Add(Warning(performedPath + ".condition", $"unknown operator \"{condition}\", it never fits"));
            }
        }
    }

    private static string Warning(string path, string problem) => $"Config at {path}: {problem}";

    /// <summary>
    /// Rounds to at most three decimals and drops trailing zeros, with a point in every culture:
    /// 110.50 prints as "110.5".
    /// </summary>
    private static string Num(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
