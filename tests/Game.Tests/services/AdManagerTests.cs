/*
 * Checks when ads may appear, what they report to analytics and how remote settings and failed
 * loads affect them. StartAds creates the persistent services, notes the pacing clock's start and
 * runs until both ad formats are loaded. Tests then set a level state, wait to a chosen second and
 * ask for an ad. Recorded events are cleared just before the call under test, so that Events holds
 * the outcome of that call alone.
 */
using Core.Data;
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Hordekeep.GameTests.Services;

public class AdManagerTests : ServicesTest
{
    private ADManager _ads = null!;
    private double _start;

    /// <summary>The persistent services, run until both ad formats are loaded; the pacing clock starts at <see cref="_start"/>.</summary>
    private ADManager StartAds(Action? beforeStart = null)
    {
        // Runs before the services exist, so that settings the ad manager should find at its start
        // are already there.
        beforeStart?.Invoke();
        new GameServices().EnsureCreated();
        _ads = ADManager.Instance!;
        Host.Step();
        // Taken before the loading wait, so loading time counts towards the pacing.
        _start = Time.realtimeSinceStartup;
        Assert.True(Host.RunUntil(() => _ads.IsRewardAdReady() && AppLovinHelper.Interstitials!.IsReady(), 600));
        return _ads;
    }

    /// <summary>
    /// Waits only for what is left: with a start at 0.1 and a clock at 1.0, a target of 15.1 waits
    /// 14.2 seconds. A target already passed waits 0.
    /// </summary>
    private void WaitUntil(double secondsSinceStart) => Wait(Math.Max(0, _start + secondsSinceStart - Time.realtimeSinceStartup));

