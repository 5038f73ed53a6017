/*
 * Runs the island with ads, analytics and remote settings connected and checks what the player's
 * actions send or receive. The constructor resets the platform services, installs the recorder and
 * the ad network, and creates the game services last, so the back-ends are in place by then. Tests
 * act by taps and read the recorded events through Events and Param. Dispose takes the island down
 * first and resets the services after it.
 */
using Core.Data;
using Core.Managers;
using Game.Island;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using Hordekeep.GameTests.Services;

namespace Hordekeep.GameTests.Island;

/// <summary>The island with the desktop ad network, recording analytics back-ends and remote settings.</summary>
public class IslandServicesTests : IslandTest
{
    private readonly RecordingAnalytics _analytics = new();

    public IslandServicesTests()
    {
        PlatformServices.Reset();
        _analytics.Install();
        PlatformServices.AdMediation = new DesktopAdMediation(new AdMediationSettings { AutoClose = true });
        new GameServices().EnsureCreated();
    }

    public override void Dispose()
    {
        base.Dispose();
        PlatformServices.Reset();
    }

    /// <summary>
    /// Looks at one back-end, so an event that also went to another is not counted twice.
    /// </summary>
    private IEnumerable<Received> Events(string name) => _analytics.To(RecordingAnalytics.Mobile).Where(c => c.Name == name);

    /// <summary>
    /// Single makes a missing or repeated key fail the test.
    /// </summary>
    private static object? Param(Received r, string key) => r.Params!.Single(p => p.Key == key).Value;

    [Fact]
    public void An_ad_castle_is_bought_when_the_rewarded_ad_pays()
    {
        Enter();
        RunUntil("a rewarded ad is ready", () => ADManager.Instance!.IsRewardAdReady(), 60 * 10);
        var castle = Castle("MoneyCastle3");

        TapCastle("MoneyCastle3");
        // The tap alone must not buy the castle; the purchase comes once the ad has paid.
        Assert.False(castle.IsPurchased());
        RunUntil("the ad pays", () => castle.IsPurchased(), 60 * 15);

        Assert.Equal(0, Score);
        var bought = Assert.Single(Events(IslandAnalytics.CastleCompleted));
        // Castle ids count from zero: MoneyCastle3 reports 2, and MoneyCastle2 reports 1 in the
        // next test.
        Assert.Equal(2, Param(bought, "castle_id"));
        Assert.Equal("reward", Param(bought, "castle_cost"));
        Assert.Contains(Events("rewarded_started"), e => (string?)Param(e, "placement") == Places.MiniGame);
        // Bought with an ad, it starts empty.
        Assert.Equal(0, castle.GetReadyCount());
    }

    [Fact]
    public void Voyages_are_numbered_and_payouts_reported_at_the_regular_price()
    {
        PlayerPrefs.SetInt(ProgressKeys.ShipNum, 3);
        Score = 100;
        Enter();
        TapCastle("MoneyCastle2");
        var bought = Assert.Single(Events(IslandAnalytics.CastleCompleted));
        Assert.Equal(1, Param(bought, "castle_id"));
        Assert.Equal(100, Param(bought, "castle_cost"));

        TapCastle("MoneyCastle1");
        TapCastle("MoneyCastle1");
        RunUntil("every character is aboard", () => Ship.needToCollect == 0);
        TapShip();
        var voyage = Assert.Single(Events(IslandAnalytics.ShipCompleted));
        Assert.Equal(10, Param(voyage, "people_num"));
        // The event carries the number before sailing, 3, and the stored one then moves on to 4.
        Assert.Equal(3, Param(voyage, "ship_num"));
        Assert.Equal(4, PlayerPrefs.GetInt(ProgressKeys.ShipNum));

        RunUntil("the ship is back", () => Ship.IsReturn(), 60 * 10);
        TapShip();
        var coins = Assert.Single(Events(IslandAnalytics.ShipCoinsAchieved));
        Assert.Equal(10 * 10, Param(coins, "coins_taken"));
        // The score went from 100 to 0 for the castle and then gained 10 * 20 at the first price,
        // while the event above reports 10 * 10 at the regular one.
        Assert.Equal(10 * 20, Score);
    }

    [Fact]
    public void The_remote_first_price_replaces_the_built_in_one()
    {
        var tuner = TunerManager.Instance ?? new GameObject("TunerManager").AddComponent<TunerManager>();
        tuner.Config = VarnisSdk.Tuner.TunerConfig.FromParametersJson(
            "[{\"id\":0,\"key\":\"more_gold_on_map_first_time\",\"value\":50,\"description\":\"\",\"conditions\":[]}]");
        Enter();
        Assert.Equal(50, Manager.GetBotCost());
        // The remote 50 holds while IsFirstTime is unset; from here the regular price of 10
        // applies without loading the scene again.
        PlayerPrefs.SetInt(ProgressKeys.IsFirstTime, 1);
        Assert.Equal(10, Manager.GetBotCost());
    }
}
