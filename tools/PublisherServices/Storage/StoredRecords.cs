/*
 * Gives callers of PublisherStore the rows it reads back, with the ids SQLite assigned; item
 * records lead to their batch through BatchId.
 */
namespace Hordekeep.PublisherServices.Storage;

/// <summary>One accepted request body, exactly as it arrived.</summary>
public sealed record StoredBatch(
    long Id,
    string Kind,
    long ReceivedMs,
    string Idfv,
    string Idfm,
    int ItemCount,
    bool AnswerLost,
    string ContentType,
    string Accept,
    string Body);

/// <summary>
/// ParamsJson is null when the event was stored without parameters.
/// </summary>
public sealed record StoredEvent(long Id, long BatchId, string Name, string? ParamsJson, long TimeMs);

public sealed record StoredUserProperty(long Id, long BatchId, string Name, string ValueJson);

public sealed record StoredVariant(long Id, long BatchId, string Idfv, int ExperimentId, int VariantId);

public sealed record RequestLogEntry(long Id, long TimeMs, string Method, string Path, int Status, string Outcome);
