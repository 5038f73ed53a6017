/*
 * Checks how the SDK's Loglark tracker queues events and user properties, uploads them in batches,
 * and behaves when uploads fail. StartTracker starts the core and then the tracker; tests then
 * track on the pumped main thread and move the fake clock until the service's store holds the
 * expected batches. Request bodies and outcomes are read from the service, while send times and
 * headers come from the recording handler. In the failure tests a record must stay queued until an
 * upload of it has been answered well.
 */
using System.Text.Json.Nodes;
using Hordekeep.PublisherServices.Storage;
using Hordekeep.Sdk.IntegrationTests.Service;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.Sdk.IntegrationTests.Sdk;

public sealed class TrackerTests : IAsyncLifetime
{
    private const string EventPath = "/collector/event";
    private SdkHarness _sdk = null!;

    public async Task InitializeAsync() => _sdk = await SdkHarness.StartAsync();

    public async Task DisposeAsync() => await _sdk.DisposeAsync();

    private PublisherStore Received => _sdk.Service.Server.Store;

    /// <summary>
    /// The core has to run before the tracker. Post returns after the queued work has settled, so
    /// the flag can be checked straight away.
    /// </summary>
    private void StartTracker()
    {
        _sdk.StartCore();
        _sdk.Post(Loglark.Initialize);
        Assert.True(Loglark.IsInitialized);
    }

    /// <summary>
    /// Gives the shared start of a body, left open so that callers can append members and the
    /// closing brace. The raw string cannot end in a quote right before its own closing quotes,
    /// hence the extra space that TrimEnd removes.
    /// </summary>
    private string DefaultArgs() =>
        $$"""{"platform":"android","idfa":"","idfv":"device-1","idfm":"{{Varnis.DeviceProps.GetIDFM()}}","appsflyer_uid":"" """.TrimEnd();

    /// <summary>
    /// Bodies are compared as exact text, so member order and number format are part of what is
    /// checked. A failed geo lookup must not hold back the upload; it just leaves the two geo
    /// members null.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task SendsBatchesWithExactBodiesAndHeaders(bool geoFails)
    {
        if (geoFails)
        {
            await _sdk.Service.SetFaultsAsync("""{"rules":[{"path":"/geo","kind":"status","status":500}]}""");
        }

        StartTracker();
        // Read after the start, which may move the clock. Post does not move it, so both events
        // carry exactly this time.
        var t = _sdk.Time.GetUtcNow().ToUnixTimeMilliseconds();
        _sdk.Post(() =>
        {
            Loglark.TrackEvent("level_started", new JsonObject { ["level"] = 3, ["ratio"] = 0.5, ["tags"] = new JsonArray("a", true) });
            Loglark.TrackEvent("session_start");
            Loglark.SetUserProperty("coins", 120);
        });
        // Two user property batches are awaited: the first holds the session time, the second
        // holds "coins" along with the device members.
        _sdk.RunUntil(() => Received.Batches(BatchKind.Events).Count == 1 && Received.Batches(BatchKind.UserProperties).Count == 2, TimeSpan.FromSeconds(10), "both uploads");

        Assert.Equal(
            DefaultArgs() + $$""","app_version":"1.4.2","os_version":"11","events":[""" +
            $$"""{"event_name":"level_started","event_params":{"level":3,"ratio":0.5,"tags":["a",true]},"event_time_ms":{{t}}},""" +
            $$"""{"event_name":"session_start","event_params":null,"event_time_ms":{{t}}}]}""",
            Received.Batches(BatchKind.Events)[0].Body);

        var geo = geoFails ? "\"__geo_city__\":null,\"__geo_country__\":null" : "\"__geo_city__\":\"Berlin\",\"__geo_country__\":\"DE\"";
        Assert.Equal(
            DefaultArgs() + ""","user_properties":{"coins":120,"__app_version__":"1.4.2","__device_type__":"phone",""" +
            "\"__device_vendor__\":\"Acme\",\"__device_country__\":\"DE\",\"__device_locale__\":\"de\",\"__os_version__\":\"11\"," + geo + "}}",
            Received.Batches(BatchKind.UserProperties)[1].Body);
        Assert.Contains("\"__last_session__\":" + t, Received.Batches(BatchKind.UserProperties)[0].Body);

        foreach (var request in _sdk.Http.Sent.Where(r => r.Method == "POST"))
        {
            Assert.Equal("application/json", request.Header("Content-Type"));
            Assert.Equal("application/json", request.Header("Accept"));
            Assert.Equal("Bearer " + ServiceFixture.Key, request.Header("Authorization"));
        }

        // The publisher key goes with the POSTs but must not be sent to the geo endpoint.
        Assert.Null(_sdk.Http.SentTo("/geo").Single().Header("Authorization"));
    }

