using System.Globalization;
using System.Text.Json;
using VarnisSdk.Tuner;

namespace Hordekeep.PublisherServices.Config;

/// <summary>
/// The checks every saved document passes: the client's own reader (what a device would refuse or warn about),
/// then what this service's intake would refuse later: a variant id 0 (the client keeps 0 for "none", and the
/// variant report refuses it) and an experiment or variant id used twice (the reports could not be told apart).
/// </summary>
public static class ConfigCheck
{
    /// <summary>The faults of the document, each naming its member; empty when it may be saved.</summary>
    public static IReadOnlyList<string> Problems(string document)
    {
        var client = ConfigDocumentCheck.Check(document);
        if (client.Refusal is { } refusal)
        {
            return [refusal];
        }

        var problems = new List<string>(client.Warnings);
        using var parsed = JsonDocument.Parse(document);
        var experimentIds = new HashSet<int>();
        var index = 0;
        foreach (var experiment in parsed.RootElement.GetProperty("experiments").EnumerateArray())
        {
            var path = Item("experiments", index++);
            var id = experiment.GetProperty("id").GetInt32();
            if (!experimentIds.Add(id))
            {
                problems.Add($"Config at {path}.id: another experiment has the id {Num(id)}");
            }

            var variantIds = new HashSet<int>();
            var item = 0;
            foreach (var variant in experiment.GetProperty("variants").EnumerateArray())
            {
                var variantPath = Item(path + ".variants", item++) + ".id";
                var variantId = variant.GetProperty("id").GetInt32();
                if (variantId == 0)
                {
                    problems.Add($"Config at {variantPath}: a variant id is never 0 (it stands for no variant)");
                }
                else if (!variantIds.Add(variantId))
                {
                    problems.Add($"Config at {variantPath}: another variant of this experiment has the id {Num(variantId)}");
                }
            }
        }

        return problems;
    }

    private static string Item(string path, int index) => path + "[" + Num(index) + "]";

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
