/*
 * Names the settings that TunerSettings looks up through TunerManager; each string goes unchanged
 * to the configuration's GetValue, so it has to match the remote key exactly.
 */
namespace Core.Data;

/// <summary>Every remote setting key the game reads.</summary>
public static class TunerKeys
{
    /// <summary>
    /// Read as a string holding JSON, which TunerUnlockModel.Parse turns into a model.
    /// </summary>
    public const string UnlockSettings = "unlockSettings";
    public const string SpeedSettings = "speed_settings";
    public const string LevelRewardSettings = "level_reward_settings";
    public const string AdSettings = "ad_settings";
    public const string FirstInterLevel = "first_inter_level";
    /// <summary>
    /// A failed lookup still yields true here, because the fallback is used without checking
    /// success.
    /// </summary>
    public const string BetterBonusLevels = "better_bonus_levels";
    public const string CastlesUpgradeForRewardOnly = "castles_upgrade_for_reward_only";
    public const string CoinsFromStart = "coins_from_start";
    public const string GainCoinPrice = "gain_coin_price";
    public const string MoreGoldOnMapFirstTime = "more_gold_on_map_first_time";
    public const string GiftboxFreeVipSkin = "giftbox_free_vip_skin";
    public const string LeaderboardOff = "leaderboard_off";
    public const string NewNeutralCastles = "new_neutral_castles";
    public const string SkinsRewarded = "skins_rewarded";
}
