/*
 * Checks the static storage behind the tracker, which keeps one queue of events and one of user
 * properties in memory and copies them to the store. Each queue is split into numbered segments
 * under its own key, and a SEGMENTS entry lists the numbers in use. A change is written 500 ms
 * later, so tests push or remove, advance the clock and then read the store.
 * LoglarkStorage.Initialize loads what is stored, so it comes after any prepared data and before
 * the first push. StoredQueue gives a queue's records back as one object, in order.
 */
using System.Text.Json.Nodes;
using Hordekeep.Sdk.Tests.Support;
using System.Globalization;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.Sdk.Tests.Loglark;

public class LoglarkStorageTests
{
    /// <summary>
    /// Segment numbers start at 1, so a small queue lives entirely under this key.
    /// </summary>
    private const string FirstSegment = LoglarkStorage.kEventsDataStore + "/1";

    [Fact]
    public void ABurstInOneMillisecondGetsShortUniqueKeysInOrder()
    {
        using var h = new SdkHarness();
        LoglarkStorage.Initialize();
        var keys = Enumerable.Range(0, 2_500).Select(i => LoglarkStorage.PushEvent("1700", new EventData("e" + i, null, 1700))).ToList();

        Assert.Equal(new[] { "1700", "1700-0001", "1700-0002" }, keys.Take(3));
        Assert.Equal(2_500, keys.Distinct().Count());
        // The last of the 2,500 keys is 1700-2499, which is five characters longer than the base.
        Assert.True(keys.Max(k => k.Length) <= "1700".Length + 5);
        Assert.Equal(keys, LoglarkStorage.Events.Keys);
        // The suffix is padded to four digits and the bare 1700 sorts before its suffixed forms,
        // so text order equals push order.
        Assert.Equal(keys.Order(StringComparer.Ordinal), keys);
    }

    [Fact]
    public void InsertionOrderSurvivesRemovals()
    {
        using var h = new SdkHarness();
        LoglarkStorage.Initialize();
        for (var i = 0; i < 4; i++)
        {
            LoglarkStorage.PushUserProp("10" + i, "p" + i, i);
            LoglarkStorage.PushEvent("10" + i, new EventData("e" + i, null, 100 + i));
        }

        // What an upload of the two oldest records does; freed slots must not take the next records.
        LoglarkStorage.RemoveUserProps(new[] { "100", "101" });
        // A key that is not in the queue, like "gone", is ignored, so removing a record twice does
        // no harm.
        LoglarkStorage.RemoveEvents(new[] { "100", "101", "gone" });
        LoglarkStorage.PushUserProp("200", "coins", 1);
        LoglarkStorage.PushUserProp("201", "coins", 2);
        LoglarkStorage.PushEvent("200", new EventData("e4", null, 200));
        LoglarkStorage.PushEvent("201", new EventData("e5", null, 201));

        Assert.Equal(new[] { "p2", "p3", "coins", "coins" }, LoglarkStorage.UserProps.Values.Select(p => p.Name));
        // Both coins records stay, with the newer value 2 last. Order matters here because an
        // upload keeps one value per name and the later one wins.
        Assert.Equal(2, LoglarkStorage.SnapshotUserProps(10, long.MaxValue).Last().Value.Value!.GetValue<int>());
        Assert.Equal(new[] { "e2", "e3", "e4", "e5" }, LoglarkStorage.SnapshotEvents(10, long.MaxValue).Select(p => p.Value.Name));

        h.Advance(500);
        Assert.Equal(new[] { "102", "103", "200", "201" }, h.StoredQueue(LoglarkStorage.kEventsDataStore).Select(m => m.Key));
    }

    [Fact]
    public void EachPushWritesHalfASecondLaterAndTheLastWriteHoldsEverything()
    {
        using var h = new SdkHarness();
        LoglarkStorage.Initialize();
        var start = h.Time.GetUtcNow();
        var writeTimes = new List<long>();
        for (var i = 0; i < 20; i++)
        {
            // All pushes ask for the key "1", so the queue has to add suffixes; otherwise the
            // final count would be 1 and not 20.
            LoglarkStorage.PushEvent("1", new EventData("e", new JsonObject { ["i"] = i }, 1));
            h.Advance(5);
        }

        // Stepping one millisecond at a time and comparing the number of writes before and after
        // each step gives the exact time of every write.
        for (var t = 0; t < 1000; t++)
        {
            var n = h.Store.WritesTo(FirstSegment).Count();
            h.Advance(1);
            if (h.Store.WritesTo(FirstSegment).Count() > n)
            {
                writeTimes.Add(h.ElapsedMs(start));
            }
        }

        // The first write stores the burst so far; later ones only when a push changed the segment again.
        Assert.Equal(500L, writeTimes[0]);
        // Pushes ran from 0 to 95 ms and each has its own 500 ms delay, which gives 500 to 595.
        // Unlike the user property writes, a later push does not postpone an earlier one's write.
        Assert.All(writeTimes, t => Assert.InRange(t, 500L, 595L));
        Assert.Equal(20, JsonNode.Parse(h.Store.WritesTo(FirstSegment).Last())!.AsObject().Count);
        Assert.Equal("[1]", h.Stored(LoglarkStorage.kEventsDataStore + "/SEGMENTS"));
    }

