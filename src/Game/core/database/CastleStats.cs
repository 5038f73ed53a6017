namespace Core.Data;

/// <summary>The stats of one castle type at one upgrade level, with its model and fence.</summary>
public sealed class CastleStats : DataAsset
{
    public CastleType castleType;
    public CastleLevel _castleLevel;
    public int FreeCastleHP;
    public int OccupiedCastleHP;
    public int AdditionalCastleHP;
    public int Damage;
    public ModelTemplate? CastleModel;
    public ModelTemplate? CastleFence;

    public CastleStats(string name) : base(name) { }

    /// <summary>The name of the castle type, for example "Aztec".</summary>
    public string GetName() => castleType.ToString();

    public CastleLevel GetLevel() => _castleLevel;
}
