/*
 * Carries one chosen fault from FaultPlan.Next to FaultInjection, which acts on the field its Kind
 * needs and logs Describe, where the suffix marks faults drawn at random.
 */
namespace Hordekeep.PublisherServices.Faults;

/// <summary>What the fault plan chose for one request.</summary>
public readonly record struct FaultDecision(FaultKind Kind, int Status, int DelayMs, string Body, bool FromRandom)
{
    public string Describe() => Kind switch
    {
        FaultKind.Status => $"status {Status}",
        FaultKind.Delay => $"delay {DelayMs} ms",
        FaultKind.NonJson => "non-JSON body",
        FaultKind.Drop => "dropped",
        FaultKind.LoseAnswer => "answer lost",
        _ => Kind.ToString(),
    } + (FromRandom ? " (random)" : "");
}
