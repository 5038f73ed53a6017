/*
 * Checks how event counters and user properties are kept in memory, written to storage after a
 * delay and read back at start. Each test builds its own SdkHarness, initializes Varnis on it,
 * moves fake time with Advance, and compares the live values with the raw text in the store. Tests
 * that need earlier data put it into storage between building the harness and InitializeVarnis, so
 * that initialization finds it there.
 */
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;
using VarnisSdk.Core.UserProperties;

namespace Hordekeep.Sdk.Tests.Core;

public class UserPropsTests
{
    [Fact]
    public void ABurstOfEventsCountsAtOnceAndWritesOnce200MsAfterTheFirst()
    {
        using var h = new SdkHarness();
        h.InitializeVarnis();
        var props = Varnis.UserProps;

        props.TrackEvent("level_started");
        h.Advance(50);
        props.TrackEvent("level_started");
        h.Advance(50);
        props.TrackEvent("level_started");
        Assert.Equal(3, props.EventCounters["level_started"]);

        // The events came at 0, 50 and 100 ms, so this reaches 199 ms and the next step 200 ms. A
        // delay counted from the last event would end only at 300 ms.
        h.Advance(99);
        Assert.Equal("", h.Stored(UserPropsStorage.kEventsCounters));
        h.Advance(1);
        Assert.Equal("""{"level_started":3}""", h.Stored(UserPropsStorage.kEventsCounters));
        // A further second shows that the second and third events did not leave writes of their
        // own behind.
        h.Advance(1000);
        Assert.Single(h.Store.WritesTo(UserPropsStorage.kEventsCounters));
    }

    [Fact]
    public void ASteadyStreamOfEventsStillReachesStorageWithinTheDelay()
    {
        using var h = new SdkHarness();
        h.InitializeVarnis();
        // The events fall at 0, 100, ... 9700 ms and the loop ends at 9800 ms. The gaps are
        // shorter than the delay, so a write that waited for a pause would have stored nothing by
        // then.
        for (var i = 1; i <= 98; i++)
        {
            Varnis.UserProps.TrackEvent("tick");
            h.Advance(100);
        }

        // Killed now, with the stream never paused: at most the last 200 ms of counting is missing.
        var stored = System.Text.Json.Nodes.JsonNode.Parse(h.Stored(UserPropsStorage.kEventsCounters))!["tick"]!.GetValue<int>();
        Assert.InRange(stored, 97, 98);
        Assert.Equal(0, h.Store.UnsavedChanges);
    }

    [Fact]
    public void ALaterValueOfAnotherKindReplacesTheEarlierOne()
    {
        using var h = new SdkHarness();
        h.InitializeVarnis();
        Varnis.UserProps.SetUserProperty("p", 5);
        Varnis.UserProps.SetUserProperty("p", "five");
        h.Advance(200);
        Assert.Equal("""{"p":"five"}""", h.Stored(UserPropsStorage.kUserProperties));
    }

    [Fact]
    public void CountersAndPropertiesSurviveARestart()
    {
        using var h = new SdkHarness();
        // Seeding has to follow the harness constructor, which configures the store, and precede
        // initialization, which loads the text.
        Storage.SetString(UserPropsStorage.kEventsCounters, """{"level_completed":7}""");
        Storage.SetString(UserPropsStorage.kUserProperties, """{"__last_session__":1767225600000,"ratio":0.5,"name":"x"}""");
        h.InitializeVarnis();

        Varnis.UserProps.TrackEvent("level_completed");
        Assert.Equal(8, Varnis.UserProps.EventCounters["level_completed"]);
        // The value is far above int.MaxValue, so restoring it through an int would fail here.
        Assert.Equal(1767225600000L, Varnis.UserProps.UserProperties["__last_session__"]!.GetValue<long>());
        Assert.Equal(0.5, Varnis.UserProps.UserProperties["ratio"]!.GetValue<double>());
    }

    [Theory]
    [InlineData(UserPropsStorage.kUserProperties, "{\"a\":")]
    [InlineData(UserPropsStorage.kUserProperties, "[1,2]")]
    [InlineData(UserPropsStorage.kEventsCounters, "{\"a\":\"many\"}")]
    [InlineData(UserPropsStorage.kEventsCounters, "garbage")]
    public void DamagedTextIsMovedAsideAndTheSdkStillStarts(string key, string damaged)
    {
        using var h = new SdkHarness();
        Storage.SetString(key, damaged);
        h.InitializeVarnis();

        Assert.True(Varnis.IsInitialized);
        Assert.Empty(Varnis.UserProps.UserProperties);
        Assert.Empty(Varnis.UserProps.EventCounters);
        // The unreadable text is kept unchanged under the backup key, while the key itself reads
        // as empty.
        Assert.Equal(damaged, h.Stored(key + "/BACKUP"));
        Assert.Equal("", h.Stored(key));
        Assert.Contains(h.Log.Errors, e => e.Contains(Storage.GetKey(key)) && e.Contains("damaged"));
    }

    /// <summary>
    /// Stored -4 reads as 0 and counts on to 1. 3000000000 is cut to 2147483647 and stays there.
    /// 2147483647 itself is valid, so it gives no warning, yet one more event must not wrap it to a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData("-4", 0, 1, true)]
    [InlineData("3000000000", int.MaxValue, int.MaxValue, true)]
    [InlineData("2147483647", int.MaxValue, int.MaxValue, false)]
    public void ImpossibleCountersAreRepairedOnReadAndCountingSaturates(string stored, int read, int afterOne, bool warned)
    {
        using var h = new SdkHarness();
        // The second counter shows that repairing one entry leaves its neighbour alone.
        Storage.SetString(UserPropsStorage.kEventsCounters, "{\"level_completed\":" + stored + ",\"other\":2}");
        h.InitializeVarnis();

        Assert.Equal(read, Varnis.UserProps.EventCounters["level_completed"]);
        Assert.Equal(2, Varnis.UserProps.EventCounters["other"]);
        Varnis.UserProps.TrackEvent("level_completed");
        Assert.Equal(afterOne, Varnis.UserProps.EventCounters["level_completed"]);
        Assert.Equal(warned, h.Log.Warnings.Any(w => w.Contains("level_completed") && w.Contains("repaired")));
    }
}
