using System.Text.Json;
using VarnisSdk.Core;
using VarnisSdk.Tuner.Parameters;

namespace VarnisSdk.Tuner;

/// <summary>Decides which experiments this user is in, with which variant, and applies the variants' values.</summary>
public sealed class ExperimentsResolver
{
    private readonly List<Experiment> _experiments = new();

    internal ExperimentsResolver(JsonElement experiments, string path)
    {
        var index = 0;
        foreach (var element in experiments.EnumerateArray())
        {
            _experiments.Add(new Experiment(element, ConfigJson.Item(path, index++)));
        }
    }

    public IReadOnlyList<Experiment> Experiments => _experiments;

    /// <summary>Applies saved and newly joined variants; returns the experiments joined in this call (id to variant id).</summary>
    public Dictionary<int, int> ResolveExperiments(IReadOnlyList<Parameter> parameters, ConditionContext context)
    {
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        var joined = new Dictionary<int, int>();
        var firstByKey = ExperimentVariant.FirstByKey(parameters);
        foreach (var experiment in _experiments)
        {
            if (TunerStorage.IsExperimentSkipped(experiment.Id))
            {
                continue;
            }

            ExperimentVariant? variant;
            var savedId = TunerStorage.GetSavedVariantId(experiment.Id);
            if (savedId != 0)
            {
                if (experiment.Status is not (ExperimentStatus.running or ExperimentStatus.collecting))
                {
                    continue;
                }

                variant = experiment.Variants.FirstOrDefault(v => v.Id == savedId);
                if (variant == null)
                {
                    continue;
                }
            }
            else
            {
                if (experiment.Status != ExperimentStatus.running ||
                    (experiment.IsNewUsersOnly && !TunerStorage.IsFirstLaunch) ||
                    !experiment.IsFit(context))
                {
                    continue;
                }

                variant = ChooseVariant(experiment);
                if (variant == null || variant.Parameters.Any(p => claimed.Contains(p.Key)))
                {
                    continue;
                }

                if (SdkServices.Random.Value() < experiment.Percentage / 100f)
                {
                    joined[experiment.Id] = variant.Id;
                }
                else
                {
                    TunerStorage.SetSkippedExperiment(experiment.Id, true);
                    continue;
                }
            }

            foreach (var parameter in variant.Parameters)
            {
                claimed.Add(parameter.Key);
            }

            variant.Apply(firstByKey);
        }

        return joined;
    }

    /// <summary>A variant by a draw from 0 to 100 over the variants' shares; the last one when no share reaches the draw. None for an experiment without variants.</summary>
    public static ExperimentVariant? ChooseVariant(Experiment experiment)
    {
        var variants = experiment.Variants;
        if (variants.Count == 0)
        {
            return null;
        }

        var fixedVariants = variants.Where(v => v.Percentage != 0).ToList();
        var sum = fixedVariants.Sum(v => v.Percentage);
        var open = variants.Count - fixedVariants.Count;
        // Variants without a share split the rest evenly: shares of 50, 0 and 0 give the last two
        // 25 each. The zero case avoids a division by zero.
        var share = open > 0 ? (100f - sum) / open : 0f;
        var r = SdkServices.Random.Value() * 100f;
        var total = 0f;
        foreach (var variant in variants)
        {
            // Running totals form the ranges: with 50, 25 and 25 they are 50, 75 and 100, so a
            // draw of 60 picks the second variant.
            total += variant.Percentage != 0 ? variant.Percentage : share;
            if (r <= total)
            {
                return variant;
            }
        }

        // Reached when the totals stay below the draw: shares of 30 and 30 with a draw of 80 give
        // the second variant. It also covers float rounding just under 100.
        return variants[^1];
    }
}