    [Fact]
    public void AWriteStoresOnlyTheSegmentThatChanged()
    {
        using var h = new SdkHarness();
        LoglarkStorage.Initialize();
        for (var i = 0; i < 1_000; i++)
        {
            LoglarkStorage.PushEvent((5000 + i).ToString(CultureInfo.InvariantCulture), new EventData("bulk", new JsonObject { ["i"] = i }, 5000 + i));
        }

        h.Advance(500);
        // A segment takes 200 records, so 1,000 events fill exactly five and the next push has to
        // open a sixth.
        Assert.Equal("[1,2,3,4,5]", h.Stored(LoglarkStorage.kEventsDataStore + "/SEGMENTS"));
        h.Store.Writes.Clear();

        LoglarkStorage.PushEvent("9000", new EventData("one_more", null, 9000));
        h.Advance(500);
        // The full segments stay as they are: a new one starts, and the list of segments names it.
        Assert.Equal(new[] { Storage.GetKey(LoglarkStorage.kEventsDataStore + "/6"), Storage.GetKey(LoglarkStorage.kEventsDataStore + "/SEGMENTS") }, h.Store.Writes.Select(w => w.Key));
        Assert.Single(JsonNode.Parse(h.Store.Writes[0].Value)!.AsObject());
        h.Store.Writes.Clear();
        LoglarkStorage.PushEvent("9001", new EventData("and_another", null, 9001));
        h.Advance(500);
        // Segment 6 still has room and the list is unchanged, so this push costs one write,
        // holding events 9000 and 9001.
        Assert.Equal(2, JsonNode.Parse(Assert.Single(h.Store.Writes).Value)!.AsObject().Count);

        // An upload that took the oldest 250 empties the first segment and thins the second.
        h.Store.Writes.Clear();
        // ToList copies the keys first, because Take reads lazily from the very collection that
        // RemoveEvents is changing.
        LoglarkStorage.RemoveEvents(LoglarkStorage.Events.Keys.Take(250).ToList());
        h.Advance(500);
        Assert.False(h.Store.HasKey(Storage.GetKey(FirstSegment)));
        Assert.Equal("[2,3,4,5,6]", h.Stored(LoglarkStorage.kEventsDataStore + "/SEGMENTS"));
        // Of the 250 removed, 200 were all of segment 1, whose key is deleted rather than
        // rewritten, and 50 came from segment 2. Segments 3 to 6 are untouched and are not
        // written.
        Assert.Equal(new[] { Storage.GetKey(LoglarkStorage.kEventsDataStore + "/2"), Storage.GetKey(LoglarkStorage.kEventsDataStore + "/SEGMENTS") }, h.Store.Writes.Select(w => w.Key));
        // 1,002 events were pushed and 250 removed, which leaves 752.
        Assert.Equal(752, h.StoredQueue(LoglarkStorage.kEventsDataStore).Count);
    }

    [Fact]
    public void QueuesComeBackAfterARestartWithNullParams()
    {
        // The store is created outside both harnesses so that its content outlives the first one,
        // which stands for the restart.
        var store = new InMemoryKeyValueStore();
        using (var h = new SdkHarness(store: store))
        {
            LoglarkStorage.Initialize();
            LoglarkStorage.PushEvent("100", new EventData("no_params", null, 100));
            // The second event asks for a key already in use and carries another timestamp, which
            // shows that the suffix follows the requested key and the timestamp is stored
            // unchanged.
            LoglarkStorage.PushEvent("100", new EventData("with \"params\"", new JsonObject { ["level"] = 3, ["nested"] = new JsonArray(1, "x") }, 101));
            LoglarkStorage.PushUserProp("100", "coins", 12.5);
            h.Advance(500);
            // The exact text is pinned because a later start has to read it: absent parameters are
            // written as null, not left out, and quotes inside a name are escaped.
            Assert.Equal(
                """{"100":{"Name":"no_params","Params":null,"Timestamp":100},"100-0001":{"Name":"with \u0022params\u0022","Params":{"level":3,"nested":[1,"x"]},"Timestamp":101}}""",
                h.Stored(FirstSegment));
            Assert.Equal("""{"100":{"Name":"coins","Value":12.5}}""", h.Stored(LoglarkStorage.kUserPropsStore + "/1"));
        }

        using (var h = new SdkHarness(store: store))
        {
            LoglarkStorage.Initialize();
            Assert.Null(LoglarkStorage.Events["100"].Params);
            Assert.Equal(3, LoglarkStorage.Events["100-0001"].Params!["level"]!.GetValue<int>());
            Assert.Equal("with \"params\"", LoglarkStorage.Events["100-0001"].Name);
            Assert.Equal(101, LoglarkStorage.Events["100-0001"].Timestamp);
            Assert.Equal(12.5, LoglarkStorage.UserProps["100"].Value!.GetValue<double>());
            // Suffixes continue after the loaded records; starting again from the bare key would
            // overwrite an event that is still waiting for upload.
            Assert.Equal("100-0002", LoglarkStorage.PushEvent("100", new EventData("x", null, 1)));
        }
    }

