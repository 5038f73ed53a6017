namespace Game.Battle;

/// <summary>The running level, as the battle sees it; null outside a level.</summary>
public static class LevelContext
{
    public static ILevelContext? Current { get; set; }

    public static bool IsPlayer(Character? character) =>
        character is not null && Current?.GetPlayer() is { } player && ReferenceEquals(player, character);
}
