/*
 * Plays rewarded and interstitial ads on the desktop ad network against a clock that moves only
 * when the test says so. Network builds and initialises the network and records its rewarded
 * events as short texts in _events; Advance then moves _now and ticks once, which is when due work
 * happens. The tests compare the recorded order, so a missing, extra or misplaced event fails
 * them. Network must run before the other helpers, because it fills _network.
 */
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Hordekeep.GameTests.Services;

public class DesktopAdMediationTests : ServicesTest
{
    private const string Unit = "rewarded-1";
    private readonly List<string> _events = new();
    private double _now;
    private DesktopAdMediation _network = null!;

    /// <summary>A started network on a clock the test moves, with its rewarded events recorded.</summary>
    private DesktopAdMediation Network(Action<AdMediationSettings>? settings = null)
    {
        // With these figures a load takes 1 second, and both the reward and the permission to
        // close come 5 seconds into the video. The caller's changes are applied before the network
        // is built.
        var s = new AdMediationSettings { InitLatency = 0.5, LoadLatency = 1, RewardedLength = 5, RewardedCloseAfter = 5, AutoClose = false };
        settings?.Invoke(s);
        _network = new DesktopAdMediation(s, () => _now);
        var r = _network.Rewarded;
        r.OnAdLoaded += u => _events.Add("loaded");
        r.OnAdLoadFailed += (u, e) => _events.Add("load failed: " + e);
        r.OnAdDisplayed += u => _events.Add("displayed");
        r.OnAdDisplayFailed += (u, e) => _events.Add("display failed: " + e);
        r.OnAdHidden += u => _events.Add("hidden");
        r.OnAdReceivedReward += u => _events.Add("reward");
        r.OnAdRevenuePaid += (u, v) => _events.Add("revenue");
        _network.InitializeSdk();
        // Exactly the InitLatency set above, so the network is ready when the helper returns.
        Advance(0.5);
        Assert.True(_network.IsInitialized);
        return _network;
    }

    /// <summary>
    /// Makes one jump and one tick, however long the time, so everything that fell due in between
    /// has to be handled by that single tick.
    /// </summary>
    private void Advance(double seconds)
    {
        _now += seconds;
        _network.Tick();
    }

    /// <summary>
    /// Waits out LoadLatency. With a fill rate of 0 the same wait ends in a load failure instead.
    /// </summary>
    private void Loaded()
    {
        _network.LoadRewardedAd(Unit);
        Advance(1);
    }

    [Fact]
    public void A_video_loads_with_latency_shows_pays_at_its_end_and_closes_once_allowed()
    {
        Network();
        _network.LoadRewardedAd(Unit);
        Advance(0.9);
        Assert.False(_network.IsRewardedAdReady(Unit));
        Advance(0.1);
        Assert.True(_network.IsRewardedAdReady(Unit));

        _network.ShowRewardedAd(Unit);
        Advance(4);
        // At 4 of 5 seconds closing is refused and the ad stays up with 1 second left.
        Assert.False(_network.CloseAd());
        Assert.Equal(1, _network.Showing!.Remaining, 3);
        Advance(1);
        Assert.True(_network.CloseAd());

        Assert.Equal(["loaded", "displayed", "revenue", "reward", "hidden"], _events);
        Assert.Null(_network.Showing);
        // Showing used up the ad; another has to be loaded before the next show.
        Assert.False(_network.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void No_fill_reports_a_load_failure_and_leaves_nothing_to_show()
    {
        Network(s => s.FillRate = 0);
        Loaded();
        _network.ShowRewardedAd(Unit);

        Assert.Equal(["load failed: No fill", "display failed: Ad not ready"], _events);
        Assert.Equal(AdUnitStatus.LoadFailed, _network.Units.Single().Status);
    }

    [Fact]
    public void A_display_failure_uses_up_the_ad_and_the_wrapper_loads_the_next_one_at_once()
    {
        Network(s => s.DisplayFailRate = 1);
        var helper = new GameObject("helper").AddComponent<AppLovinHelper>();
        var rewarded = new AppLovinRewarded(Unit, helper, _network);
        // The test never asks for a load itself: the wrapper has already requested one, and this
        // second completes it.
        Advance(1);
        bool paid = false;

        // Show returns true although the display then fails, so its result does not mean that a
        // video was seen.
        Assert.True(rewarded.Show(() => paid = true));
        Assert.Null(_network.Showing);
        Advance(1);

        Assert.Equal(["loaded", "display failed: Display failed", "loaded"], _events);
        Assert.True(rewarded.IsReady());
        Assert.False(paid);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_a_second_ad_cannot_show_over_the_first()
    {
        // Closing is allowed after 1 second but the reward still needs 5, so the close at 2
        // seconds falls between them.
        Network(s => s.RewardedCloseAfter = 1);
        _network.LoadInterstitial("inter-1");
        Loaded();
        _network.ShowRewardedAd(Unit);
        _network.ShowInterstitial("inter-1");
        Assert.Equal(AdFormat.Rewarded, _network.Showing!.Format);

        Advance(2);
        Assert.True(_network.CloseAd());
        // Runs past the moment the closed video would have ended, to show that no late reward
        // arrives.
        Advance(5);

        Assert.Equal(["loaded", "displayed", "revenue", "hidden"], _events);
        // Only rewarded events are recorded, so the interstitial's refusal is read from its unit.
        Assert.Equal("Another ad is showing", _network.Units.Single(u => u.AdUnitId == "inter-1").LastError);
    }

    [Fact]
    public void Headless_an_ad_plays_out_and_closes_by_itself()
    {
        Network(s => s.AutoClose = true);
        Loaded();
        _network.ShowRewardedAd(Unit);
        // One tick both pays and closes, and the reward must still come before the hiding.
        Advance(5);

        Assert.Equal(["loaded", "displayed", "revenue", "reward", "hidden"], _events);
        Assert.Null(_network.Showing);
    }
}
