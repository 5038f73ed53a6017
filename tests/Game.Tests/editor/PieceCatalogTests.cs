/*
 * Checks that piece kinds and models come from the catalog file, and that mistakes in it are
 * reported by file and entry. The tests change the JSON in memory through Pieces. One writes it to
 * the temporary content folder and loads a level to see the new kinds in the scene; the others
 * hand the text straight to the parsers and read the ContentException.
 */
using System.Text.Json.Nodes;
using Core.Data;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Editor;

/// <summary>The pieces' kinds and models as content: a new kind is one entry; a broken entry fails naming file and entry.</summary>
public sealed class PieceCatalogTests : EditorTest
{
    /// <summary>
    /// Built from the current content path on each use, so it points into the test's own copy.
    /// </summary>
    private string PiecesPath => Path.Combine(Application.contentPath, "data", PieceCatalog.FileName);

    /// <summary>
    /// Parses the file anew on every call, so a caller may change the result without affecting
    /// other callers.
    /// </summary>
    private JsonObject Pieces() => JsonNode.Parse(File.ReadAllText(PiecesPath))!.AsObject();

    [Fact]
    public void A_new_pick_up_kind_is_one_entry_of_the_catalog_and_plays_with_its_behaviour()
    {
        var pieces = Pieces();
        // The new kind borrows the behaviour of Coin and the model of the chest, so it needs no
        // class or mesh of its own. Its cost, time and radius are given here so that the checks
        // below can trace them.
        pieces["pickups"]!.AsArray().Add(JsonNode.Parse("""{ "kind": "BigCoin", "behaviour": "Coin", "model": "chest", "trigger": 1.5, "spin": 90, "cost": 5, "respawnTime": 30 }"""));
        pieces["decor"]!.AsArray().Add(JsonNode.Parse("""{ "kind": "boulder", "model": "rock" }"""));
        File.WriteAllText(PiecesPath, pieces.ToJsonString());
        var level = JsonNode.Parse(File.ReadAllText(ScenePath("Level_3")))!.AsObject();
        level["pickups"]!.AsArray().Add(JsonNode.Parse("""{ "kind": "BigCoin", "position": [2, 0, -6] }"""));
        level["decor"]!.AsArray().Add(JsonNode.Parse("""{ "kind": "boulder", "position": [20, 0, 0] }"""));
        File.WriteAllText(ScenePath("Level_3"), level.ToJsonString());

        // Both files are in place before the load, since the level names kinds that only the
        // changed catalog holds.
        Load("Level_3");
        // Searched as a Coin, the type its behaviour names, and told apart from the level's other
        // coins by its object name.
        var big = EngineObject.FindObjectsOfType<Coin>().Single(c => c.gameObject.name.StartsWith("BigCoin", StringComparison.Ordinal));
        Assert.Equal(5, big.cost);
        Assert.Equal(30f, big.respawnTime);
        Assert.Equal(1.5f, ((SphereCollider)big.collider!).radius);
        Assert.Equal("chest", big.GetComponentInChildren<MeshRenderer>()!.mesh!.name);
        Assert.NotNull(big.GetComponentInChildren<Rotator>());
        Assert.Contains(EngineObject.FindObjectsOfType<MeshRenderer>(), r => r.gameObject.name == "boulder");
    }

    /// <summary>
    /// Each row holds the place the message must name, the edit that breaks the catalog and a part
    /// of the reason. In the duplicate case the second entry becomes Coin as well, and the later
    /// one, pickups[1], is blamed.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "pickups[0]", p => p["pickups"]![0]!["model"] = "hat", "\"model\" names the model \"hat\", which \"models\" does not hold" },
        { "pickups[1]", p => p["pickups"]![1]!["behaviour"] = "Teleport", "\"behaviour\" is \"Teleport\", not one of Coin" },
        { "pickups[0]", p => p["pickups"]![0]!["spinn"] = 1, "unknown key \"spinn\" (did you mean \"spin\"?)" },
        { "pickups[1]", p => p["pickups"]![1]!["kind"] = "Coin", "the kind \"Coin\" is listed twice" },
        { "models", p => p["models"]!.AsObject().Remove("orb"), "missing the model \"orb\"" },
        { "models \"coin\" part 0", p => p["models"]!["coin"]![0]!["color"] = "@silver", "the colour slot \"silver\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_catalog_fails_naming_the_file_and_the_entry(string where, Action<JsonObject> breakIt, string what)
    {
        var pieces = Pieces();
        breakIt(pieces);
        var e = Assert.Throws<ContentException>(() => PieceCatalog.Parse(pieces.ToJsonString(), PiecesPath));
        // The message must begin with path and entry, as in "pickups[0]:" after the file; the
        // reason may follow anywhere. The broken text is never written, so the path passed to
        // Parse serves to name the file.
        Assert.StartsWith($"{PiecesPath}: {where}:", e.Message, StringComparison.Ordinal);
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_naming_a_kind_the_catalog_lacks_names_the_kinds_it_has()
    {
        var level = JsonNode.Parse(File.ReadAllText(ScenePath("Level_3")))!.AsObject();
        // Only the level is changed and the catalog stays whole, so the message can list the kinds
        // the catalog offers, in the order expected below.
        level["pickups"]![0]!["kind"] = "Diamond";
        var e = Assert.Throws<ContentException>(() => LevelSceneReader.Parse(level.ToJsonString(), ScenePath("Level_3")));
        Assert.Contains("pickups[0]: \"kind\" is \"Diamond\", not one of Coin, TreasureChest, Boost, Multiplier, Gift", e.Message, StringComparison.Ordinal);
    }
}
