namespace Game.Battle;

/// <summary>The settings of one bot colour in one level.</summary>
public sealed class BotStatsElement
{
    public BotsEnum BotID;
    public bool UseDefaultParameters;
    public BotStats BotStats = new();
}