    /// <summary>
    /// Six failures and two accepted uploads make eight attempts, and so seven pauses to compare.
    /// </summary>
    [Fact]
    public async Task BacksOffWhileUploadsFailAndResetsAfterTheFirstGoodCycle()
    {
        await _sdk.Service.SetFaultsAsync("""{"rules":[{"path":"/collector/event","kind":"status","status":500,"count":6}]}""");
        StartTracker();
        _sdk.Post(() => Loglark.TrackEvent("first"));

        // The fourth attempt comes about 36 s after the first (8 + 12 + 16), within the 60 s
        // limit.
        _sdk.RunUntil(() => _sdk.Http.SentTo(EventPath).Count == 4, TimeSpan.FromSeconds(60), "four attempts");
        _sdk.Post(() => Loglark.TrackEvent("while_failing"));
        _sdk.RunUntil(() => Received.Batches(BatchKind.Events).Count == 1, TimeSpan.FromSeconds(120), "the first accepted batch");
        // The event tracked during the failures left with the first accepted batch, so nothing
        // waits any more.
        Assert.Equal(0, Loglark.QueuedEventsCount);
        _sdk.Post(() => Loglark.TrackEvent("after_recovery"));
        _sdk.RunUntil(() => Received.Batches(BatchKind.Events).Count == 2, TimeSpan.FromSeconds(10), "the next batch");

        var attempts = _sdk.Http.SentTo(EventPath).Select(r => r.At).ToList();
        var pauses = attempts.Zip(attempts.Skip(1), (a, b) => (b - a).TotalSeconds).ToList();
        Assert.Equal(7, pauses.Count);
        // The pause grows by 4 s per failure from 8 up to a cap of 24, reached at the fifth and
        // held at the sixth. The last value, 4, is the normal pause after the accepted seventh
        // attempt.
        double[] expected = [8, 12, 16, 20, 24, 24, 4];
        for (var i = 0; i < expected.Length; i++)
        {
            // Each attempt may start a poll step after its timer: the fake clock moves in steps of 0.1 s.
            Assert.InRange(pauses[i], expected[i], expected[i] + 0.35);
        }

        Assert.Equal(["first", "while_failing", "after_recovery"], Received.Events().Select(e => e.Name));
    }

    /// <summary>
    /// The first upload fails in four ways. With "lose_answer" the service has stored the batch but
    /// the SDK cannot know, so it sends the event again and the service gets it twice; in the other
    /// cases just the retry is stored.
    /// </summary>
    [Theory]
    [InlineData("status", false)]
    [InlineData("drop", false)]
    [InlineData("non_json", false)]
    [InlineData("lose_answer", true)]
    public async Task FailedUploadsKeepEveryRecord(string kind, bool acceptedOnce)
    {
        await _sdk.Service.SetFaultsAsync($$"""{"rules":[{"path":"/collector/event","kind":"{{kind}}","count":1}]}""");
        StartTracker();
        _sdk.Post(() => Loglark.TrackEvent("kept", new JsonObject { ["id"] = 1 }));

        // Waits for a batch whose answer arrived, since the lost one would end the wait too early.
        _sdk.RunUntil(() => Received.Batches(BatchKind.Events).Any(b => !b.AnswerLost), TimeSpan.FromSeconds(30), "a batch answered");

        Assert.Equal(0, Loglark.QueuedEventsCount);
        Assert.Equal(2, _sdk.Http.SentTo(EventPath).Count);
        Assert.Equal(acceptedOnce ? [true, false] : [false], Received.Batches(BatchKind.Events).Select(b => b.AnswerLost));
        Assert.All(Received.Events(), e => Assert.Equal("kept", e.Name));
    }

    [Fact]
    public void RecordTrackedDuringAnUploadStaysQueuedAndGoesNext()
    {
        StartTracker();
        var trackedMidUpload = false;
        // The handler calls this after it has read the request body, so the new event cannot be
        // part of the upload under way.
        _sdk.Http.BeforeSend = path =>
        {
            if (path == EventPath && !trackedMidUpload)
            {
                // Set before tracking, so the second upload does not add a third event.
                trackedMidUpload = true;
                Loglark.TrackEvent("during_upload");
            }
        };
        _sdk.Post(() => Loglark.TrackEvent("before_upload"));

        _sdk.RunUntil(() => Received.Batches(BatchKind.Events).Count == 1, TimeSpan.FromSeconds(10), "the first batch");
        // The accepted upload may remove just the records it carried. Clearing the whole queue
        // would lose this event.
        Assert.Equal(["during_upload"], LoglarkStorage.Events.Values.Select(e => e.Name));

        _sdk.RunUntil(() => Received.Batches(BatchKind.Events).Count == 2, TimeSpan.FromSeconds(10), "the second batch");
        Assert.Equal(["before_upload", "during_upload"], Received.Events().Select(e => e.Name));
        Assert.Equal(0, Loglark.QueuedEventsCount);
    }

    /// <summary>
    /// A 401 is handled like any failed upload: the event stays queued and the error counter rises.
    /// </summary>
    [Fact]
    public void WrongKeyIsRefusedAndNothingIsDropped()
    {
        // Replaces the SDK set up by the harness; StartTracker then starts the core with this key.
        _sdk.Configure("Wr0ngKey000000000000000000000000");
        StartTracker();
        _sdk.Post(() => Loglark.TrackEvent("refused"));

        // Long enough for repeated attempts, given pauses of 8 s and 12 s after the first
        // failures.
        _sdk.RunFor(TimeSpan.FromSeconds(30));

        Assert.Empty(Received.Batches());
        Assert.NotEmpty(Received.Requests(EventPath));
        Assert.All(Received.Requests(EventPath).Concat(Received.Requests("/collector/user-property")), r => Assert.Equal(401, r.Status));
        Assert.Equal(1, Loglark.QueuedEventsCount);
        Assert.True(Loglark.CollectingErrorsCounter > 0);
    }
}
