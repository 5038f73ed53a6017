/*
 * Carries one standings row as a mutable object that the list and its bound cell share, so a
 * change to Flicking reaches the screen when the cell next polls it.
 */
namespace Game.UI;

/// <summary>One row of the leaderboard; rows order by their coins.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1036", Justification = "Ordered only for sorting; rows are mutable, so equality stays by reference.")]
public sealed class LeaderboardData : IComparable<LeaderboardData>
{
    /// <summary>
    /// Shown only in the money bonus level; otherwise the cell gets playerPlace + index, so 4209 at
    /// row 10 reads 4219.
    /// </summary>
    public int Place;
    public string FlagName;
    public string Name;
    public int CoinsCount;
    public bool IsPlayer;
    public bool Flicking;

    public LeaderboardData(int place, string flagName, string name, int coinsCount, bool isPlayer)
    {
        Place = place;
        FlagName = flagName;
        Name = name;
        CoinsCount = coinsCount;
        IsPlayer = isPlayer;
    }

    /// <summary>
    /// Leaves Flicking as it was, so a reused row keeps its flicker state.
    /// </summary>
    public void ResetData(int place, string flagName, string name, int coinsCount, bool isPlayer)
    {
        Place = place;
        FlagName = flagName;
        Name = name;
        CoinsCount = coinsCount;
        IsPlayer = isPlayer;
    }

    public void ToggleFlicker(bool value) => Flicking = value;

    /// <summary>
    /// Ascending by coins with null first; LeaderboardRows.Build reverses the sorted list to put
    /// the richest on top.
    /// </summary>
    public int CompareTo(LeaderboardData? other) => other is null ? 1 : CoinsCount.CompareTo(other.CoinsCount);
}
