namespace Game.Battle;

/// <summary>A bot's current intention.</summary>
public enum BotBehaviour
{
    FollowCharacter = 0,
    CaptureCastle = 1,
    GrabMultiplier = 2,
}
