/*
 * Gathers the placement texts as constants, so a mistyped name in calling code fails to compile
 * instead of passing as a different placement.
 */
namespace Core.Data;

/// <summary>Ad placement texts.</summary>
public static class Places
{
    public const string Menu = "menu";
    /// <summary>Followed by the level number.</summary>
    public const string Level = "level_";
    public const string Shop = "shop";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string CastleUpgradeMenu = "castle_upgrade_menu";
    public const string MiniGame = "mini-game";
    public const string WinScreenGetPresentReward = "win_screen_get_present_reward";
}
