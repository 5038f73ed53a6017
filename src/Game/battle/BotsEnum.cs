namespace Game.Battle;

/// <summary>Which rival of a level a bot is; selects its settings.</summary>
public enum BotsEnum
{
    Red = 0,
    Green = 1,
    Yellow = 2,
    Purple = 3,
}
