namespace Hordekeep.Balance;

/// <summary>One level played at one seed: how it ended, how long it took, the crowds over time and the counts.</summary>
public sealed class RunResult
{
    public required string Level { get; init; }
    public required int Seed { get; init; }
    public string Result { get; set; } = "";
    /// <summary>Game seconds from the start of the level to its result (or to the end of the run).</summary>
    public double Seconds { get; set; }
    public string? Problem { get; set; }
    /// <summary>Per leader: its name, whether it is the player's, and its followers once a second.</summary>
    public List<(string name, bool player, List<int> followers)> Crowds { get; } = new();
    public Dictionary<string, int> Counts { get; } = new();

    public bool Won => Result == "Win";
    public bool Ended => Result is "Win" or "Lose";
}
