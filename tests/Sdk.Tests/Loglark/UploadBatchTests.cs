/*
 * Drives the Loglark uploader against a fake collector and checks how queued events are split into
 * requests, retried, dropped and flushed at exit. Each test builds a started harness, sets a
 * responder that plays the collector, tracks events and then moves fake time, because the upload
 * cycles run on the harness's clock. Results are read back from the recorded requests, the
 * recorded log lines and the stored queue. The tracker is reached through static members, so a
 * test must initialise through its own harness and dispose of it at the end.
 */
using System.Net;
using System.Text.Json.Nodes;
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;
using VarnisSdk.Loglark;
using Tracker = VarnisSdk.Loglark.Loglark;

namespace Hordekeep.Sdk.Tests.Loglark;

public class UploadBatchTests
{
    /// <summary>
    /// Initialises the SDK core before the tracker, then pumps so that work posted by the tracker's
    /// start has run before the test goes on. The caller owns the harness and must dispose of it,
    /// which resets the static services.
    /// </summary>
    private static SdkHarness Started(int batchMaxCount = 1_000, long batchMaxBytes = 1_000_000, IAdvertisingIdService? adId = null)
    {
        var h = new SdkHarness(batchMaxCount: batchMaxCount, batchMaxBytes: batchMaxBytes, adId: adId);
        h.InitializeVarnis();
        Tracker.Initialize();
        h.Pump();
        return h;
    }

    /// <summary>
    /// Reads the names from the JSON body in the order they were sent. It throws when the body is
    /// missing or has no "events" array, so callers filter on the events path first.
    /// </summary>
    private static List<string> EventNames(RecordedRequest request) =>
        JsonNode.Parse(request.Body!)!["events"]!.AsArray().Select(e => e!["event_name"]!.GetValue<string>()).ToList();

    [Fact]
    public void A413HalvesTheBatchAndTheQueueDrainsOldestFirst()
    {
        // The bound of 8 is the starting batch size, and the collector below takes at most 3
        // events, so 8 and 4 are refused and 2 is the first size that passes.
        using var h = Started(batchMaxCount: 8);
        var accepted = new List<string>();
        h.Http.Respond(r =>
        {
            if (r.Path != LoglarkApi.EventsPath)
            {
                return FakeHttpHandler.Json("{}");
            }

            var names = EventNames(r);
            if (names.Count > 3)
            {
                return FakeHttpHandler.Status(HttpStatusCode.RequestEntityTooLarge);
            }

            // Only names from accepted requests are kept, so a batch refused with 413 leaves no
            // trace here and must be sent again to be counted.
            accepted.AddRange(names);
            return FakeHttpHandler.Json("{}");
        });

        var tracked = Enumerable.Range(0, 20).Select(i => "e" + i).ToList();
        foreach (var name in tracked)
        {
            Tracker.TrackEvent(name);
            // The clock moves between events, so the 20 events are spread over 20 ms of fake time.
            h.Advance(1);
        }

        // Long enough for the two refusals and the first accepted upload, but not for a second
        // accepted one, which is why just e0 and e1 are expected below.
        h.Advance(4_000, stepMs: 10);
        Assert.Equal(new[] { 8, 4, 2 }, h.Http.To(LoglarkApi.EventsPath).Take(3).Select(r => EventNames(r).Count));
        Assert.Equal(new[] { "e0", "e1" }, accepted);

        h.Advance(45_000, stepMs: 10);
        // Equality with the tracked list checks order, loss and duplicates at once.
        Assert.Equal(tracked, accepted);
        Assert.Equal(0, Tracker.QueuedEventsCount);
        // After the three requests of 8, 4 and 2 the smaller size has to stick; growing back to 4
        // would only earn another 413.
        Assert.All(h.Http.To(LoglarkApi.EventsPath).Skip(3), r => Assert.True(EventNames(r).Count <= 2));
        // The first halving, from 8 to 4, is the one this warning reports.
        Assert.Contains(h.Log.Warnings, w => w.Contains("sending at most 4"));
    }

    [Fact]
    public void ABatchStaysWithinItsByteBoundAndARecordTooLargeForAnyRequestIsDropped()
    {
        using var h = Started(batchMaxBytes: 400);
        // The collector refuses a request only when the large record is in it, so the small
        // records must get through however they were grouped before.
        h.Http.Respond(r => r.Path == LoglarkApi.EventsPath && EventNames(r).Contains("huge")
            ? FakeHttpHandler.Status(HttpStatusCode.RequestEntityTooLarge)
            : FakeHttpHandler.Json("{}"));

        for (var i = 0; i < 12; i++)
        {
            Tracker.TrackEvent("small", new JsonObject { ["i"] = i });
        }

        // The blob's 2,000 characters exceed the 400-byte bound on their own, so no split can make
        // this record fit.
        Tracker.TrackEvent("huge", new JsonObject { ["blob"] = new string('x', 2_000) });
        Tracker.TrackEvent("after");
        h.Advance(40_000, stepMs: 10);

        var posts = h.Http.To(LoglarkApi.EventsPath).Select(EventNames).ToList();
        // Requests holding the large record are left out, since that record breaks the bound even
        // when it is alone.
        Assert.All(posts.Where(p => !p.Contains("huge")), p => Assert.InRange(p.Count, 1, 6));
        // A small record refused together with the large one is sent again, so the sum over the
        // other requests must be exactly 12: none lost and none repeated.
        Assert.Equal(12, posts.Where(p => !p.Contains("huge")).Sum(p => p.Count(n => n == "small")));
        // The record behind the dropped one still goes out, which shows that the large record does
        // not block the queue.
        Assert.Contains(posts, p => p.SequenceEqual(new[] { "after" }));
        Assert.Equal(0, Tracker.QueuedEventsCount);
        Assert.Contains(h.Log.Warnings, w => w.Contains("single event record") && w.Contains("dropped"));
    }

