/*
 * Holds the kind strings by which stored batches can be filtered.
 */
namespace Hordekeep.PublisherServices.Storage;

public static class BatchKind
{
    public const string Events = "events";
    public const string UserProperties = "user_properties";
    public const string ExperimentVariants = "experiment_variants";
}
