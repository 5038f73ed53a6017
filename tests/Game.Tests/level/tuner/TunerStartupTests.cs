/*
 * Runs the tuner's real start-up against an offline SDK double and checks what is fetched, cached
 * and announced. Start builds a fresh engine and manager on top of the same double, so calling it
 * twice in a test plays two launches that share one cache and one request counter. ConfigDocument
 * set to null stands for a missing network, and Shift ages the cache. The last test feeds the
 * sample configuration through the same path and reads it with TunerSettings.
 */
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;
using Hordekeep.GameTests.Services;
using VarnisSdk.Core;
using VarnisSdk.Tuner;

namespace Hordekeep.GameTests.Level.Tuner;

public sealed class TunerStartupTests : CoreTest
{
    private readonly OfflineSdk _sdk = new();
    private TunerManager _tuner = null!;
    /// <summary>
    /// Counts end announcements of the latest start; Start sets it back to 0, unlike the request
    /// counter of the SDK double.
    /// </summary>
    private int _ends;

    public override void Dispose()
    {
        base.Dispose();
        _sdk.Dispose();
    }

    /// <summary>
    /// A faulted task counts as completed too, and its exception is not rethrown here, so callers
    /// must inspect the returned task themselves.
    /// </summary>
    private Task Await(Task task)
    {
        Assert.True(Host.Settle(() => task.IsCompleted), "the task did not finish");
        return task;
    }

    /// <summary>One start of the app: the SDK core, then the tuner's start-up; returns the start-up's task.</summary>
    private Task Start(bool enabled = true)
    {
        // The order matters: the SDK core must be initialized before the tuner, and the switch and
        // the handler must be in place before Initialize runs, or an early announcement would be
        // missed. The cached configuration survives this restart.
        _sdk.Restart();
        GameLoop.ResetEngine();
        Await(Varnis.Initialize(OfflineSdk.Key, _sdk.Options));
        _tuner = new GameObject("TunerManager").AddComponent<TunerManager>();
        _tuner.isEnabled = enabled;
        _ends = 0;
        _tuner.OnInitializationEnd += () => _ends++;
        return Await(_tuner.Initialize());
    }

    [Fact]
    public void Disabled_settings_fetch_nothing_and_never_announce_an_end()
    {
        var task = Start(enabled: false);

        // A disabled tuner still completes its task normally, so a caller that awaits it is not
        // held up, but a caller that waits for the event would be.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0, _ends);
        Assert.Equal(0, _sdk.ConfigRequests);
        Assert.Null(_tuner.Config);
    }

    [Fact]
    public void A_fetched_config_is_kept_and_a_fresh_cache_is_used_without_a_request_on_the_next_start()
    {
        _sdk.ConfigDocument = OfflineSdk.Document(("first_inter_level", "3"));
        Assert.True(Start().IsCompletedSuccessfully);
        Assert.Equal(1, _sdk.ConfigRequests);
        Assert.Equal(1, _ends);
        Assert.True(_tuner.GetLongValue("first_inter_level", out var level));
        Assert.Equal(3, level);

        _sdk.ConfigDocument = null; // the network is off from here on
        // At 3500 s the cache still counts as fresh, while the next test uses 3700 s, where a new
        // request is made.
        _sdk.Shift = TimeSpan.FromSeconds(3500);
        Assert.True(Start().IsCompletedSuccessfully);
        // Still 1, the request of the first start, because the counter runs on across both starts.
        Assert.Equal(1, _sdk.ConfigRequests);
        Assert.Equal(1, _ends);
        Assert.NotNull(_tuner.Config);
    }

    [Fact]
    public void An_old_cache_with_the_network_off_is_still_activated()
    {
        _sdk.ConfigDocument = OfflineSdk.Document(("first_inter_level", "3"));
        Start();
        _sdk.ConfigDocument = null;
        _sdk.Shift = TimeSpan.FromSeconds(3700);

        Assert.True(Start().IsCompletedSuccessfully);
        // One request from the first start and one failed attempt from the second; the old values
        // are activated after that failure.
        Assert.Equal(2, _sdk.ConfigRequests);
        Assert.Equal(1, _ends);
        Assert.True(_tuner.GetLongValue("first_inter_level", out var level));
        Assert.Equal(3, level);
    }

    [Fact]
    public void No_cache_and_no_network_announce_the_end_first_then_fail_and_lookups_answer_as_unloaded()
    {
        // Begins as true so that the check below fails if the handler never runs.
        bool failedYetWhenAnnounced = true;
        _sdk.Restart();
        Await(Varnis.Initialize(OfflineSdk.Key, _sdk.Options));
        _tuner = new GameObject("TunerManager").AddComponent<TunerManager>();
        Task? task = null;
        // The task variable is still null if the end is announced inside the Initialize call,
        // which counts as not failed yet. Start can't be used here because it returns the task
        // only once it has completed.
        _tuner.OnInitializationEnd += () => { _ends++; failedYetWhenAnnounced = task?.IsFaulted ?? false; };
        task = _tuner.Initialize();
        Await(task);

        Assert.Equal(1, _ends);
        Assert.False(failedYetWhenAnnounced);
        var e = Assert.IsType<TunerException>(task.Exception!.InnerException);
        Assert.Contains("Config cache is empty", e.Message);
        Assert.Null(_tuner.Config);
        // Without a configuration the lookup returns false and leaves long.MinValue in the out
        // value, not 0.
        Assert.False(_tuner.GetLongValue("first_inter_level", out var value));
        Assert.Equal(long.MinValue, value);
    }
    [Fact]
    public void The_local_services_sample_config_holds_every_key_the_game_reads_and_each_model_parses()
    {
        // Climbs from the test binaries to the folder that holds the solution, so the tests must
        // run from inside the repository tree.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Hordekeep.sln"))) root = root.Parent!;
        _sdk.ConfigDocument = File.ReadAllText(Path.Combine(root.FullName, "tools", "PublisherServices", "sample-config.json"));
        Assert.True(Start().IsCompletedSuccessfully);

        // Reads the keys by reflection, so a key added to TunerKeys without a sample entry fails
        // here with its name as the message. The public fields there must all be string constants.
        var keys = typeof(global::Core.Data.TunerKeys).GetFields().Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(keys, key => Assert.True(_tuner.Config!.HasValue(key), key));
        Assert.NotNull(TunerSettings.AdSettings());
        Assert.NotNull(TunerSettings.UnlockSettings());
        Assert.NotNull(TunerSettings.SkinsRewarded());
        var speed = TunerSettings.SpeedSettings("Level_1");
        Assert.NotNull(speed);
        Assert.True(speed.player_speed > 6f, "the player's leader runs faster than the scene's own speed");
        // The scene value passed in is 7, so a result of 1 shows that the configuration won over
        // it.
        Assert.Equal(1, TunerSettings.GainCoinPrice(sceneValue: 7));
        Assert.Empty(Lines(LogLevel.Error));
    }
}
