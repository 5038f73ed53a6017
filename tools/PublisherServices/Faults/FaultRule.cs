namespace Hordekeep.PublisherServices.Faults;

/// <summary>One scripted fault: applies to requests on <see cref="Path"/> ("*" for every API path) while its count lasts.</summary>
public sealed class FaultRule
{
    public string Path { get; set; } = "*";

    public FaultKind Kind { get; set; }

    /// <summary>Status answered by <see cref="FaultKind.Status"/>.</summary>
    public int Status { get; set; } = 500;

    /// <summary>Wait of <see cref="FaultKind.Delay"/>.</summary>
    public int DelayMs { get; set; }

    /// <summary>Body of <see cref="FaultKind.NonJson"/>.</summary>
    public string Body { get; set; } = "OK";

    /// <summary>How many requests it hits; none means every matching request until the plan changes.</summary>
    public int? Count { get; set; }

    /// <summary><paramref name="path"/> is already normalised (<see cref="Api.ServicePaths.Normalize"/>).</summary>
    public bool Matches(string path) => Path == "*" || string.Equals(Api.ServicePaths.Normalize(Path), path, StringComparison.Ordinal);
}
