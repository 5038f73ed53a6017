/*
 * Holds one experiment as read from the document: its status, entry rules, variants and checks.
 * The constructor reads everything through ConfigJson, so a bad member stops construction with an
 * exception. ExperimentsResolver then uses IsFit and the properties to decide on joining.
 */
using System.Text.Json;

namespace VarnisSdk.Tuner;

/// <summary>An A/B experiment of the configuration document.</summary>
public sealed class Experiment
{
    private readonly ConditionsChecker _conditions;

    internal Experiment(JsonElement element, string path)
    {
        Id = ConfigJson.Int(element, "id", path);
        Name = ConfigJson.Text(element, "name", path);
        Description = ConfigJson.Text(element, "description", path);
        var status = ConfigJson.String(element, "status", path);
        // The status text must match exactly; another text, or the same one in other case, throws
        // instead of falling back to a default.
        Status = status switch
        {
            "running" => ExperimentStatus.running,
            "collecting" => ExperimentStatus.collecting,
            "skipped" => ExperimentStatus.skipped,
            _ => throw ConfigJson.Invalid(path + ".status", $"unknown experiment status \"{status}\""),
        };
        IsNewUsersOnly = ConfigJson.Bool(element, "new_users_only", path);
        // On a scale of 0 to 100; ExperimentsResolver divides it by 100 for its draw. The range is
        // not checked here, only reported by ConfigWarnings.
        Percentage = ConfigJson.Float(element, "percentage", path);
        var index = 0;
        foreach (var item in ConfigJson.Array(element, "variants", path).EnumerateArray())
        {
            Variants.Add(new ExperimentVariant(item, ConfigJson.Item(path + ".variants", index++)));
        }

        _conditions = new ConditionsChecker(element, path);
    }

    public int Id { get; }

    public string Name { get; }

    public string Description { get; }

    public ExperimentStatus Status { get; }

    public bool IsNewUsersOnly { get; }

    public float Percentage { get; }

    /// <summary>
    /// Keeps document order, which matters to ChooseVariant: it adds up the shares in this order
    /// and falls back to the last variant.
    /// </summary>
    public List<ExperimentVariant> Variants { get; } = new();

    public bool IsFit(ConditionContext context) => _conditions.IsFit(context);
}