    /// <summary>A level in <paramref name="state"/>, handed to the ad manager as the level's builder does.</summary>
    private GameManager Level(GameState state, int level)
    {
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, level);
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        game.currentState = state;
        _ads.levelState = game;
        return game;
    }

    /// <summary>
    /// Joins the event name with its first parameter value, as in "interstitial_started:level_4".
    /// An event without parameters keeps its bare name, as ad_impression does.
    /// </summary>
    private string[] Events() => Analytics.To(RecordingAnalytics.Mobile)
        .Select(c => c.Params is { Count: > 0 } p ? $"{c.Name}:{p[0].Value}" : c.Name).ToArray();

    /// <summary>
    /// Assigns the configuration directly, so it is in force at once and needs no SDK, unlike
    /// FetchSettings.
    /// </summary>
    private static TunerManager Tuner(params (string key, string json)[] values)
    {
        var tuner = new GameObject("TunerManager").AddComponent<TunerManager>();
        tuner.Config = VarnisSdk.Tuner.TunerConfig.FromParametersJson(OfflineSdk.Parameters(values));
        return tuner;
    }

    private static async Task FetchSettings(OfflineSdk sdk, TunerManager tuner)
    {
        await VarnisSdk.Core.Varnis.Initialize(OfflineSdk.Key, sdk.Options);
        await tuner.Initialize();
    }

    /// <summary>
    /// NoGameManager, LevelLeft and the two first-level cases change the set-up; the others differ
    /// only in the time and state of their rows.
    /// </summary>
    public enum Case { TooEarly, Due, InGame, BeforeGame, NoGameManager, LevelLeft, BelowFirstLevel, AtFirstLevel }

    /// <summary>
    /// The first interstitial is due 15 s after the start, so 10 is too early and 15.1 is enough.
    /// With a first level of 3, level 2 gets no ad and level 3 does. A null placement means that no
    /// ad may appear.
    /// </summary>
    [Theory]
    [InlineData(Case.TooEarly, 10, GameState.Win, 4, null)]
    [InlineData(Case.Due, 15.1, GameState.Win, 4, "level_4")]
    [InlineData(Case.Due, 16, GameState.Lose, 12, "level_12")]
    [InlineData(Case.InGame, 20, GameState.InGame, 4, null)]
    [InlineData(Case.BeforeGame, 20, GameState.BeforeGame, 4, null)]
    [InlineData(Case.NoGameManager, 20, GameState.Win, 4, null)]
    [InlineData(Case.LevelLeft, 20, GameState.Win, 4, null)]
    [InlineData(Case.BelowFirstLevel, 20, GameState.Win, 2, null)]
    [InlineData(Case.AtFirstLevel, 20, GameState.Win, 3, "level_3")]
    public void The_timed_interstitial_follows_the_pacing_the_level_state_and_the_first_level(Case @case, double at, GameState state, int level, string? placement)
    {
        StartAds(() => { if (@case is Case.BelowFirstLevel or Case.AtFirstLevel) Tuner(("first_inter_level", "3")); });
        if (@case != Case.NoGameManager) Level(state, level);
        // The ad manager still holds its reference to the level after this. The step lets the
        // destruction take effect, so the ad call meets a level that is gone, not one that was
        // never set.
        if (@case == Case.LevelLeft)
        {
            EngineObject.Destroy(((GameManager)_ads.levelState!).gameObject);
            Host.Step();
        }
        WaitUntil(at);
        Analytics.Calls.Clear();

        _ads.ShowInterstitials();
        Host.Step();

        if (placement is null)
        {
            Assert.Empty(Events());
            Assert.Null(Ads.Showing);
        }
        else
        {
            // The completion event is already sent while the interstitial is still on screen,
            // unlike the rewarded video, which reports it at its end.
            Assert.Equal(["ad_impression", "interstitial_started:" + placement, "interstitial_complete:" + placement], Events());
            Assert.Equal(AdFormat.Interstitial, Ads.Showing!.Format);
        }
    }

    [Fact]
    public void The_pause_after_an_interstitial_counts_from_the_request_and_a_paid_reward_pushes_the_next_one_back()
    {
        StartAds();
        Level(GameState.Win, 5);
        WaitUntil(15.1);
        _ads.ShowInterstitials();
        double shownAt = Time.realtimeSinceStartup;
        Assert.NotNull(Ads.Showing);
        Wait(AdSettings.InterstitialLength + AdSettings.LoadLatency + 0.2); // closes by itself, the next one loads

        // The pause is 30 s and runs from the request, so half a second before its end nothing may
        // show.
        Wait(shownAt + 29.5 - Time.realtimeSinceStartup);
        Analytics.Calls.Clear();
        _ads.ShowInterstitials();
        Assert.Empty(Events());

        // The rewarded video pays at its end, 40 s before the next interstitial, though the 30 s pause is nearly over.
        int rewards = 0;
        // The result is false although the video does start, so it can't be read as a sign of
        // failure.
        Assert.False(_ads.ShowRewardAd(Places.Win, () => rewards++));
        Assert.Equal(["ad_impression", "rewarded_started:win"], Events());
        Wait(AdSettings.RewardedLength + 0.1);
        Assert.Equal(1, rewards);
        Assert.Equal("rewarded_complete:win", Events()[^1]);
        double paidAt = Time.realtimeSinceStartup;
        Wait(AdSettings.LoadLatency + 0.2);

        // At 39 s after the reward the 30 s pause since the interstitial is long over, so the
        // reward's 40 s alone hold the ad back. The further 1.2 s pass that limit.
        Wait(paidAt + 39 - Time.realtimeSinceStartup);
        Analytics.Calls.Clear();
        _ads.ShowInterstitials();
        Assert.Empty(Events());
        Wait(1.2);
        _ads.ShowInterstitials();
        Assert.Equal("ad_impression", Events()[0]);
    }

    [Fact]
    public void A_rewarded_video_that_is_not_loaded_does_nothing_and_a_failing_reward_callback_still_completes()
    {
        // StartAds is not used because it waits until the video is loaded, and the first half
        // needs it not loaded. The first callback would throw if it were called, yet no event or
        // exception follows.
        new GameServices().EnsureCreated();
        var ads = ADManager.Instance!;
        Host.Step();
        Assert.False(ads.IsRewardAdReady());
        Assert.False(ads.ShowRewardAd(Places.Shop, () => throw new InvalidOperationException("no")));
        Assert.Empty(Events());

        Assert.True(Host.RunUntil(ads.IsRewardAdReady, 600));
        Assert.False(ads.ShowRewardAd(Places.Shop, () => throw new InvalidOperationException("callback broke")));
        Wait(AdSettings.RewardedLength + 0.1);

        Assert.Equal(["ad_impression", "rewarded_started:shop", "rewarded_complete:shop"], Events());
        // The exception from the callback ends up in the log, and the completion event is sent all
        // the same.
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("callback broke"));
    }

    [Fact]
    public void Remote_ad_settings_retune_the_pacing_but_not_the_first_interstitial_time_of_the_session()
    {
        var sdk = new OfflineSdk();
        try
        {
            sdk.ConfigDocument = OfflineSdk.Document(("ad_settings",
                "\"{\\\"first_inter_timeout\\\":5,\\\"inter_timeout\\\":12,\\\"inter_after_reward_timeout\\\":7,\\\"banner_enable\\\":false}\""));
            var tuner = new GameObject("TunerManager").AddComponent<TunerManager>();
            StartAds();
            // Kept from before the fetch: the first timeout changes from 15 to 5, but the time
            // already set for this session must not move.
            double firstTime = _ads.actualShowInterstitialsAdTime;

            var started = FetchSettings(sdk, tuner);
            Assert.True(Host.Settle(() => started.IsCompleted));

            Assert.Equal((5f, 12f, 7f, false),
                (_ads.firstInterstitialsAdTimeInSession, _ads.defaultInterstitialsAdTimeInSession, _ads.afterRewardInterstitialsAdTime, _ads.bannerEnabled));
            Assert.Equal(firstTime, _ads.actualShowInterstitialsAdTime);
            Analytics.Calls.Clear();
            // With banner_enable false the call shows nothing and reports nothing.
            _ads.ShowBanner();
            Assert.Empty(Events());
            Assert.False(Ads.BannerVisible);
        }
        finally { sdk.Dispose(); }
    }

    /// <summary>
    /// Three strings that give no settings: a bare number, an empty object and text that is not
    /// JSON. After each the built-in 15, 30 and 40 s and the enabled banner must remain.
    /// </summary>
    [Theory]
    [InlineData("\"0\"")]
    [InlineData("\"{}\"")]
    [InlineData("\"not json\"")]
    public void Broken_remote_ad_settings_leave_the_pacing_as_built(string json)
    {
        var sdk = new OfflineSdk();
        try
        {
            sdk.ConfigDocument = OfflineSdk.Document(("ad_settings", json));
            var tuner = new GameObject("TunerManager").AddComponent<TunerManager>();
            StartAds();
            var started = FetchSettings(sdk, tuner);
            Assert.True(Host.Settle(() => started.IsCompleted));

            Assert.Equal((15f, 30f, 40f, true),
                (_ads.firstInterstitialsAdTimeInSession, _ads.defaultInterstitialsAdTimeInSession, _ads.afterRewardInterstitialsAdTime, _ads.bannerEnabled));
        }
        finally { sdk.Dispose(); }
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_on_grey_and_reports_its_start_and_completion()
    {
        new GameServices().EnsureCreated();
        var ads = ADManager.Instance!;
        ads.ShowBanner(); // before the network started: no banner, no event
        Assert.Empty(Events());
        Assert.True(Host.RunUntil(() => AppLovinHelper.Banner is not null, 600));

        ads.ShowBanner();
        Assert.True(Ads.BannerVisible);
        Assert.Equal((BannerPosition.BottomCenter, new Color(0.5f, 0.5f, 0.5f, 1f)), (Ads.BannerPosition, Ads.BannerBackground));
        // Hiding with false takes the banner away without an event; only the later call with true
        // reports banner_completed. Showing it again sends a new impression and start.
        ads.HideBanner(false);
        Assert.False(Ads.BannerVisible);
        ads.ShowBanner();
        ads.HideBanner(true);

        Assert.Equal(["ad_impression", "banner_started", "ad_impression", "banner_started", "banner_completed"], Events());
    }

    [Fact]
    public void Load_failures_back_off_from_2_to_64_seconds_and_one_fill_resets_the_count()
    {
        // No load succeeds and none takes time, so the gaps between failures are the retry delays
        // alone.
        AdSettings.FillRate = 0;
        AdSettings.LoadLatency = 0;
        var failures = new List<double>();
        // Subscribed before the services start, so that the very first failure is counted.
        Ads.Rewarded.OnAdLoadFailed += (_, _) => failures.Add(Time.realtimeSinceStartup);
        new GameServices().EnsureCreated();
        // Start-up time, then the expected delays, which double from 2 and stay at 64, then a
        // second to spare.
        Wait(0.6 + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 64 + 1);

        // Pairs each failure with the next, so nine failures give eight gaps. Rounding absorbs the
        // length of a frame.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64], gaps);
        // The attempt count goes on past the point where the delay stops growing.
        Assert.Equal(9, AppLovinHelper.Rewarded!.RetryAttempt);

        AdSettings.FillRate = 1;
        // Longer than the longest delay, so the retry already pending falls within the wait and
        // gets filled.
        Wait(65);
        Assert.Equal(0, AppLovinHelper.Rewarded.RetryAttempt);
        Assert.True(ADManager.Instance!.IsRewardAdReady());
    }

    [Fact]
    public void The_attribution_object_wakes_when_the_ad_network_has_started_and_a_second_manager_removes_itself()
    {
        new GameServices().EnsureCreated();
        var first = ADManager.Instance!;
        Host.Step();
        Assert.False(first.attributionObject!.activeSelf);
        Assert.True(Host.RunUntil(() => Ads.IsInitialized, 600));
        Host.Step();
        Assert.True(first.attributionObject.activeSelf);

        var second = new GameObject("ADManager 2").AddComponent<ADManager>();
        Host.Step();
        // The local variable still refers to an object, so this relies on the engine's own
        // comparison, in which a destroyed object equals null. Assert.Null would look at the
        // reference instead.
        Assert.True(second == null);
        Assert.Same(first, ADManager.Instance);
    }
}
