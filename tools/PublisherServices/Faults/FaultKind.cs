namespace Hordekeep.PublisherServices.Faults;

public enum FaultKind
{
    /// <summary>Answer an error status without handling the request.</summary>
    Status,

    /// <summary>Wait, then handle the request normally.</summary>
    Delay,

    /// <summary>Abort the connection without handling the request.</summary>
    Drop,

    /// <summary>Answer 200 with a body that is not JSON, without handling the request.</summary>
    NonJson,

    /// <summary>Handle (and store) the request, then abort the connection instead of answering.</summary>
    LoseAnswer,
}
