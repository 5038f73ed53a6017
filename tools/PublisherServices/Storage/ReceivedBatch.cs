/*
 * Carries one validated batch to PublisherStore.AddBatch, which stores it and each item in its
 * lists.
 */
namespace Hordekeep.PublisherServices.Storage;

/// <summary>A batch that passed validation, ready to be stored.</summary>
public sealed record ReceivedBatch(
    string Kind,
    string Idfv,
    string Idfm,
    IReadOnlyList<ReceivedEvent> Events,
    IReadOnlyList<ReceivedUserProperty> UserProperties,
    IReadOnlyList<ReceivedVariant> Variants)
{
    /// <summary>
    /// Sums the three lists: 2 events, no properties and 1 variant give 3.
    /// </summary>
    public int ItemCount => Events.Count + UserProperties.Count + Variants.Count;
}

public sealed record ReceivedEvent(string Name, string? ParamsJson, long TimeMs);

public sealed record ReceivedUserProperty(string Name, string ValueJson);

public sealed record ReceivedVariant(int ExperimentId, int VariantId);
