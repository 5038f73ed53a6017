/*
 * Checks how AnalyticsManager passes one event on to three recorded back ends and to the Loglark
 * tracker, which keeps its own event store. StartTracker brings the tracker up, and Started
 * creates an initialized manager and clears what its start-up sent. Tests then send events and
 * compare the receivers, their order and their parameters, including runs where a back end fails
 * or isn't ready. The last test covers the social manager, which works apart from these.
 */
using System.Text.Json.Nodes;
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.GameTests.Services;

public class AnalyticsManagerTests : ServicesTest
{
    private readonly OfflineSdk _sdk = new();

    public override void Dispose()
    {
        base.Dispose();
        _sdk.Dispose();
    }

    private void Await(Task task) => Assert.True(Host.Settle(() => task.IsCompleted), "the task did not finish");

    /// <summary>
    /// The tracker is started on top of the SDK core, so the core's task has to finish first.
    /// </summary>
    private void StartTracker()
    {
        Await(Varnis.Initialize(OfflineSdk.Key, _sdk.Options));
        Loglark.Initialize();
    }

    private AnalyticsManager Started()
    {
        var analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        Await(analytics.Initialize());
        // Initialize sends session events of its own, which would otherwise mix with those of the
        // test.
        Analytics.Calls.Clear();
        Analytics.MobileFlushes = 0;
        return analytics;
    }

    /// <summary>
    /// Takes the latest event of that name and throws if there is none.
    /// </summary>
    private static JsonObject? Tracked(string name) => LoglarkStorage.Events.Values.Last(e => e.Name == name).Params;

