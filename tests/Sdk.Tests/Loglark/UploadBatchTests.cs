/*
 * Checks what the event upload sends, keeps and drops when the collector accepts, refuses, fails
 * or stays silent. Started brings up Varnis and then the tracker; a test then installs a responder
 * that plays the collector, tracks events and advances fake time until upload cycles have run.
 * EventNames turns each recorded request back into its batch. Results are compared across the
 * requests sent, the queue in memory, the queue as stored and the log.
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
    /// Varnis is initialized before the tracker, and both while the harness's default responder
    /// still answers the geo request; tests swap the responder afterwards. The caller owns the
    /// returned harness and has to dispose it.
    /// </summary>
    private static SdkHarness Started(int batchMaxCount = 1_000, long batchMaxBytes = 1_000_000, IAdvertisingIdService? adId = null, long queueMaxBytes = 32_000_000)
    {
        var h = new SdkHarness(batchMaxCount: batchMaxCount, batchMaxBytes: batchMaxBytes, adId: adId, queueMaxBytes: queueMaxBytes);
        h.InitializeVarnis();
        Tracker.Initialize();
        h.Pump();
        return h;
    }

    /// <summary>
    /// Keeps the order of the request body. It needs a body with an "events" array, so responders
    /// check the path before calling it.
    /// </summary>
    private static List<string> EventNames(RecordedRequest request) =>
        JsonNode.Parse(request.Body!)!["events"]!.AsArray().Select(e => e!["event_name"]!.GetValue<string>()).ToList();

    [Fact]
    public void A413HalvesTheBatchAndTheQueueDrainsOldestFirst()
    {
        using var h = Started(batchMaxCount: 8);
        var accepted = new List<string>();
        h.Http.Respond(r =>
        {
            if (r.Path != LoglarkApi.EventsPath)
            {
                return FakeHttpHandler.Json("{}");
            }

            var names = EventNames(r);
            // Taking at most 3 events makes the halving visible: 8 and 4 are refused, 2 goes
            // through.
            if (names.Count > 3)
            {
                return FakeHttpHandler.Status(HttpStatusCode.RequestEntityTooLarge);
            }

            accepted.AddRange(names);
            return FakeHttpHandler.Json("{}");
        });

        var tracked = Enumerable.Range(0, 20).Select(i => "e" + i).ToList();
        foreach (var name in tracked)
        {
            Tracker.TrackEvent(name);
            h.Advance(1);
        }

        // The first cycle runs in this span and ends with its first accepted batch, so just e0 and
        // e1 have arrived. The other 18 events need at least nine more posts of two, hence the
        // longer wait below.
        h.Advance(4_000, stepMs: 10);
        Assert.Equal(new[] { 8, 4, 2 }, h.Http.To(LoglarkApi.EventsPath).Take(3).Select(r => EventNames(r).Count));
        Assert.Equal(new[] { "e0", "e1" }, accepted);

        h.Advance(45_000, stepMs: 10);
        Assert.Equal(tracked, accepted);
        Assert.Equal(0, Tracker.QueuedEventsCount);
        // After the first three posts the smaller size has to stick: going back to 4 or 8 would
        // bring another refusal.
        Assert.All(h.Http.To(LoglarkApi.EventsPath).Skip(3), r => Assert.True(EventNames(r).Count <= 2));
        Assert.Contains(h.Log.Warnings, w => w.Contains("sending at most 4"));
    }

    [Fact]
    public void ABatchStaysWithinItsByteBoundAndARecordTooLargeForAnyRequestIsDropped()
    {
        using var h = Started(batchMaxBytes: 400);
        // A batch holding "huge" is refused at whatever size, so even sending that record alone
        // cannot succeed.
        h.Http.Respond(r => r.Path == LoglarkApi.EventsPath && EventNames(r).Contains("huge")
            ? FakeHttpHandler.Status(HttpStatusCode.RequestEntityTooLarge)
            : FakeHttpHandler.Json("{}"));

        for (var i = 0; i < 12; i++)
        {
            Tracker.TrackEvent("small", new JsonObject { ["i"] = i });
        }

        // The blob alone is five times the 400-byte bound. The record has to end up in a request
        // of its own and be dropped there, or it would block "after" behind it.
        Tracker.TrackEvent("huge", new JsonObject { ["blob"] = new string('x', 2_000) });
        Tracker.TrackEvent("after");
        h.Advance(40_000, stepMs: 10);

        var posts = h.Http.To(LoglarkApi.EventsPath).Select(EventNames).ToList();
        Assert.All(posts.Where(p => !p.Contains("huge")), p => Assert.InRange(p.Count, 1, 6));
        // Requests without "huge" were all accepted, so a sum of 12 means that no small event was
        // lost or delivered twice.
        Assert.Equal(12, posts.Where(p => !p.Contains("huge")).Sum(p => p.Count(n => n == "small")));
        Assert.Contains(posts, p => p.SequenceEqual(new[] { "after" }));
        Assert.Equal(0, Tracker.QueuedEventsCount);
        Assert.Contains(h.Log.Warnings, w => w.Contains("refused the event \"huge\"") && w.Contains("too large") && w.Contains("dropped"));
    }

    /// <summary>Names the collector refuses with 400 (all of them with "*"), the names queued, and what must stay queued.</summary>
    public static TheoryData<string, string[], string[]> Refusals => new()
    {
        // One record the collector refuses among good ones: found by splitting, dropped, the rest delivered.
        { "bad", [.. Enumerable.Range(0, 20).Select(i => "g" + i).Take(5), "bad", .. Enumerable.Range(5, 15).Select(i => "g" + i)], [] },
        { "bad", ["bad", "g0", "bad", "g1"], [] },
        // Refused whole, with nothing taken: the fault may be the request's, so nothing is dropped.
        { "*", ["g0", "g1", "g2"], ["g0", "g1", "g2"] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABatchRefusedAsMalformedIsSplitUntilTheRefusedRecordsAreFound(string refused, string[] names, string[] staying)
    {
        using var h = Started();
        var accepted = new List<string>();
        h.Http.Respond(r =>
        {
            if (r.Path != LoglarkApi.EventsPath)
            {
                return FakeHttpHandler.Json("{}");
            }

            var batch = EventNames(r);
            // One bad record spoils the whole batch and the answer does not say which, so the
            // sender can find it only by sending smaller parts.
            if (refused == "*" || batch.Contains(refused))
            {
                return FakeHttpHandler.Status(HttpStatusCode.BadRequest);
            }

            accepted.AddRange(batch);
            return FakeHttpHandler.Json("{}");
        });

        foreach (var name in names)
        {
            Tracker.TrackEvent(name);
            h.Advance(1);
        }

        h.Advance(4_100, stepMs: 10);
        // Both sides are sorted, because splitting may deliver the parts in another order than
        // they were queued.
        Assert.Equal(names.Where(n => n != refused && !staying.Contains(n)).Order(), accepted.Order());
        // What stays must also keep its queue order: g0, g1, g2 for the "*" case, nothing for the
        // others.
        Assert.Equal(staying, LoglarkStorage.Events.Values.Select(e => e.Name));
        var drops = h.Log.Warnings.Where(w => w.Contains("refused the event") && w.Contains("dropped")).ToList();
        // One warning per dropped record: two for bad, g0, bad, g1, and none for "*", since no
        // event has that name.
        Assert.Equal(names.Count(n => n == refused), drops.Count);
        Assert.All(drops, w => Assert.Contains("\"bad\"", w));
    }

    [Fact]
    public void ARecordThatCouldNeverBeAcceptedIsDroppedEvenAlone()
    {
        using var h = Started();
        // Nothing is ever accepted here, which in the "*" case keeps the records queued. The empty
        // name makes the difference: such a record is dropped without a good one to compare it
        // with.
        h.Http.Respond(r => r.Path == LoglarkApi.EventsPath ? FakeHttpHandler.Status(HttpStatusCode.BadRequest) : FakeHttpHandler.Json("{}"));

        // As an older build could have queued it.
        LoglarkStorage.PushEvent("1", new EventData("", null, 1));
        // The record was pushed straight into storage because TrackEvent throws on an empty name.
        h.Advance(4_100, stepMs: 10);

        Assert.Equal(0, Tracker.QueuedEventsCount);
        Assert.Contains(h.Log.Warnings, w => w.Contains("refused the event \"\"") && w.Contains("dropped"));
    }

    /// <summary>
    /// The empty string stays empty when repeated; the second case builds a name of 257 characters,
    /// just too long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x", 257)]
    public void TrackEventRefusesANameTheCollectorWouldRefuse(string name, int repeat = 1)
    {
        using var h = Started();
        var eventName = string.Concat(Enumerable.Repeat(name, repeat));

        var e = Assert.Throws<ArgumentException>(() => Tracker.TrackEvent(eventName));

        Assert.Contains("event name", e.Message, StringComparison.Ordinal);
        Assert.Contains(h.Log.Errors, l => l.Contains("not tracked"));
        Assert.Equal(0, Tracker.QueuedEventsCount);
        // The refusal has to come before counting, or the counters would hold an event that was
        // never queued.
        Assert.DoesNotContain(eventName, VarnisSdk.Core.Varnis.UserProps.EventCounters.Keys);
        // The longest permitted name still passes, which pins the limit from the other side.
        Tracker.TrackEvent(new string('x', Tracker.MaxEventNameLength));
        Assert.Equal(1, Tracker.QueuedEventsCount);
    }

    [Fact]
    public void WhatTheCollectorTookIsGoneFromStorageBeforeAnythingElseIsSent()
    {
        using var h = Started();
        string? storedAtNextPost = null;
        h.Http.Respond(r =>
        {
            if (r.Path == LoglarkApi.EventsPath && EventNames(r).Contains("second"))
            {
                // Read inside the responder, this is what a restart would find if the process died
                // while the second post was under way.
                storedAtNextPost = h.StoredQueue(LoglarkStorage.kEventsDataStore).ToJsonString();
            }

            return FakeHttpHandler.Json("{}");
        });

        Tracker.TrackEvent("first");
        h.Advance(4_100, stepMs: 10);
        // The removal is written and saved with the answer, not half a second later: a kill now sends nothing twice.
        Assert.Equal(0, h.Store.UnsavedChanges);
        Assert.Equal("{}", h.StoredQueue(LoglarkStorage.kEventsDataStore).ToJsonString());

        Tracker.TrackEvent("second");
        h.Advance(4_100, stepMs: 10);
        // A null here would mean that the second post never happened and the next check had
        // nothing to examine.
        Assert.NotNull(storedAtNextPost);
        Assert.DoesNotContain("first", storedAtNextPost);
    }

    [Fact]
    public void AQueueFullByBytesDropsTheOldestAndTellsTheCollectorOnceItAnswers()
    {
        // The padding of 30 events is 3,000 characters without names or JSON, so a bound of 2,000
        // bytes must overflow.
        using var h = Started(queueMaxBytes: 2_000);
        var online = false;
        h.Http.Respond(r => online ? FakeHttpHandler.Json("{}") : FakeHttpHandler.Status(HttpStatusCode.ServiceUnavailable));

        // No time passes in this loop, so no upload cycle thins out the queue and only the byte
        // bound removes records.
        for (var i = 0; i < 30; i++)
        {
            Tracker.TrackEvent("e" + i, new JsonObject { ["pad"] = new string('p', 100) });
        }

        Assert.InRange(LoglarkStorage.QueuedBytes.Events, 1, 2_000);
        Assert.Equal("e29", LoglarkStorage.Events.Values.Last().Name);
        // How many events fit depends on their stored size, so the count is read instead of fixed.
        // If 10 were kept, the stored drop count would have to be "20".
        var kept = Tracker.QueuedEventsCount;
        h.Advance(1_000);
        Assert.Equal((30 - kept).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Stored(LoglarkStorage.kEventsDataStore + "/DROPPED"));
        Assert.Contains(h.Log.Warnings, w => w.Contains("queue is full"));

        online = true;
        h.Advance(40_000, stepMs: 10);
        // Single fails if the report appears in no request or in more than one, and requests
        // answered with 503 are searched too. The stored count returns to "0" once the report has
        // been delivered.
        var report = h.Http.To(LoglarkApi.EventsPath)
            .SelectMany(r => JsonNode.Parse(r.Body!)!["events"]!.AsArray())
            .Single(e => e!["event_name"]!.GetValue<string>() == Tracker.DroppedRecordsEvent)!;
        Assert.Equal(30 - kept, report["event_params"]!["events"]!.GetValue<long>());
        Assert.Equal("0", h.Stored(LoglarkStorage.kEventsDataStore + "/DROPPED"));
    }

    [Fact]
    public void UploadsThatKeepFailingWarnWithTheStatus()
    {
        using var h = Started();
        h.Http.Respond(r => r.Path == LoglarkApi.EventsPath ? FakeHttpHandler.Status(HttpStatusCode.ServiceUnavailable) : FakeHttpHandler.Json("{}"));
        Tracker.TrackEvent("stuck");
        // Failures in the first 8 seconds are logged as information only; a warning is due when
        // they go on for much longer.
        h.Advance(8_000, stepMs: 10);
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
        h.Advance(4_000);
        Tracker.TrackEvent("last_words");
        Tracker.SetUserProperty("coins", 7);

        // Run moves no fake time, so the regular cycle cannot send the event and the upload has to
        // come from this call. True means that the queue was emptied.
        Assert.True(h.Run(() => Varnis.FlushAndUpload(TimeSpan.FromSeconds(2))));
        Assert.Equal(0, Tracker.QueuedEventsCount + Tracker.QueuedUserPropsCount);
        Assert.Equal(new[] { "last_words" }, EventNames(h.Http.To(LoglarkApi.EventsPath).Last()));
        Assert.Empty(h.StoredQueue(LoglarkStorage.kEventsDataStore));
        Assert.True(h.Store.SaveCount >= 2);

        // A collector that never answers holds the exit up no longer than the time-out, and nothing is lost.
        var never = new TaskCompletionSource<HttpResponseMessage>();
        h.Http.Responder = _ => never.Task;
        Tracker.TrackEvent("unanswered");
        var exit = Varnis.FlushAndUpload(TimeSpan.FromSeconds(2));
        // One millisecond short of the 2,000 the task must still wait; 2 ms more take it past the
        // limit. The harness's request time-out is 5,000 ms, so it is the exit's own limit that
        // ends the wait.
        h.Advance(1_999);
        Assert.False(exit.IsCompleted);
        h.Advance(2);
        Assert.True(exit.IsCompletedSuccessfully);
        Assert.False(h.Run(() => exit));
        // The event without an answer is still stored, so a later run can send it.
        Assert.Equal("unanswered", Assert.Single(h.StoredQueue(LoglarkStorage.kEventsDataStore)).Value!["Name"]!.GetValue<string>());
    }

    [Fact]
    public void AtExitACycleInFlightIsWaitedForAndItsRecordsAreNotSentTwice()
    {
        using var h = Started();
        h.Advance(4_000);
        var inFlight = new TaskCompletionSource<HttpResponseMessage>();
        // The handler records a request before asking the responder, so the first event post sees
        // a count of 1 and is held back; later posts are answered at once.
        h.Http.Responder = r => r.Path == LoglarkApi.EventsPath && h.Http.To(LoglarkApi.EventsPath).Count() == 1
            ? inFlight.Task
            : Task.FromResult(FakeHttpHandler.Json("{}"));
        Tracker.TrackEvent("in_the_cycle");
        h.Advance(4_000);
        Assert.Single(h.Http.To(LoglarkApi.EventsPath));
        // Tracked while the first batch is already on its way, so it can travel only in a second
        // request.
        Tracker.TrackEvent("after_the_cycle");

        var exit = Varnis.FlushAndUpload(TimeSpan.FromSeconds(2));
        // With 100 of the 2,000 ms gone there is still one post: the exit waits for the open
        // request instead of sending its events again.
        h.Advance(100);
        Assert.Single(h.Http.To(LoglarkApi.EventsPath));
        FakeHttpHandler.Answer(inFlight, "{}");
        h.PumpUntil(() => exit.IsCompleted);

        Assert.True(h.Run(() => exit));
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
        for (var i = 0; i < 5; i++)
        {
            Tracker.TrackEvent("tick");
            h.Advance(4_000, stepMs: 10);
        }

        // At least five posts show that the service had several chances to fail, so a single log
        // line is not just the result of a single cycle.
        Assert.True(h.Http.To(LoglarkApi.EventsPath).Count() >= 5);
        Assert.Single(h.Log.Infos, i => i.Contains("Advertising id service is not available"));
    }

    private sealed class NoAdId : IAdvertisingIdService
    {
        public string GetAdvertisingId() => throw new InvalidOperationException("Advertising id service is not available");
    }
}
