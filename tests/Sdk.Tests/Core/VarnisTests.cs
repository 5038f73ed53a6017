/*
 * Checks the life cycle of the static Varnis entry point: overlapping and repeated Initialize
 * calls, a failure during start, and what Flush writes. Varnis is shared by the whole process, so
 * each test works on its own SdkHarness, which resets the services when created and when disposed,
 * and the tests depend on not running in parallel.
 */
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;

namespace Hordekeep.Sdk.Tests.Core;

public class VarnisTests
{
    [Fact]
    public void SecondInitializeDuringCollectionWarnsAndTheFirstFinishes()
    {
        using var h = new SdkHarness();
        // Leaving this request unanswered holds the first initialization open for as long as the
        // test needs.
        var geo = new TaskCompletionSource<HttpResponseMessage>();
        h.Http.Responder = _ => geo.Task;

        var first = Varnis.Initialize(SdkHarness.Key);
        h.Pump();
        var second = Varnis.Initialize("other-key");
        // The second call returns at once instead of waiting for the first, and its key is not
        // taken over, as the token check below shows.
        Assert.True(second.IsCompleted);
        Assert.Contains("Initialization already in progress", h.Log.Warnings);
        Assert.False(Varnis.IsInitialized);

        FakeHttpHandler.Answer(geo, """{"countryCode":"DE","city":"Bonn"}""");
        h.PumpUntil(() => first.IsCompleted);
        Assert.True(first.IsCompletedSuccessfully, first.Status + " " + first.Exception);
        Assert.True(Varnis.IsInitialized);
        Assert.Equal(SdkHarness.Key, Varnis.Token);

        h.Run(() => Varnis.Initialize("third-key"));
        Assert.Contains("SDK already initialized", h.Log.Warnings);
        Assert.Equal(SdkHarness.Key, Varnis.Token);
    }

    [Fact]
    public void APlatformFailureFailsInitializeAndLeavesItInProgress()
    {
        using var h = new SdkHarness(device: new ThrowingDevice());
        Assert.Throws<InvalidOperationException>(() => h.InitializeVarnis());
        Assert.False(Varnis.IsInitialized);
        // The device would still throw, so a normal return shows that this call stopped before
        // reading it.
        h.InitializeVarnis();
        Assert.Contains("Initialization already in progress", h.Log.Warnings);
    }

    [Fact]
    public void FlushWritesEveryPendingChangeAndSavesTheStore()
    {
        using var h = new SdkHarness();
        h.InitializeVarnis();
        VarnisSdk.Loglark.Loglark.Initialize();
        h.Advance(10);
        VarnisSdk.Loglark.Loglark.TrackEvent("level_started");
        VarnisSdk.Tuner.TunerStorage.Initialize();
        VarnisSdk.Tuner.TunerStorage.SaveVariant(4, 2);
        // No fake time passes between the tracking above and Flush, so delayed writes cannot do
        // its work. The count taken here lets the last check require one save for the whole set of
        // changes.
        var saves = h.Store.SaveCount;

        Varnis.Flush();

        Assert.Contains("level_started", h.StoredQueue("LOGLARK/ED").ToJsonString());
        Assert.Equal("""{"level_started":1}""", h.Stored("EVENT_COUNTERS"));
        Assert.Contains("__last_session__", h.Stored("USER_PROPERTIES"));
        Assert.Equal("""{"4":2}""", h.Stored("TUNER/SV"));
        Assert.Equal(saves + 1, h.Store.SaveCount);
    }

    private sealed class ThrowingDevice : IDeviceInfo
    {
        public string AppVersion => throw new InvalidOperationException("no package info");
        public int ScreenWidth => 0;
        public int ScreenHeight => 0;
        public float ScreenDpi => 0;
        public string DeviceUniqueIdentifier => "";
        public string Manufacturer => "";
        public string OSVersion => "";
        public string LocaleLanguage => "";
        public string LocaleCountry => "";
    }
}