    [Fact]
    public void An_event_reaches_the_four_receivers_in_order_each_with_the_parameters_as_it_takes_them()
    {
        StartTracker();
        var analytics = Started();
        int queuedWhenMobileHeard = -1;
        // The tracker is not among the recorded receivers, so its place is found by counting its
        // stored events when the mobile back end is called. An unchanged count means the tracker
        // comes after it; -1 would mean the hook never ran.
        Analytics.OnMobile = _ => queuedWhenMobileHeard = LoglarkStorage.Events.Count;
        int queuedBefore = LoglarkStorage.Events.Count;

        analytics.SendEvent("some_event", new Dictionary<string, object> { ["session_count"] = 3, ["name"] = "x" });

        Assert.Equal([RecordingAnalytics.Product, RecordingAnalytics.AppPlatform, RecordingAnalytics.Mobile], Analytics.Calls.Select(c => c.Receiver));
        Assert.Equal(queuedBefore, queuedWhenMobileHeard);
        Assert.Equal(queuedBefore + 1, LoglarkStorage.Events.Count);
        KeyValuePair<string, object>[] typed = [new("session_count", 3), new("name", "x")];
        Assert.Equal(typed, Analytics.To(RecordingAnalytics.Product).Single().Params);
        Assert.Equal(typed, Analytics.To(RecordingAnalytics.Mobile).Single().Params);
        // This back end gets the values as text, "3" instead of 3, while the others keep the
        // number.
        Assert.Equal([new("session_count", "3"), new("name", "x")], Analytics.To(RecordingAnalytics.AppPlatform).Single().Params!);
        Assert.Equal("""{"session_count":3,"name":"x"}""", Tracked("some_event")!.ToJsonString());
        Assert.Equal(1, Varnis.UserProps.EventCounters["some_event"]);
        Assert.Equal(1, Analytics.MobileFlushes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_event_before_initialize_reaches_the_mobile_back_end_and_the_tracker_only_once_it_runs(bool trackerStarted)
    {
        if (trackerStarted) StartTracker();
        var analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();

        analytics.LevelStarted(4);

        // The product and app platform back ends get nothing before Initialize, and the event is
        // dropped for them without an error in the log.
        Assert.Equal([RecordingAnalytics.Mobile], Analytics.Calls.Select(c => c.Receiver));
        // IsLoaded is checked first, so the stored events are not read when the tracker was never
        // started.
        Assert.Equal(trackerStarted, LoglarkStorage.IsLoaded && LoglarkStorage.Events.Values.Any(e => e.Name == "level_started"));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_failed_dependency_check_keeps_the_app_platform_back_end_off_for_the_run()
    {
        // Set before the manager starts, because the check is made during Initialize.
        Analytics.DependenciesAvailable = false;
        var analytics = Started();

        analytics.SendEvent("after_start");

        Assert.False(analytics.IsAppPlatformActivated);
        Assert.False(Analytics.CollectionEnabled);
        Assert.Empty(Analytics.To(RecordingAnalytics.AppPlatform));
        Assert.Equal(["after_start"], Analytics.Names(RecordingAnalytics.Product));
    }

    [Fact]
    public void A_product_failure_ends_the_event_early_without_reaching_the_game_and_a_mobile_failure_is_passed_over()
    {
        StartTracker();
        var analytics = Started();

        Analytics.ProductFailure = new InvalidOperationException("product down");
        analytics.SendEvent("first");
        // The product back end comes first, so its exception keeps the event from the ones after
        // it. The error is logged and SendEvent returns normally.
        Assert.Empty(Analytics.Calls);
        Assert.DoesNotContain(LoglarkStorage.Events.Values, e => e.Name == "first");
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("product down"));

        Analytics.ProductFailure = null;
        Analytics.MobileFailure = new InvalidOperationException("mobile down");
        analytics.SendEvent("second");
        // The mobile back end comes just before the tracker, yet its failure doesn't stop the
        // event from being stored.
        Assert.Contains(LoglarkStorage.Events.Values, e => e.Name == "second");
    }

    [Fact]
    public void The_first_start_sends_session_first_and_every_start_counts_its_session()
    {
        PlatformServices.DeviceUniqueIdentifier = "device-7";
        for (int start = 1; start <= 2; start++)
        {
            var analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
            Await(analytics.Initialize());
            // The first manager is removed, and a step run, before the next start creates its own.
            EngineObject.Destroy(analytics.gameObject);
            Host.Step();
        }

        // Joining the pairs uses their standard text form, "[key, value]", which the expected
        // strings below follow.
        var sent = Analytics.To(RecordingAnalytics.Product).Select(c => (c.Name, c.Params is null ? "" : string.Join(",", c.Params))).ToArray();
        Assert.Equal([
            ("session_first", ""),
            ("session_start", "[session_count, 1],[custom_id, device-7]"),
            ("session_start", "[session_count, 2],[custom_id, device-7]"),
        ], sent);
        // The stored number is the one for the next session: two starts sent 1 and 2 and leave 3.
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.SessionCount));
    }

    [Fact]
    public void Numbered_operations_put_the_number_in_the_name_and_the_parameters()
    {
        var analytics = Started();

        analytics.TutorialNStarted(2);
        // The first argument is the level and the second the part, so 7 becomes level_id and 3
        // goes into both the name and the number.
        analytics.LevelPartNFinished(7, 3);
        analytics.InterstitialComplete("level_7");

        Assert.Equal([
            "Analytics: tutorial_2_started number=2",
            "Analytics: level_part_3_finished level_id=7 number=3",
            "Analytics: interstitial_complete placement=level_7",
        ], Analytics.Lines());
    }

    [Fact]
    public void The_social_manager_activates_the_app_and_reports_achieved_levels()
    {
        var social = new DesktopSocialSdk();
        // Set before the component is added, since adding it activates the app at once.
        PlatformServices.Social = social;
        var facebook = new GameObject("Facebook").AddComponent<FacebookManager>();
        Assert.Equal(1, social.Activations);

        facebook.OnApplicationPause(true);
        facebook.OnApplicationPause(false);
        facebook.LogAchieveLevelEvent("12");

        // Pausing and resuming add one activation between them, bringing the total to 2, and the
        // achieved level is the single app event.
        Assert.Equal((2, 1), (social.Activations, social.AppEvents));
    }
}
