using Core.Data;

namespace Core.Managers;

/// <summary>
/// Each remote setting the game reads, with the effect the game gives it when the settings are disabled or
/// not loaded and when a loaded configuration lacks the key. With no <see cref="TunerManager"/> at all the
/// settings count as disabled.
/// </summary>
public static class TunerSettings
{
    public static bool GetBool(string prop, out bool value)
    {
        if (TunerManager.Instance is { } m) return m.GetBoolValue(prop, out value);
        value = true;
        return false;
    }

    public static bool GetLong(string prop, out long value)
    {
        if (TunerManager.Instance is { } m) return m.GetLongValue(prop, out value);
        value = long.MinValue;
        return false;
    }

    public static bool GetDouble(string prop, out double value)
    {
        if (TunerManager.Instance is { } m) return m.GetDoubleValue(prop, out value);
        value = double.MinValue;
        return false;
    }

    public static bool GetString(string prop, out string value)
    {
        if (TunerManager.Instance is { } m) return m.GetStringValue(prop, out value);
        value = "";
        return false;
    }

    /// <summary>The tutorial-unlocking levels, or none (no tutorial is ever unlocked).</summary>
    public static TunerUnlockModel? UnlockSettings() => Model<TunerUnlockModel>(TunerKeys.UnlockSettings, TunerUnlockModel.Parse);

    /// <summary>The speed entry of the named scene, or none (scene values stay).</summary>
    public static TunerEntitiesSpeedSettingsModel? SpeedSettings(string sceneName) =>
        Model<TunerEntitiesSpeedSettingsArrayModel>(TunerKeys.SpeedSettings, TunerEntitiesSpeedSettingsArrayModel.Parse)?.For(sceneName);

    /// <summary>The reward entry of the named scene when both its numbers are non-zero, or none (base reward).</summary>
    public static TunerLevelRewardModel? LevelReward(string sceneName) =>
        Model<TunerRewardSettingsArrayModel>(TunerKeys.LevelRewardSettings, TunerRewardSettingsArrayModel.Parse)?.For(sceneName)
            is { coins_on_win: not 0, coins_on_win_from_reward: not 0 } reward ? reward : null;

    /// <summary>The ad pacing, or none (built-in pacing).</summary>
    public static TunerAdModel? AdSettings() => Model<TunerAdModel>(TunerKeys.AdSettings, TunerAdModel.Parse);

    /// <summary>The VIP items' rewarded-ad counts, or none (scene values).</summary>
    public static TunerSkinsArray? SkinsRewarded() => Model<TunerSkinsArray>(TunerKeys.SkinsRewarded, TunerSkinsArray.Parse);

    /// <summary>No interstitial while the level number is below this (no limit when disabled or missing).</summary>
    public static long FirstInterLevel()
    {
        GetLong(TunerKeys.FirstInterLevel, out var value);
        return value;
    }

    /// <summary>True: the new bonus-level list; the fallback (disabled) is true as well.</summary>
    public static bool BetterBonusLevels()
    {
        GetBool(TunerKeys.BetterBonusLevels, out var value);
        return value;
    }

    public static bool CastlesUpgradeForRewardOnly() => GetBool(TunerKeys.CastlesUpgradeForRewardOnly, out var v) && v;

    /// <summary>Coins for the first menu visit: the low 32 bits of the setting, 0 when disabled.</summary>
    public static int CoinsFromStart() => GetLong(TunerKeys.CoinsFromStart, out var v) ? unchecked((int)v) : 0;

    /// <summary>Coins per coin picked up; a loaded configuration without the key makes coins worth 0.</summary>
    public static int GainCoinPrice(int sceneValue) => GetLong(TunerKeys.GainCoinPrice, out var v) ? unchecked((int)v) : sceneValue;

    public static int MoreGoldOnMapFirstTime() => GetLong(TunerKeys.MoreGoldOnMapFirstTime, out var v) ? unchecked((int)v) : 20;

    /// <summary>The asset name of the first gift box's item, or none.</summary>
    public static string? GiftboxFreeVipSkin() => GetString(TunerKeys.GiftboxFreeVipSkin, out var v) ? v : null;

    public static bool LeaderboardOff() => GetBool(TunerKeys.LeaderboardOff, out var v) && v;

    /// <summary>The castle's override flag: the value is used whether or not the lookup succeeded.</summary>
    public static bool NewNeutralCastles()
    {
        GetBool(TunerKeys.NewNeutralCastles, out var value);
        return value;
    }

    private delegate bool Parser<T>(string? json, out T? result);

    private static T? Model<T>(string key, Parser<T> parse) where T : class =>
        GetString(key, out var json) && parse(json, out var model) ? model : null;
}
