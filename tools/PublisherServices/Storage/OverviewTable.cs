namespace Hordekeep.PublisherServices.Storage;

/// <summary>The tables the overview page pages through.</summary>
public enum OverviewTable
{
    Events,
    UserProperties,
    Variants,
    Batches,
    Requests,
}
