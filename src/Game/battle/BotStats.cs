namespace Game.Battle;

/// <summary>A bot's decision probabilities (whole percentages) and start values.</summary>
public sealed class BotStats
{
    public int CastleCaptureProbability = 70;
    public int PlayerCastleCaptureProbability = 70;
    public int BotCastleCaptureProbability;
    public int NeutralCastleCaptureProbability;
    public int KingHuntPropability = 30;
    public int PlayerKingHuntProbability = 100;
    public int BotKingHuntProbability;
    public bool IgnoreDefaultDeathConditions;
    public bool DontMove;
    public int StartHP;
    public int StartSlavesCount;

    /// <summary>A copy to change without touching the shared settings.</summary>
    public BotStats Clone() => (BotStats)MemberwiseClone();
}
