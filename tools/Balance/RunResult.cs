namespace Hordekeep.Balance;

/// <summary>One level played at one seed: how it ended, when it was decided, what it paid, the crowds over time and the counts.</summary>
public sealed class RunResult
{
    public required string Level { get; init; }
    /// <summary>The level's place in the regular list (its --level-index), or null for a bonus level.</summary>
    public int? Index { get; init; }
    public required int Seed { get; init; }
    /// <summary>The timed coin race: nothing to capture or fight for, so crowds standing about is its nature.</summary>
    public bool MoneyLevel { get; init; }
    public string Result { get; set; } = "";
    /// <summary>Game seconds from the start of the level to its result; for an unfinished game, how long it ran.</summary>
    public double Seconds { get; set; }
    /// <summary>Coins picked up in the level by its result.</summary>
    public int LevelCoins { get; set; }
    /// <summary>Coins the balance gained from the level: pick-ups and the claim chosen on the result panel.</summary>
    public int CoinsEarned { get; set; }
    /// <summary>What went wrong, one entry per kind (see <see cref="Problems"/>).</summary>
    public List<string> Problems { get; } = new();
    /// <summary>Per leader: its name, whether it is the player's, and one sample a second.</summary>
    public List<Crowd> Crowds { get; } = new();
    public Dictionary<string, int> Counts { get; } = new();

    public bool Won => Result == "Win";
    public bool Lost => Result == "Lose";
    public bool Ended => Won || Lost;
    public bool Bonus => Index is null;

    public sealed record Crowd(string Name, bool Player, List<Sample> Samples);

    /// <summary>A leader at one game second: its followers, castles, whether it is out for good, and where it stood.</summary>
    public readonly record struct Sample(int Second, int Followers, int Castles, bool Dead, double X, double Z);
}
