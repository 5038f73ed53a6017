namespace Hordekeep.PublisherServices.Faults;

/// <summary>A seeded share of requests on the given paths that fail with one of the given kinds.</summary>
public sealed class RandomFaults
{
    /// <summary>Share of matching requests that fail, from 0 to 1.</summary>
    public double Share { get; set; }

    public int Seed { get; set; }

    /// <summary>Paths affected; empty means every API path.</summary>
    public List<string> Paths { get; set; } = [];

    /// <summary>Kinds drawn from, each equally likely; <see cref="FaultKind.Delay"/> is not allowed here.</summary>
    public List<FaultKind> Kinds { get; set; } = [FaultKind.Status];

    public int Status { get; set; } = 500;

    public string Body { get; set; } = "OK";

    /// <summary><paramref name="path"/> is already normalised (<see cref="Api.ServicePaths.Normalize"/>).</summary>
    public bool Matches(string path) => Paths.Count == 0 || Paths.Any(p => string.Equals(Api.ServicePaths.Normalize(p), path, StringComparison.Ordinal));
}
