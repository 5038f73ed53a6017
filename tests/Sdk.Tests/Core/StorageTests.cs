/*
 * Checks the static Storage facade and the typed data set against the harness's in-memory
 * key-value store. Storage puts a prefix before each key, so h.Store, which takes raw keys, plays
 * the part of the game sharing the same store. The harness must exist before Storage is used,
 * because it supplies that store.
 */
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;

namespace Hordekeep.Sdk.Tests.Core;

public class StorageTests
{
    [Fact]
    public void KeysLiveUnderThePrefixAndNeverMeetTheGamesKeys()
    {
        using var h = new SdkHarness();
        Assert.Equal("@VARNIS_SDK/TUNER/FC", Storage.GetKey("TUNER/FC"));

        // The game stores a key with the very same module name; the SDK's copy is separate.
        h.Store.SetString("LOGLARK/ED", "game value");
        // The same name holds an int for the game and a bool for the SDK, so a shared key would
        // show up as a changed value or type.
        h.Store.SetInt("TUNER/INFL", 7);
        Storage.SetString("LOGLARK/ED", "sdk value");
        Storage.SetBoot("TUNER/INFL", false);

        Assert.Equal("game value", h.Store.GetString("LOGLARK/ED", ""));
        Assert.Equal(7, h.Store.GetInt("TUNER/INFL", 0));
        Assert.Equal("sdk value", Storage.GetString("LOGLARK/ED"));
        Assert.False(Storage.GetBool("TUNER/INFL"));
    }

    [Fact]
    public void AbsentKeysReadAsEmptyZeroOrFalse()
    {
        using var h = new SdkHarness();
        Assert.Equal("", Storage.GetString("none"));
        Assert.Equal(0, Storage.GetInt("none"));
        Assert.Equal(0f, Storage.GetFloat("none"));
        Assert.False(Storage.GetBool("none"));

        // A bool is kept as an int: true reads back through GetInt as 1, and an absent key's 0
        // reads as false.
        Storage.SetBoot("flag", true);
        Storage.SetFloat("f", 2.5f);
        Assert.True(Storage.GetBool("flag"));
        Assert.Equal(1, Storage.GetInt("flag"));
        Assert.Equal(2.5f, Storage.GetFloat("f"));
    }

    [Fact]
    public void DataSetRestoresOneEntryPerTypeForTheSameName()
    {
        var set = new SerializableDataSet().SetBool("x", true).SetInt("x", 3).SetFloat("x", 1.5f).SetString("x", "s");
        var entries = set.ToEntries();
        // Entries come out as int, float, bool, string, whatever the order of the Set calls, which
        // here began with the bool.
        Assert.Equal(new object?[] { 3, 1.5f, true, "s" }, entries.Select(e => e.Value));

        // A double is none of the four supported types, so restoring skips it without failing;
        // GetFloat then finds no entry and throws rather than converting 2.0.
        entries.Add(new("ignored", 2.0d));
        var restored = SerializableDataSet.FromEntries(entries);
        Assert.True(restored.GetBool("x"));
        Assert.Equal(3, restored.GetInt("x"));
        Assert.Equal(1.5f, restored.GetFloat("x"));
        Assert.Equal("s", restored.GetString("x"));
        Assert.Throws<KeyNotFoundException>(() => restored.GetFloat("ignored"));
    }
}
