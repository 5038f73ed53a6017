/*
 * Checks that a faulty piece in a level file is refused with a message saying which file and which
 * object is at fault. The tests start from the shipped first level with its fences and traps
 * swapped for small valid ones, spoil one thing in the JSON tree and feed the text back to the
 * reader. Faults visible in the text must surface from LevelSceneReader.Parse. The two that depend
 * on the shipped content, boss settings and a castle's cannon, pass the reader and surface from
 * LevelSceneBuilder.Build.
 */
using Core.Data;
using System.Text.Json.Nodes;
using Game.Level;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level.Pieces;

public class PiecesFileTests : LevelTest
{
    /// <summary>
    /// Reads the file anew on every call, so a test may spoil the tree it gets without touching
    /// another test's. The rows of Broken rely on what is set here: fences "left" and "right"
    /// naming each other, and one trap called "roller".
    /// </summary>
    private static JsonObject Level1()
    {
        var level = JsonNode.Parse(File.ReadAllText(LevelSceneReader.PathOf("Level_1")))!.AsObject();
        level["fences"] = JsonNode.Parse("""
            [ { "id": "left", "pair": "right", "position": [-2, 0, 0], "multiplieType": "Multiplie", "playerMultiplie": 2, "priority": 1 },
              { "id": "right", "pair": "left", "position": [2, 0, 0], "multiplieType": "Divine", "playerMultiplie": 2, "priority": 2 } ]
            """);
        level["traps"] = JsonNode.Parse("""
            [ { "kind": "RollingGrinder", "name": "roller", "path": [[-10, 0, 0], [6, 0, 0]], "trigger": { "position": [0, 0, -4], "radius": 2 } } ]
            """);
        return level;
    }

    /// <summary>
    /// Each row gives the place the message must name, the edit that spoils a valid level, and a
    /// fragment of the complaint. The place is either an array index, as in fences[0], or a kind
    /// with its name; a coin given no name goes by "Coin 0". The edits index straight into the
    /// tree, so the order of the entries in Level1 matters.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "fence \"left\"", l => l["fences"]![0]!.AsObject().Remove("pair"), "has no \"pair\"" },
        { "fence \"left\"", l => l["fences"]![0]!["pair"] = "gate", "its pair \"gate\" names no fence" },
        // A pair of the wrong kind was once read as no pair at all.
        { "fence \"left\"", l => l["fences"]![0]!["pair"] = 7, "\"pair\" must be the id of the fence beside it, found 7" },
        { "fences[0]", l => l["fences"]![0]!["prioirty"] = 1, "unknown key \"prioirty\" (did you mean \"priority\"?)" },
        { "pickups[0]", l => l["pickups"] = JsonNode.Parse("""[ { "kind": "Coin", "position": [0, 0, 0], "boostTime": 3 } ]"""), "\"boostTime\" does not apply to a Coin (it belongs to a Boost)" },
        { "traps[0]", l => l["traps"]![0]!["zEnd"] = 5, "\"zEnd\" does not apply to a RollingGrinder" },
        { "trap \"roller\".trigger", l => l["traps"]![0]!["trigger"]!["raduis"] = 5, "unknown key \"raduis\" (did you mean \"radius\"?)" },
        { "pickup \"Coin 0\"", l => l["pickups"] = JsonNode.Parse("""[ { "kind": "Coin", "position": [0, 0, 500] } ]"""), "lies beyond the ground" },
        { "trap \"roller\"", l => l["traps"]![0]!["path"] = JsonNode.Parse("[[-10, 0, 0], [90, 0, 0]]"), "lies beyond the ground" },
        { "fence \"right\"", l => l["fences"]![1]!["pair"] = "right", "is paired with itself" },
        { "trap \"roller\"", l => l["traps"]![0]!["path"] = new JsonArray(), "\"path\" has 0 points" },
        { "trap \"roller\"", l => l["traps"]![0]!.AsObject().Remove("trigger"), "needs a \"trigger\"" },
        { "pickups[0]", l => l["pickups"] = JsonNode.Parse("""[ { "kind": "Coin", "position": [0, 0, 0], "respawnTime": 0.1, "disableVisualsDelay": 0.5 } ]"""), "respawnTime must not be shorter" },
        { "leader \"player\" boss", l => l["leaders"]![0]!["boss"] = new JsonObject(), "only a Bot leader can be a boss" },
        { "pickups[0].row", l => l["pickups"] = JsonNode.Parse("""[ { "kind": "Coin", "row": { "from": [0, 0, 0], "to": [0, 0, 8] } } ]"""), "missing \"count\"" },
        // A row of a hundred million coins once ran the memory out; a speed boost is a speed like a leader's.
        { "pickups[0].row", l => l["pickups"] = JsonNode.Parse("""[ { "kind": "Coin", "row": { "from": [0, 0, 0], "to": [0, 0, 8], "count": 100000000 } } ]"""), "\"count\" is 100000000, outside 1..200" },
        { "pickups[0].row", l => l["pickups"] = JsonNode.Parse("""[ { "kind": "Coin", "row": { "from": [0, 0, 0], "to": [0, 0, 8], "count": 201 } } ]"""), "\"count\" is 201, outside 1..200" },
        { "pickups[0]", l => l["pickups"] = JsonNode.Parse("""[ { "kind": "Boost", "boostType": "SpeedBoost", "position": [0, 0, 0], "boostStrength": 1e20 } ]"""), "\"boostStrength\" is 1E+20, it must be at most 100" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_piece_fails_at_load_naming_the_file_and_the_object(string where, Action<JsonObject> breakIt, string what)
    {
        var path = LevelSceneReader.PathOf("Level_1");
        var level = Level1();
        // The untouched level has to parse first; otherwise the exception below could come from
        // the base level and not from the edit.
        LevelSceneReader.Parse(level.ToJsonString(), path);
        breakIt(level);
        var e = Assert.Throws<ContentException>(() => LevelSceneReader.Parse(level.ToJsonString(), path));
        // The path, the place and both colons are matched from the start of the message, so a
        // fault reported against another object fails here even if its wording fits.
        Assert.StartsWith(path + ": " + where + ":", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_boss_without_settings_and_a_cannon_castle_whose_model_has_none_fail_when_the_scene_is_built()
    {
        var path = LevelSceneReader.PathOf("Level_1");
        var level = Level1();
        // Entry 1 of the leaders is the one called "red", as the message below shows. The boss
        // object is not empty, and the reader accepts it; the complaint comes only when the scene
        // is built.
        level["leaders"]![1]!["boss"] = new JsonObject { ["mainBoss"] = true };
        var data = LevelSceneReader.Parse(level.ToJsonString(), path);
        var e = Assert.Throws<ContentException>(() => LevelSceneBuilder.Build(data, ContentFixture.Shipped));
        Assert.StartsWith(path + ": leader \"red\": a boss needs its settings", e.Message);

        // A fresh tree, since the boss added above would otherwise stop the build before the
        // castle is reached.
        level = Level1();
        // First throws if the level has no castle of type "Castle", so the level file must keep at
        // least one.
        var keep = level["castles"]!.AsArray().First(c => c!["type"]!.GetValue<string>() == "Castle")!;
        keep["cannon"] = true;
        data = LevelSceneReader.Parse(level.ToJsonString(), path);
        e = Assert.Throws<ContentException>(() => LevelSceneBuilder.Build(data, ContentFixture.Shipped));
        Assert.StartsWith($"{path}: castle \"{keep["name"]}\": it should carry a cannon", e.Message);
    }
}
