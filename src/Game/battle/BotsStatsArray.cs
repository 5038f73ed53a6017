namespace Game.Battle;

/// <summary>The bot settings of one level scene.</summary>
public sealed class BotsStatsArray
{
    public string LevelName = "";
    public List<BotStatsElement> botStats = new();
}
