using System.Text.Json.Nodes;
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;
using VarnisSdk.Loglark;

namespace Hordekeep.Sdk.Tests.Loglark;

public class LoglarkStorageTests
{
    [Fact]
    public void TakenKeysGetLeadingZerosAndRemovalIgnoresAbsentKeys()
    {
        using var h = new SdkHarness();
        LoglarkStorage.Initialize();
        var keys = Enumerable.Range(0, 3).Select(i => LoglarkStorage.PushEvent("1700", new EventData("e" + i, null, 1700))).ToList();
        Assert.Equal(new[] { "1700", "01700", "001700" }, keys);

        h.Advance(500);
        var before = h.Store.WritesTo(LoglarkStorage.kEventsDataStore).Count();
        LoglarkStorage.RemoveEvents(new[] { "01700", "gone", "001700" });
        h.Advance(500);
        Assert.Equal(new[] { "1700" }, LoglarkStorage.Events.Keys);
        Assert.Equal(before + 1, h.Store.WritesTo(LoglarkStorage.kEventsDataStore).Count());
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
            LoglarkStorage.PushEvent("1", new EventData("e", new JsonObject { ["i"] = i }, 1));
            h.Advance(5);
        }

        for (var t = 0; t < 1000; t++)
        {
            var n = h.Store.WritesTo(LoglarkStorage.kEventsDataStore).Count();
            h.Advance(1);
            if (h.Store.WritesTo(LoglarkStorage.kEventsDataStore).Count() > n)
            {
                writeTimes.Add(h.ElapsedMs(start));
            }
        }

        Assert.Equal(Enumerable.Range(0, 20).Select(i => 500L + (5 * i)), writeTimes);
        var last = JsonNode.Parse(h.Store.WritesTo(LoglarkStorage.kEventsDataStore).Last())!.AsObject();
        Assert.Equal(20, last.Count);
    }

    [Fact]
    public void QueuesComeBackAfterARestartWithNullParams()
    {
        var store = new InMemoryKeyValueStore();
        using (var h = new SdkHarness(store: store))
        {
            LoglarkStorage.Initialize();
            LoglarkStorage.PushEvent("100", new EventData("no_params", null, 100));
            LoglarkStorage.PushEvent("100", new EventData("with \"params\"", new JsonObject { ["level"] = 3, ["nested"] = new JsonArray(1, "x") }, 101));
            LoglarkStorage.PushUserProp("100", "coins", 12.5);
            h.Advance(500);
            Assert.Equal(
                """{"100":{"Name":"no_params","Params":null,"Timestamp":100},"0100":{"Name":"with \u0022params\u0022","Params":{"level":3,"nested":[1,"x"]},"Timestamp":101}}""",
                h.Stored(LoglarkStorage.kEventsDataStore));
            Assert.Equal("""{"100":{"Name":"coins","Value":12.5}}""", h.Stored(LoglarkStorage.kUserPropsStore));
        }

        using (var h = new SdkHarness(store: store))
        {
            LoglarkStorage.Initialize();
            Assert.Null(LoglarkStorage.Events["100"].Params);
            Assert.Equal(3, LoglarkStorage.Events["0100"].Params!["level"]!.GetValue<int>());
            Assert.Equal("with \"params\"", LoglarkStorage.Events["0100"].Name);
            Assert.Equal(101, LoglarkStorage.Events["0100"].Timestamp);
            Assert.Equal(12.5, LoglarkStorage.UserProps["100"].Value!.GetValue<double>());
            Assert.Equal("00100", LoglarkStorage.PushEvent("100", new EventData("x", null, 1)));
        }
    }

    [Theory]
    [InlineData(LoglarkStorage.kEventsDataStore, "{\"1\":{\"Name\":\"a\"")]
    [InlineData(LoglarkStorage.kEventsDataStore, "{\"1\":{\"Name\":5,\"Params\":null,\"Timestamp\":1}}")]
    [InlineData(LoglarkStorage.kEventsDataStore, "{\"1\":{\"Name\":\"a\",\"Params\":[],\"Timestamp\":1}}")]
    [InlineData(LoglarkStorage.kUserPropsStore, "{\"1\":{\"Value\":1}}")]
    [InlineData(LoglarkStorage.kUserPropsStore, "\u0000\u0001binary")]
    public void ADamagedQueueIsMovedAsideAndTrackingGoesOn(string key, string damaged)
    {
        using var h = new SdkHarness();
        Storage.SetString(key, damaged);
        h.InitializeVarnis();
        VarnisSdk.Loglark.Loglark.Initialize();

        Assert.True(VarnisSdk.Loglark.Loglark.IsInitialized);
        Assert.Equal(damaged, h.Stored(key + "/BACKUP"));
        Assert.Contains(h.Log.Errors, e => e.Contains(Storage.GetKey(key)));
        h.Http.Responder = _ => FakeHttpHandler.Fail("offline");
        VarnisSdk.Loglark.Loglark.TrackEvent("after");
        Assert.Contains(LoglarkStorage.Events.Values, e => e.Name == "after");
    }
}
