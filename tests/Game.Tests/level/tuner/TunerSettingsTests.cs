/*
 * Checks what the static readers of TunerSettings return, first when no usable value exists and
 * then when a configuration is loaded. The base class supplies a blank engine with one manager,
 * and a test changes that state through Load or Arrange before it calls a reader. The readers take
 * no manager argument, so the state set up beforehand is what decides their answers.
 */
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Level.Tuner;

public class TunerSettingsTests : TunerTest
{
    public enum Source { Disabled, NotLoaded, KeyMissing, NoManager }

    /// <summary>
    /// NotLoaded has no branch: the manager stays as the base class built it, with Config never
    /// assigned. Disabled gets an empty configuration as well, so the switch is tested with
    /// something loaded behind it.
    /// </summary>
    private void Arrange(Source source)
    {
        if (source == Source.Disabled) { Manager.isEnabled = false; Load(); }
        if (source == Source.KeyMissing) Load(("unrelated", "1"));
        if (source == Source.NoManager) EngineObject.DestroyImmediate(Manager.gameObject);
    }

    /// <summary>
    /// The first three rows expect the same fallbacks, such as 20 gold. A loaded configuration that
    /// lacks the key gives false and 0 instead, so "not loaded" and "loaded without the key" must
    /// stay distinct.
    /// </summary>
    [Theory]
    [InlineData(Source.Disabled, true, 1, 20, true, false, 0)]
    [InlineData(Source.NotLoaded, true, 1, 20, true, false, 0)]
    [InlineData(Source.NoManager, true, 1, 20, true, false, 0)]
    [InlineData(Source.KeyMissing, false, 0, 0, false, false, 0)]
    public void Keys_take_their_documented_effect_when_unset(Source source, bool betterBonus, int coinPrice, int islandGold,
        bool neutralCastles, bool leaderboardOff, int startCoins)
    {
        Arrange(source);

        Assert.Equal(betterBonus, TunerSettings.BetterBonusLevels());
        Assert.Equal(coinPrice, TunerSettings.GainCoinPrice(sceneValue: 1));
        Assert.Equal(islandGold, TunerSettings.MoreGoldOnMapFirstTime());
        Assert.Equal(neutralCastles, TunerSettings.NewNeutralCastles());
        Assert.Equal(leaderboardOff, TunerSettings.LeaderboardOff());
        Assert.Equal(startCoins, TunerSettings.CoinsFromStart());
        Assert.False(TunerSettings.CastlesUpgradeForRewardOnly());
        Assert.True(TunerSettings.FirstInterLevel() <= 0);
        Assert.Null(TunerSettings.UnlockSettings());
        Assert.Null(TunerSettings.SpeedSettings("Level_1"));
        Assert.Null(TunerSettings.LevelReward("Level_1"));
        Assert.Null(TunerSettings.AdSettings());
        Assert.Null(TunerSettings.SkinsRewarded());
    }

    [Fact]
    public void Loaded_settings_reach_their_readers()
    {
        // 4294967396 is 2^32 + 100, and the reader returns the low 32 bits, 100. Values are JSON
        // texts, so a string such as Crown needs its own escaped quotes.
        Load(
            (TunerKeys.BetterBonusLevels, "false"),
            (TunerKeys.CoinsFromStart, "4294967396"),
            (TunerKeys.GainCoinPrice, "3"),
            (TunerKeys.GiftboxFreeVipSkin, "\"Crown\""),
            (TunerKeys.SpeedSettings, "\"{\\\"tunerEntitiesSpeedModels\\\":[{\\\"scene_name\\\":\\\"Level_1\\\",\\\"player_speed\\\":9}]}\""),
            (TunerKeys.LevelRewardSettings, "{\"tunerRewardModels\":[{\"scene_name\":\"Level_1\",\"coins_on_win\":200,\"coins_on_win_from_reward\":3},{\"scene_name\":\"Level_2\",\"coins_on_win\":200,\"coins_on_win_from_reward\":0}]}"));

        Assert.False(TunerSettings.BetterBonusLevels());
        Assert.Equal(100, TunerSettings.CoinsFromStart());
        Assert.Equal(3, TunerSettings.GainCoinPrice(1));
        Assert.Equal("Crown", TunerSettings.GiftboxFreeVipSkin());
        // Stored either as JSON text or as a JSON object.
        Assert.Equal(9f, TunerSettings.SpeedSettings("Level_1")!.player_speed);
        Assert.Equal(200, TunerSettings.LevelReward("Level_1")!.coins_on_win);
        // Level_2 has an entry with 200 coins, but its coins_on_win_from_reward is 0, and the
        // reader answers null for it.
        Assert.Null(TunerSettings.LevelReward("Level_2"));
    }

    [Fact]
    public void An_empty_speed_setting_overrides_nothing()
    {
        Load((TunerKeys.SpeedSettings, "\"{}\""));

        Assert.Null(TunerSettings.SpeedSettings("Level_1"));
        // The logged text is the decoded string, without the JSON quotes around it.
        Assert.Contains((LogLevel.Info, "Json Value: {}"), Lines);
    }
}
