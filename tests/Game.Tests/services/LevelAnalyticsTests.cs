/*
 * Plays one level to a win on the headless engine and checks which events end up in the tracker's
 * queue, in what order and with which parameters. The real tracker runs on OfflineSdk, whose
 * requests are refused, so events stay in LoglarkStorage where Tracked can find them. The ad
 * network is a desktop one that closes ads itself, which lets the banner's start and end be
 * followed too. The SDK core has to finish before the tracker starts, and the services must exist
 * before the level is built.
 */
using System.Text.Json.Nodes;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Hordekeep.Engine.Platform;
using Hordekeep.GameTests.Level;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.GameTests.Services;

public sealed class LevelAnalyticsTests : LevelTest
{
    /// <summary>
    /// Exposes the inherited isDead flag, so that a test can decide a death directly instead of
    /// playing towards it.
    /// </summary>
    private sealed class TestPlayer : Player
    {
        public void Die() => isDead = true;
    }

    private sealed class TestBot : Bot
    {
        public void Die() => isDead = true;
    }

    private readonly OfflineSdk _sdk = new();
    private readonly DesktopAdMediation _ads = new(new AdMediationSettings { AutoClose = true });

    public LevelAnalyticsTests()
    {
        // The reset comes before the assignment so that it cannot undo it.
        PlatformServices.Reset();
        PlatformServices.AdMediation = _ads;
    }

    public override void Dispose()
    {
        base.Dispose();
        _sdk.Dispose();
        PlatformServices.Reset();
    }

    /// <summary>
    /// Single throws unless exactly one queued event has the name, so a lookup also proves that the
    /// event was not sent twice.
    /// </summary>
    private static JsonObject? Tracked(string name) => LoglarkStorage.Events.Values.Single(e => e.Name == name).Params;

    [Fact]
    public void A_won_level_puts_its_start_completion_and_coins_into_the_trackers_queue_and_runs_the_banner()
    {
        var varnis = Varnis.Initialize(OfflineSdk.Key, _sdk.Options);
        Assert.True(Host.Settle(() => varnis.IsCompleted));
        Loglark.Initialize();
        new GameServices().EnsureCreated();
        Assert.True(Host.RunUntil(() => AppLovinHelper.Banner is not null, 600));
        // Stored before the GameManager exists; this is the 6 that the events below carry as
        // level_id.
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, 6);

        Game.Level.LevelAnalytics.Attach(new GameObject("GameManager").AddComponent<GameManager>());
        new GameObject("EntitiesHandler").AddComponent<EntitiesHandler>();
        var level = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        new GameObject("player").AddComponent<TestPlayer>();
        var bot = new GameObject("bot").AddComponent<TestBot>();
        Assert.True(Host.RunUntil(level.IsInitialized, 10));
        Host.Run(2);
        // Keeps the bot still and alive by its own rules, so the level ends only when Die is
        // called.
        bot.SetBotStats(new BotStats { IgnoreDefaultDeathConditions = true, DontMove = true });
        // The tap falls on the next frame and starts play; the banner is up within the three
        // frames run after it.
        Host.Schedule(new Tap(Host.Frames + 1, new System.Numerics.Vector2(10, 10)));
        Host.Run(3);
        Assert.True(_ads.BannerVisible);
        level.CoinCollected();
        level.CoinCollected();

        bot.Die();
        Host.Run(2);

        Assert.Equal(GameState.Win, GameManager.Instance!.GetState());
        Assert.False(_ads.BannerVisible);
        var names = LoglarkStorage.Events.Values.Select(e => e.Name).ToArray();
        // The tracker's own session events are left out, since the order under test is that of the
        // level and its banner.
        Assert.Equal(["level_started", "ad_impression", "banner_started", "level_completed", "banner_completed", "coins_taken"],
            names.Where(n => n != "session_first" && n != "session_start"));
        Assert.Equal("""{"level_id":6}""", Tracked("level_started")!.ToJsonString());
        Assert.Equal("""{"level_id":6}""", Tracked("level_completed")!.ToJsonString());
        // Two CoinCollected calls give the count of 2. Here level_id is a string, unlike the
        // number in the two level events.
        Assert.Equal("""{"coins_count":2,"level_id":"6"}""", Tracked("coins_taken")!.ToJsonString());
        Assert.Equal(1, Varnis.UserProps.EventCounters["level_completed"]);
    }
}
