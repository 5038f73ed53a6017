/*
 * Holds store keys as constants, which ProgressKeys repeats under its own names and Wallet uses
 * for the balance. Changing a text leaves values already saved under the old key unread.
 */
namespace Core.Data;

/// <summary>Progress-store key texts that several parts of the game share.</summary>
public static class Names
{
    public const string CastleStats = "CastleStats";
    public const string CastleUpgradeLevel = "CastleUpgradeLevel";
    public const string WasDead = "WasDead";
    public const string SlavesBonus = "SlavesBonus";
    public const string CoinsBonus = "CoinsBonus";
    public const string Score = "Score";
    public const string IsTutorial = "IsTutorial";
    public const string IsTutorialComplete = "IsTutorialComplete";
    public const string IsMiniGameTutorial = "IsMiniGameTutorial";
    public const string IsMiniGameTutorialComplete = "IsMiniGameTutorialComplete";
}
