namespace Game.Level;

/// <summary>
/// The one rule for a win's coins: the scene's remote entry when both of its numbers are usable,
/// otherwise the base reward (the level's reward plus the bought coins bonus) with a multiplier of 2.
/// </summary>
public static class LevelRewardPolicy
{
    public const int DefaultMultiplier = 2;

    /// <param name="baseReward">The level's reward plus the coins bonus.</param>
    /// <param name="remoteReward">The scene's remote win reward, 0 when there is none.</param>
    /// <param name="remoteMultiplier">The scene's remote ad multiplier, 0 when there is none.</param>
    public static LevelReward For(int baseReward, int remoteReward, int remoteMultiplier) =>
        // A negative remote figure would take coins away for winning: it counts as no entry.
        remoteReward > 0 && remoteMultiplier > 0
            ? new LevelReward(remoteReward, remoteMultiplier)
            : new LevelReward(baseReward, DefaultMultiplier);
}
