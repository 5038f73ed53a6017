namespace Core.Data;

/// <summary>A named ladder of castle stats; the index is the upgrade level.</summary>
public sealed class CastleUpgradeModel
{
    public string Name = "";
    public List<CastleStats> castlesStats = new();

    /// <summary>The ladder of one castle type, ordered by level.</summary>
    public static CastleUpgradeModel For(CastleType type, IEnumerable<CastleStats> table) => new()
    {
        Name = type.ToString(),
        castlesStats = table.Where(s => s.castleType == type).OrderBy(s => s._castleLevel).ToList(),
    };
}
