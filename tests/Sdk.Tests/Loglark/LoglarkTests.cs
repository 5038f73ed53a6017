/*
 * Checks the event tracker from the public calls down to the HTTP requests and the stored queues.
 * After the core and then the tracker are initialized, a loop sends the queued events and user
 * properties in separate requests, removes what was accepted, and pauses 4 seconds, or longer
 * after failures. Started performs that setup, and tests then track, advance the fake clock and
 * inspect requests, queue counts and the log. Since time moves only by h.Advance, cycles fall on
 * exact milliseconds.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordekeep.Sdk.Tests.Support;
using System.Globalization;
using VarnisSdk.Core;
using VarnisSdk.Loglark;
using Tracker = VarnisSdk.Loglark.Loglark;

namespace Hordekeep.Sdk.Tests.Loglark;

public class LoglarkTests
{
    /// <summary>
    /// The hook runs before initialization, so a responder set in it also answers the geo lookup
    /// and the first upload cycle; one set after Started misses both. The caller owns the returned
    /// harness and must dispose of it.
    /// </summary>
    private static SdkHarness Started(Action<SdkHarness>? before = null)
    {
        var h = new SdkHarness();
        before?.Invoke(h);
        h.InitializeVarnis();
        Tracker.Initialize();
        h.Pump();
        return h;
    }

    [Fact]
    public void WithoutTheCoreTheTrackerRefusesToStartAndTrackingFails()
    {
        using var h = new SdkHarness();
        // Starting without the core only logs an error, while the tracking calls below throw, so a
        // caller cannot lose events silently.
        Tracker.Initialize();
        Assert.Contains("Loglark require VarnisSdk initialization", h.Log.Errors);
        Assert.Throws<InvalidOperationException>(() => Tracker.TrackEvent("x"));
        Assert.Throws<InvalidOperationException>(() => Tracker.SetUserProperty("p", 1));
        Assert.False(Varnis.UserProps.IsLoaded);
        Assert.Equal(0, Tracker.QueuedEventsCount);
    }

    [Fact]
    public void FailingUploadsBackOffUpToTwentyFourSecondsAndASuccessResetsToFour()
    {
        var cycles = new List<long>();
        var failing = true;
        DateTimeOffset start = default;
        using var h = Started(h =>
        {
            start = h.Time.GetUtcNow();
            h.Http.Responder = r =>
            {
                // The geo lookup made during initialization is answered here and kept out of the
                // list, which then holds collector requests only.
                if (r.Path == "/json")
                {
                    return Task.FromResult(FakeHttpHandler.Json("{}"));
                }

                cycles.Add(h.ElapsedMs(start));
                return Task.FromResult(failing ? FakeHttpHandler.Status(HttpStatusCode.ServiceUnavailable) : FakeHttpHandler.Status(HttpStatusCode.NoContent));
            };
        });

        Tracker.TrackEvent("offline_event");
        h.Advance(128_000, stepMs: 10);
        // The gaps are 8, 12, 16, 20 and then 24 seconds: 4 seconds times one more than the failed
        // cycles in a row, capped at 24. Distinct merges requests sent within the same cycle.
        Assert.Equal(new long[] { 0, 8_000, 20_000, 36_000, 56_000, 80_000, 104_000, 128_000 }, cycles.Distinct());
        // The two records are the tracked event and the session property queued at startup;
        // failures remove neither.
        Assert.Equal(2, Tracker.QueuedEventsCount + Tracker.QueuedUserPropsCount);

        failing = false;
        h.Advance(24_000 + 8_000, stepMs: 10);
        // The last failure was at 128 s, so the pause of 24 s already running must end before the
        // first success at 152 s.
        Assert.Equal(new long[] { 152_000 }, cycles.Distinct().Where(t => t > 128_000));
        Assert.Equal(0, Tracker.QueuedEventsCount);
        Assert.Equal(0, Tracker.QueuedUserPropsCount);
        Assert.Equal(0, Tracker.CollectingErrorsCounter);

        Tracker.TrackEvent("online_event");
        h.Advance(4_000, stepMs: 10);
        // After the success, cycles run at 156 and 160 s without sending anything. The new event
        // is tracked at 160 s and leaves 4 s later, which shows that the pause is back to its
        // shortest.
        Assert.Equal(164_000, cycles.Last());
        Assert.Equal(0, Tracker.QueuedEventsCount);
    }

    [Fact]
    public void AnUploadRemovesExactlyWhatItCarried()
    {
        var pending = new TaskCompletionSource<HttpResponseMessage>();
        using var h = Started();
        // Only the event request is held open, so the test can track more events while that upload
        // is still waiting for its answer.
        h.Http.Responder = r => r.Path == "/collector/event" ? pending.Task : Task.FromResult(FakeHttpHandler.Json("{}"));

        Tracker.TrackEvent("first");
        h.Advance(4_000);
        Assert.Single(h.Http.To("/collector/event"));
        Tracker.TrackEvent("during_upload");
        Tracker.TrackEvent("during_upload");

        FakeHttpHandler.Answer(pending, "{}");
        // Only "first" was in the request. Clearing the whole queue on success would lose the two
        // events tracked in the meantime.
        h.PumpUntil(() => Tracker.QueuedEventsCount == 2);
        Assert.Equal(new[] { "during_upload", "during_upload" }, LoglarkStorage.Events.Values.Select(e => e.Name));

        h.Http.Respond(_ => FakeHttpHandler.Json("{}"));
        h.Advance(4_000);
        Assert.Equal(0, Tracker.QueuedEventsCount);
        var second = JsonNode.Parse(h.Http.To("/collector/event").Last().Body!)!;
        // Events with the same name are not merged, unlike user properties, so both are sent.
        Assert.Equal(2, second["events"]!.AsArray().Count);
    }

    [Fact]
    public void WhatIsTrackedAndWhatAnUploadRemovedIsSavedWithinASecondWithoutAnyOtherSave()
    {
        // The collector is down: what is tracked must sit on disk, not only in the store's memory.
        using var h = Started(h => h.Http.Responder = r => Task.FromResult(r.Path == "/collector/event"
            ? FakeHttpHandler.Status(HttpStatusCode.ServiceUnavailable) : FakeHttpHandler.Json("{}")));
        h.Advance(100);
        Tracker.TrackEvent("level_started", new JsonObject { ["level_id"] = 3 });
        Tracker.SetUserProperty("coins", 40);
        h.Advance(1_000);
        // Zero means that the store itself was saved after the delayed writes; writing the values
        // alone would leave changes counted here.
        Assert.Equal(0, h.Store.UnsavedChanges);
        Assert.Contains(h.StoredQueue(LoglarkStorage.kEventsDataStore), m => m.Value!["Name"]!.GetValue<string>() == "level_started");

        // Once the collector takes the event, its removal is saved too, so a restart does not send it twice.
        h.Http.Respond(_ => FakeHttpHandler.Json("{}"));
        h.PumpUntil(() => Tracker.QueuedEventsCount == 0, 1);
        // Thirty seconds is longer than the longest pause of 24, so the upload, the removal and
        // its delayed save have all come due, however many cycles had failed.
        h.Advance(30_000, stepMs: 10);
        Assert.Equal(0, Tracker.QueuedEventsCount);
        Assert.Equal(0, h.Store.UnsavedChanges);
        Assert.Empty(h.StoredQueue(LoglarkStorage.kEventsDataStore));
    }

    [Fact]
    public void BatchesCarryTheDeviceArgsHeadersAndEveryRecord()
    {
        // The failing geo lookup leaves the city and country unknown, which the null checks
        // further down rely on.
        using var h = Started(h => h.Http.Respond(r => r.Path == "/json" ? FakeHttpHandler.Status(HttpStatusCode.BadGateway) : FakeHttpHandler.Json("{}")));
        var session = JsonNode.Parse(h.Http.To("/collector/user-property").Single().Body!)!["user_properties"]!;
        Assert.Equal(h.Time.GetUtcNow().ToUnixTimeMilliseconds(), session["__last_session__"]!.GetValue<long>());
        // The session upload has been checked, so clearing the list lets Single below refer to the
        // next cycle alone.
        h.Http.Requests.Clear();
        h.Http.Respond(_ => FakeHttpHandler.Status(HttpStatusCode.NoContent));

        Tracker.TrackEvent("no_params");
        Tracker.TrackEvent("with_params", new JsonObject { ["level"] = 12, ["ratio"] = 0.25, ["ok"] = true, ["tags"] = new JsonArray("a") });
        for (var i = 0; i < 500; i++)
        {
            Tracker.TrackEvent("bulk");
        }

        // Two values for one name collapse into the later one in the upload, so 45 is expected and
        // 30 is never sent.
        Tracker.SetUserProperty("coins", 30);
        Tracker.SetUserProperty("coins", 45);
        h.Advance(4_000);

        var events = h.Http.To("/collector/event").Single();
        Assert.Equal(SdkHarness.CollectorUrl + "/collector/event", events.Url);
        Assert.Contains(new KeyValuePair<string, string>("Authorization", "Bearer " + SdkHarness.Key), events.Headers);
        Assert.Contains(new KeyValuePair<string, string>("Accept", "application/json"), events.Headers);
        Assert.Contains(new KeyValuePair<string, string>("Content-Type", "application/json"), events.Headers);
        var body = JsonNode.Parse(events.Body!)!.AsObject();
        var idfm = Varnis.DeviceProps.GetIDFM();
        Assert.Equal(new[] { "platform", "idfa", "idfv", "idfm", "appsflyer_uid", "app_version", "os_version", "events" }, body.Select(p => p.Key));
        // The events are left out so that the remaining fields can be compared as one text.
        // DeepClone is needed because a JSON node can have only one parent and these still belong
        // to the body.
        Assert.Equal($$"""{"platform":"android","idfa":"ad-id-1","idfv":"device-uid-1","idfm":"{{idfm}}","appsflyer_uid":"","app_version":"1.4.2","os_version":"11"}""",
            new JsonObject(body.Where(p => p.Key != "events").Select(p => KeyValuePair.Create(p.Key, p.Value?.DeepClone()))).ToJsonString());
        var list = body["events"]!.AsArray();
        Assert.Equal(502, list.Count);
        // The cycle ran 4 seconds after tracking, so going back 4,000 ms gives the time of the
        // call: events carry when they were tracked, not when they were sent.
        var now = h.Time.GetUtcNow().AddMilliseconds(-4_000).ToUnixTimeMilliseconds();
        var first = list.Single(e => e!["event_name"]!.GetValue<string>() == "no_params")!;
        Assert.Equal(JsonValueKind.Null, first["event_params"]?.GetValueKind() ?? JsonValueKind.Null);
        // A JSON null and a missing field both read as null in the line above; this check proves
        // that the field is present.
        Assert.True(first.AsObject().ContainsKey("event_params"));
        Assert.Equal(now, first["event_time_ms"]!.GetValue<long>());
        var withParams = list.Single(e => e!["event_name"]!.GetValue<string>() == "with_params")!;
        Assert.Equal("""{"level":12,"ratio":0.25,"ok":true,"tags":["a"]}""", withParams["event_params"]!.ToJsonString());

        var props = JsonNode.Parse(h.Http.To("/collector/user-property").Single().Body!)!.AsObject();
        Assert.Equal(new[] { "platform", "idfa", "idfv", "idfm", "appsflyer_uid", "user_properties" }, props.Select(p => p.Key));
        var userProperties = props["user_properties"]!.AsObject();
        Assert.Equal(
            new[] { "coins", "__app_version__", "__device_type__", "__device_vendor__", "__device_country__", "__device_locale__", "__os_version__", "__geo_city__", "__geo_country__" },
            userProperties.Select(p => p.Key));
        Assert.Equal(45, userProperties["coins"]!.GetValue<int>());
        // The key list above includes both geo names, so they are sent with a null value rather
        // than left out.
        Assert.Null(userProperties["__geo_city__"]);
        Assert.Null(userProperties["__geo_country__"]);
        Assert.Equal("phone", userProperties["__device_type__"]!.GetValue<string>());
        Assert.Equal(0, Tracker.QueuedEventsCount);
        Assert.Equal(0, Tracker.QueuedUserPropsCount);
        // 2 single events and 500 bulk ones make 502, and an upload does not lower these counters.
        Assert.Equal(502, Varnis.UserProps.EventCounters.Values.Sum());
    }

    /// <summary>
    /// An empty answer or a JSON object with a success status is accepted. Other text, an array, or
    /// an error status even with a valid object leaves the event queued for another try and counts
    /// one error.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NoContent, "", true)]
    [InlineData(HttpStatusCode.OK, "{\"accepted\":3}", true)]
    [InlineData(HttpStatusCode.OK, "OK", false)]
    [InlineData(HttpStatusCode.OK, "[]", false)]
    [InlineData(HttpStatusCode.BadRequest, "{}", false)]
    public void AnAnswerCountsAsSuccessOnlyWhenEmptyOrAnObject(HttpStatusCode status, string body, bool accepted)
    {
        using var h = Started();
        h.Http.Respond(_ => FakeHttpHandler.Json(body, status));
        Tracker.TrackEvent("e");
        h.Advance(4_000);
        Assert.Equal(accepted ? 0 : 1, Tracker.QueuedEventsCount);
        Assert.Equal(accepted ? 0 : 1, Tracker.CollectingErrorsCounter);
        if (!accepted)
        {
            Assert.NotEmpty(h.Log.Infos);
        }
    }

    [Fact]
    public void TwoEventsInOneMillisecondAreBothQueued()
    {
        using var h = Started();
        h.Http.Responder = _ => FakeHttpHandler.Fail("offline");
        Tracker.TrackEvent("a");
        Tracker.TrackEvent("b");
        // The fake clock has not moved since the two calls, so this timestamp is the key that both
        // events asked for; the second one gets the suffix.
        var key = Tracker.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        Assert.Equal(new[] { key, key + "-0001" }, LoglarkStorage.Events.Keys);
        Assert.Equal(1, Varnis.UserProps.EventCounters["a"]);
    }

    [Fact]
    public void AReservedDeviceNameIsRefusedAndUploadsGoOn()
    {
        using var h = Started();
        h.Advance(10);
        Tracker.SetUserProperty("__device_type__", "tablet");
        Assert.Contains(h.Log.Errors, e => e.Contains("__device_type__") && e.Contains("reserved"));
        // A count of 0 relies on the startup upload having already taken the session property, and
        // on the refused value never entering the queue.
        Assert.Equal(0, Tracker.QueuedUserPropsCount);
        Assert.False(Varnis.UserProps.UserProperties.ContainsKey("__device_type__"));

        // The same word without the underscores is an ordinary name and is uploaded as usual.
        Tracker.SetUserProperty("device_type", "tablet");
        h.Advance(4_000);
        Assert.Equal(0, Tracker.QueuedUserPropsCount);
        Assert.Equal(0, Tracker.CollectingErrorsCounter);
    }

    [Fact]
    public void AnEmptyCycleSendsNothingAndCountsAsGood()
    {
        using var h = Started();
        h.Http.Requests.Clear();
        // Twelve seconds cover three pauses of 4 s; with empty queues those cycles make no request
        // and do not raise the error count.
        h.Advance(12_000, stepMs: 10);
        Assert.Empty(h.Http.Requests);
        Assert.Equal(0, Tracker.CollectingErrorsCounter);
    }

    [Fact]
    public void StoppingEndsTheLoopAfterItsPause()
    {
        using var h = Started();
        Tracker.StopDataCollecting();
        Tracker.TrackEvent("late");
        h.Advance(20_000, stepMs: 10);
        // Tracking still queues after the stop, and 20 s would have been enough for several normal
        // cycles, so the remaining event shows that no further upload ran.
        Assert.Equal(1, Tracker.QueuedEventsCount);
    }

    [Fact]
    public void TheSdkKeyNeverReachesTheLog()
    {
        using var h = new SdkHarness();
        // The failure text repeats every header value, including the Authorization header with the
        // key, so any code that logs the message unchanged would reveal it.
        h.Http.Responder = r => FakeHttpHandler.Fail("refused request with " + string.Join(";", r.Headers.Select(x => x.Value)));
        h.InitializeVarnis();
        VarnisSdk.Tuner.Tuner.Initialize();
        Assert.ThrowsAny<Exception>(() => h.Run(() => VarnisSdk.Tuner.Tuner.FetchConfig(3600)));
        Tracker.Initialize();
        Tracker.TrackEvent("e");
        h.Advance(12_000, stepMs: 10);

        // This shows that the failure text did reach the log; without it, the next check would
        // also pass on an empty log.
        Assert.Contains(h.Log.Lines, l => l.Message.Contains("refused request"));
        Assert.DoesNotContain(h.Log.Lines, l => l.Message.Contains(SdkHarness.Key));
    }
}