    [Fact]
    public void AQueueStoredWholeByAnEarlierBuildLoadsInOrderAndMovesIntoSegments()
    {
        using var h = new SdkHarness();
        // Here the queue sits whole under its bare key, without segments. The three keys are equal
        // as numbers but differ as text, and sorting them as text would give c, b, a, so the
        // expected a, b, c shows that document order is kept.
        Storage.SetString(
            LoglarkStorage.kEventsDataStore,
            """{"100":{"Name":"a","Params":null,"Timestamp":100},"0100":{"Name":"b","Params":{"x":1},"Timestamp":100},"00100":{"Name":"c","Params":null,"Timestamp":100}}""");
        Storage.SetString(LoglarkStorage.kUserPropsStore, """{"7":{"Name":"coins","Value":3}}""");

        LoglarkStorage.Initialize();
        Assert.Equal(new[] { "a", "b", "c" }, LoglarkStorage.Events.Values.Select(e => e.Name));
        Assert.Equal("100-0001", LoglarkStorage.PushEvent("100", new EventData("d", null, 100)));
        h.Advance(500);

        Assert.False(h.Store.HasKey(Storage.GetKey(LoglarkStorage.kEventsDataStore)));
        // Nothing was pushed to the user properties, so loading alone is enough to have them moved
        // into segments and the bare key removed.
        Assert.False(h.Store.HasKey(Storage.GetKey(LoglarkStorage.kUserPropsStore)));
        Assert.Equal(new[] { "100", "0100", "00100", "100-0001" }, h.StoredQueue(LoglarkStorage.kEventsDataStore).Select(m => m.Key));
        Assert.Equal(3, h.StoredQueue(LoglarkStorage.kUserPropsStore)["7"]!["Value"]!.GetValue<int>());
    }

    [Fact]
    public void AFullQueueDropsTheOldestWithAWarningThatCountsThem()
    {
        using var h = new SdkHarness(queueMaxRecords: 5);
        LoglarkStorage.Initialize();
        for (var i = 0; i < 8; i++)
        {
            LoglarkStorage.PushEvent(i.ToString(CultureInfo.InvariantCulture), new EventData("e" + i, null, i));
        }

        // The limit applies at the push itself: with room for 5, events 0 to 2 are already gone
        // from memory before any time has passed.
        Assert.Equal(new[] { "e3", "e4", "e5", "e6", "e7" }, LoglarkStorage.Events.Values.Select(e => e.Name));
        h.Advance(500);
        // The three drops are reported by one message carrying the total, which the test looks for
        // after the delay.
        Assert.Contains(h.Log.Warnings, w => w.Contains("dropped the 3 oldest"));
        Assert.Equal(5, h.StoredQueue(LoglarkStorage.kEventsDataStore).Count);
        Assert.Equal(3, LoglarkStorage.DroppedEventsCount);
    }

    /// <summary>
    /// The cases are cut-off JSON, a name that is not text, parameters that are an array, a segment
    /// list with a non-number in it, a record without a name, and binary data. The backup belongs
    /// to the damaged key itself, so a bad segment list is kept under its own name plus /BACKUP.
    /// </summary>
    [Theory]
    [InlineData(LoglarkStorage.kEventsDataStore, "{\"1\":{\"Name\":\"a\"")]
    [InlineData(LoglarkStorage.kEventsDataStore, "{\"1\":{\"Name\":5,\"Params\":null,\"Timestamp\":1}}")]
    [InlineData(LoglarkStorage.kEventsDataStore, "{\"1\":{\"Name\":\"a\",\"Params\":[],\"Timestamp\":1}}")]
    [InlineData(LoglarkStorage.kEventsDataStore + "/SEGMENTS", "[1,\"x\"]")]
    [InlineData(LoglarkStorage.kUserPropsStore, "{\"1\":{\"Value\":1}}")]
    [InlineData(LoglarkStorage.kUserPropsStore, "\u0000\u0001binary")]
    public void ADamagedQueueIsMovedAsideAndTrackingGoesOn(string key, string damaged)
    {
        using var h = new SdkHarness();
        Storage.SetString(key, damaged);
        // The core comes first because the tracker refuses to start without it.
        h.InitializeVarnis();
        VarnisSdk.Loglark.Loglark.Initialize();

        Assert.True(VarnisSdk.Loglark.Loglark.IsInitialized);
        Assert.Equal(damaged, h.Stored(key + "/BACKUP"));
        Assert.Contains(h.Log.Errors, e => e.Contains(Storage.GetKey(key)));
        // With the network failing, no upload can take the new event out of the queue before the
        // check.
        h.Http.Responder = _ => FakeHttpHandler.Fail("offline");
        VarnisSdk.Loglark.Loglark.TrackEvent("after");
        Assert.Contains(LoglarkStorage.Events.Values, e => e.Name == "after");
    }
}
