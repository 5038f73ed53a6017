namespace VarnisSdk.Tuner;

/// <summary>The outcome of <see cref="ConfigDocumentCheck.Check"/>: at most one refusal (the first fault the reader meets), and the warnings of a document that reads.</summary>
public sealed record ConfigCheckResult(string? Refusal, IReadOnlyList<string> Warnings)
{
    public bool IsClean => Refusal is null && Warnings.Count == 0;

    internal static ConfigCheckResult Refused(string refusal) => new(refusal, []);
}