    [Fact]
    public void UploadsThatKeepFailingWarnWithTheStatus()
    {
        using var h = Started();
        h.Http.Respond(r => r.Path == LoglarkApi.EventsPath ? FakeHttpHandler.Status(HttpStatusCode.ServiceUnavailable) : FakeHttpHandler.Json("{}"));
        Tracker.TrackEvent("stuck");
        h.Advance(8_000, stepMs: 10);
        // After 8 seconds of failures the status is logged as information only; the warning is due
        // only when the failures last, as the next 40 seconds show.
        Assert.DoesNotContain(h.Log.Warnings, w => w.Contains("503"));
        Assert.Contains(h.Log.Infos, i => i.Contains("status 503"));

        h.Advance(40_000, stepMs: 10);
        Assert.Contains(h.Log.Warnings, w => w.Contains("status 503") && w.Contains("event"));
    }

    [Fact]
    public void AtExitTheQueueGetsOneLastUploadWithinItsTimeOut()
    {
        using var h = Started();
        h.Http.Respond(_ => FakeHttpHandler.Json("{}"));
        // Lets the work of the start-up run out first, so that the records tracked next are what
        // the exit upload has to send.
        h.Advance(4_000);
        Tracker.TrackEvent("last_words");
        Tracker.SetUserProperty("coins", 7);

        // Run does not move fake time, so this passes only if the final upload completes without
        // waiting for a timer.
        Assert.True(h.Run(() => Varnis.FlushAndUpload(TimeSpan.FromSeconds(2))));
        // Both counts are added, so the user property has to leave along with the event.
        Assert.Equal(0, Tracker.QueuedEventsCount + Tracker.QueuedUserPropsCount);
        Assert.Equal(new[] { "last_words" }, EventNames(h.Http.To(LoglarkApi.EventsPath).Last()));
        Assert.Empty(h.StoredQueue(LoglarkStorage.kEventsDataStore));
        Assert.True(h.Store.SaveCount >= 2);

        // A collector that never answers holds the exit up no longer than the time-out, and nothing is lost.
        var never = new TaskCompletionSource<HttpResponseMessage>();
        h.Http.Responder = _ => never.Task;
        Tracker.TrackEvent("unanswered");
        var exit = Varnis.FlushAndUpload(TimeSpan.FromSeconds(2));
        // Stops 1 ms short of the 2-second limit, where the exit must still be waiting; the next 2
        // ms carry it past the limit to 2,001 ms.
        h.Advance(1_999);
        Assert.False(exit.IsCompleted);
        h.Advance(2);
        Assert.True(exit.IsCompletedSuccessfully);
        // False reports that the upload did not finish, and the event is then still found in the
        // stored queue.
        Assert.False(h.Run(() => exit));
        Assert.Equal("unanswered", Assert.Single(h.StoredQueue(LoglarkStorage.kEventsDataStore)).Value!["Name"]!.GetValue<string>());
    }

    [Fact]
    public void AtExitACycleInFlightIsWaitedForAndItsRecordsAreNotSentTwice()
    {
        using var h = Started();
        h.Advance(4_000);
        var inFlight = new TaskCompletionSource<HttpResponseMessage>();
        // The handler records a request before it asks the responder, so the count is already 1
        // during the first events request. That one is held back, and later ones are answered at
        // once.
        h.Http.Responder = r => r.Path == LoglarkApi.EventsPath && h.Http.To(LoglarkApi.EventsPath).Count() == 1
            ? inFlight.Task
            : Task.FromResult(FakeHttpHandler.Json("{}"));
        Tracker.TrackEvent("in_the_cycle");
        h.Advance(4_000);
        Assert.Single(h.Http.To(LoglarkApi.EventsPath));
        Tracker.TrackEvent("after_the_cycle");

        var exit = Varnis.FlushAndUpload(TimeSpan.FromSeconds(2));
        h.Advance(100);
        // The exit has begun, but no second request may start while the first is unanswered, or
        // the event in flight could be sent again.
        Assert.Single(h.Http.To(LoglarkApi.EventsPath));
        FakeHttpHandler.Answer(inFlight, "{}");
        // The answer travels through the HTTP client, whose continuation may arrive from another
        // thread, so one pump might come too early.
        h.PumpUntil(() => exit.IsCompleted);

        Assert.True(h.Run(() => exit));
        // Two requests with one event each show that the exit sent only what the running cycle did
        // not already hold.
        Assert.Equal(
            new[] { "in_the_cycle", "after_the_cycle" },
            h.Http.To(LoglarkApi.EventsPath).Select(r => string.Join(",", EventNames(r))));
        Assert.False(Tracker.IsCollecting);
    }

    [Fact]
    public void AMissingAdvertisingIdServiceIsLoggedOncePerRun()
    {
        using var h = Started(adId: new NoAdId());
        h.Http.Respond(_ => FakeHttpHandler.Json("{}"));
        // Five rounds of an event and 4 seconds give at least five uploads, so a message logged
        // per upload would show up more than once.
        for (var i = 0; i < 5; i++)
        {
            Tracker.TrackEvent("tick");
            h.Advance(4_000, stepMs: 10);
        }

        Assert.True(h.Http.To(LoglarkApi.EventsPath).Count() >= 5);
        Assert.Single(h.Log.Infos, i => i.Contains("Advertising id service is not available"));
    }

    private sealed class NoAdId : IAdvertisingIdService
    {
        /// <summary>
        /// Throws the text that the test searches for, so the SDK has to catch the exception and
        /// pass its message to the log.
        /// </summary>
        public string GetAdvertisingId() => throw new InvalidOperationException("Advertising id service is not available");
    }
}
