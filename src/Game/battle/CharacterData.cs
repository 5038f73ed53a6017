namespace Game.Battle;

/// <summary>A leader and its coin tally in the money bonus level; ordered by the tally.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1036", Justification = "Ordered only for sorting; rows are mutable, so equality stays by reference.")]
public sealed class CharacterData : IComparable<CharacterData>
{
    public Character Character;
    public int CoinsCount;

    public CharacterData(Character character, int coinsCount = 0)
    {
        Character = character;
        CoinsCount = coinsCount;
    }

    /// <summary>Ascending by coins; an entry equals itself and a missing entry counts as smaller.</summary>
    public int CompareTo(CharacterData? other)
    {
        if (other is null) return 1;
        if (ReferenceEquals(this, other)) return 0;
        return CoinsCount.CompareTo(other.CoinsCount);
    }
}
