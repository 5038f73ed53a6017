/*
 * Checks the way from a level's JSON file to a running scene. LevelSceneReader parses the file and
 * rejects bad values with a ContentException, LevelSceneBuilder turns the data into scene objects,
 * and the first tap starts play and sets up the leaders. The failure tests edit a copy of Level_1
 * in memory, so they rely on the order of leaders and castles in that file. The tap and drag tests
 * go through SceneSteps, where each check depends on the steps before it.
 */
using Core.Data;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Hordekeep.Tests.Support;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level;

public class LevelSceneTests : LevelTest
{
    [Fact]
    public void The_camera_stands_back_and_centres_its_view_ahead_of_the_leader()
    {
        var data = LevelSceneReader.Load("Level_3");
        var level = Load("Level_3");
        Host.Run(5);

        var camera = Camera.main!.transform;
        var leader = level.player!.transform.position;
        Assert.True(Vector3.Distance(leader + data.cameraOffset, camera.position) < 0.05f, "the camera keeps the file's offset");
        // The middle of the view falls on the ground the file's look-ahead in front of the leader.
        var forward = camera.forward;
        // Follows the view ray down to the ground at height 0. With the camera at height 20 and
        // forward.Y at -0.8, for example, t is 25. This needs a camera that looks downwards: a
        // forward.Y of 0 would give no finite distance.
        float t = -camera.position.Y / forward.Y;
        var centre = camera.position + forward * t;
        Assert.Equal(leader.X + data.cameraLookAhead.X, centre.X, 0.1f);
        Assert.Equal(leader.Z + data.cameraLookAhead.Z, centre.Z, 0.1f);
    }

    [Fact]
    public void A_level_file_builds_its_leaders_castles_camera_and_managers()
    {
        var level = Load("Level_3");

        Assert.Equal(3, level.characters.Count);
        Assert.IsType<Player>(level.player);
        Assert.Equal(2, level.bots.Count);
        Assert.All(level.bots, b => Assert.IsType<Bot>(b));
        // The comparison includes the order: Red must come before Green.
        Assert.Equal(new[] { BotsEnum.Red, BotsEnum.Green }, level.bots.Cast<Bot>().Select(b => b._botID));

        var entities = GameManager.Instance!.entitiesHandler!;
        Assert.Equal(8, entities.castles.Count);
        Assert.All(entities.castles, c => Assert.Equal("Castle", c.gameObject.tag));
        Assert.Equal(1, entities.GetCastlesCount(level.player));
        Assert.Equal(1, entities.GetCastlesCount(level.bots[0]));

        var camera = Camera.main!;
        Assert.NotNull(camera.GetComponent<CameraFollow>());
        Assert.NotNull(level.castleOccupationSlider);
        Assert.Equal(3, level.castleOccupationSlider!.sliders.Count);
        Assert.NotNull(GameManager.Instance!.inputManager!.joystick);
        // No tap has been sent, so the level is built but still waiting.
        Assert.Equal(GameState.BeforeGame, GameManager.Instance.GetState());
        Assert.True(NavMesh.hasWalkableArea);

        // Each crowd on its own layer that ignores itself: no trigger pairs inside a crowd.
        var layers = level.characters.Select(c => c.characterSlave!.gameObject.layer).ToArray();
        Assert.Equal(layers.Length, layers.Distinct().Count());
        Assert.All(layers, l => Assert.True(Physics.GetIgnoreLayerCollision(l, l)));
        // Different crowds must still collide with each other; only the pairs inside one crowd are
        // switched off.
        Assert.False(Physics.GetIgnoreLayerCollision(layers[0], layers[1]));
    }

    /// <summary>
    /// Each row holds the object the message must name, an edit to the level, and a piece of the
    /// message. The edits rely on leader 0 being the player and 1 red, and on castles 1, 2 and 3
    /// being RedHome, Neutral_1 and Neutral_2. A null castle or one with an unknown key is reported
    /// by index, as castles[2], a bad value by the castle's name. A key close to a known one brings
    /// a suggestion, as "rotatoinY" does for rotationY, while "capp" gets the list of known keys.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "castle \"RedHome\"", l => l["castles"]![1]!["startOwner"] = "nobody", "startOwner \"nobody\" names no leader" },
        { "leader \"red\"", l => l["leaders"]![1]!["botId"] = "Blue", "\"botId\" is \"Blue\", not one of" },
        { "castle \"Neutral_1\"", l => l["castles"]![2]!["type"] = "Igloo", "\"type\" is \"Igloo\", not one of" },
        { "leader \"red\"", l => l["leaders"]![1]!.AsObject().Remove("color"), "missing \"color\"" },
        { "castle \"Neutral_2\"", l => l["castles"]![3]!["level"] = 42, "level 42 is not a castle level" },
        { "leaders", l => l["leaders"]![1]!["kind"] = "Player", "exactly one Player leader, found 2" },
        { "settings", l => l["settings"]!.AsObject().Remove("winScore"), "missing \"winScore\"" },
        { "settings", l => l["settings"]!["winScore"] = -5, "\"winScore\" is -5, it must not be below 0" },
        { "settings", l => l["settings"]!["skinProgress"] = 120, "a percentage of at most 100" },
        { "castle \"Neutral_1\"", l => l["castles"]![2]!["hpRecoveryCooldown"] = 0, "\"hpRecoveryCooldown\" is 0, it must be above 0" },
        { "castle \"Neutral_1\"", l => l["castles"]![3]!["name"] = "Neutral_1", "the name is used twice" },
        { "castle \"Neutral_1\"", l => l["castles"]![2]!["position"] = new JsonArray(0, 0, 60), "lies beyond the ground of 52 × 88" },
        { "leader \"red\"", l => l["leaders"]![1]!["position"] = new JsonArray(-40, 0, 0), "lies beyond the ground" },
        { "camera", l => l["camera"]!["fieldOfView"] = 0, "\"fieldOfView\" is 0" },
        { "ground", l => l["ground"]!["size"] = new JsonArray(0, 88), "\"size\" must be above 0" },
        { "castles[2]", l => l["castles"]![2] = null, "expected an object, found null" },
        // Typos once passed unseen, read as absent values: each names the nearest known key.
        { "castles[2]", l => l["castles"]![2]!["capp"] = 3, "unknown key \"capp\" (known keys: cannon," },
        { "castles[2]", l => l["castles"]![2]!["rotatoinY"] = 90, "unknown key \"rotatoinY\" (did you mean \"rotationY\"?)" },
        { "camera", l => l["camera"]!["fieldOfVeiw"] = 40, "unknown key \"fieldOfVeiw\" (did you mean \"fieldOfView\"?)" },
        { "decor[0]", l => l["decor"]![0]!["kindd"] = "tree", "unknown key \"kindd\" (did you mean \"kind\"?)" },
        { "level", l => l["pikcups"] = new JsonArray(), "unknown key \"pikcups\" (did you mean \"pickups\"?)" },
        { "settings", l => l["settings"]!["zzz"] = 1, "unknown key \"zzz\" (known keys: castleObject," },
        { "leader \"red\"", l => l["leaders"]![1]!["rotationY"] = 720, "\"rotationY\" is 720, outside -360..360" },
        { "decor[0]", l => l["decor"]![0]!["scale"] = 0, "\"scale\" is 0, outside 0.1..10" },
        { "light", l => l["light"]!["intensity"] = -1, "\"intensity\" is -1, outside 0..10" },
        // A runaway speed once hung the run: the ceiling names the value and the limit.
        { "leader \"player\"", l => l["leaders"]![0]!["moveSpeed"] = 1e20, "\"moveSpeed\" is 1E+20, it must be at most 100" },
        { "leader \"red\"", l => l["leaders"]![1]!["moveSpeed"] = 100.5, "\"moveSpeed\" is 100.5, it must be at most 100" },
        { "leader \"red\"", l => l["leaders"]![1]!["moveSpeed"] = 0, "moveSpeed must be above 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_file_fails_at_load_naming_the_file_and_the_object(string where, Action<JsonObject> breakIt, string what)
    {
        var path = LevelSceneReader.PathOf("Level_1");
        var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The edit touches only the parsed copy, which is turned back into text for the reader.
        // The file on disk stays as it is, and its path is passed along for the message.
        breakIt(level);

        var e = Assert.Throws<ContentException>(() => LevelSceneReader.Parse(level.ToJsonString(), path));
        // The message must open with the path and then the object, so that whoever edits a level
        // can find the place.
        Assert.StartsWith(path + ": " + where + ":", e.Message);
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// Boss at level 10 gets through Parse, as type and level are valid by themselves. That the
    /// pair has no stats comes to light only in Build.
    /// </summary>
    [Fact]
    public void A_castle_type_and_level_without_stats_fails_when_the_scene_is_built()
    {
        var path = LevelSceneReader.PathOf("Level_1");
        var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        level["castles"]![2]!["level"] = 10;
        level["castles"]![2]!["type"] = "Boss";
        var data = LevelSceneReader.Parse(level.ToJsonString(), path);
        var database = ContentFixture.NewDatabase();
        // Takes this type and level out of the new database, so the case does not depend on which
        // stats the content holds.
        database.castleStatsDatabase.RemoveAll(s => s.castleType == Core.Data.CastleType.Boss && s._castleLevel == Core.Data.CastleLevel.Ten);

        var e = Assert.Throws<ContentException>(() => LevelSceneBuilder.Build(data, ContentFixture.Shipped));
        Assert.Contains("castle \"Neutral_1\": no castle stats for type Boss at level 10", e.Message);
    }

    /// <summary>
    /// The name inside a file must equal the file name and be registered with SceneManager, because
    /// levels are loaded by that name.
    /// </summary>
    [Fact]
    public void Every_shipped_level_file_reads()
    {
        foreach (var file in Directory.GetFiles(LevelSceneReader.ScenesFolder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var data = LevelSceneReader.Load(name);
            Assert.Equal(name, data.name);
            Assert.True(SceneManager.IsRegistered(name), name);
        }
    }

    /// <summary>
    /// The tap divides two states: before it the game is in BeforeGame and the player is not
    /// initialised, after it the game is InGame and the player and bots are. The first check would
    /// catch a level that starts by itself.
    /// </summary>
    [Fact]
    public void The_first_tap_starts_the_level_and_initialises_every_leader()
    {
        var level = Load("Level_1");
        new SceneSteps(Host)
            .Run("let the level settle", 5)
            .Check("it waits for the first tap", () => GameManager.Instance!.GetState() == GameState.BeforeGame && !level.player!.IsInitialized())
            .Tap("tap the ground", new Vector2(270, 600))
            .Check("the level runs", () => GameManager.Instance!.GetState() == GameState.InGame)
            .Check("every leader is set up", () => level.player!.IsInitialized() && level.bots.All(b => b.IsInitialized()))
            .Check("the player's leader goes by its name", () => level.player!.GetName() == "You");
    }

    /// <summary>
    /// The stick has its centre where the press begins, so a drag of 200 to the right gives a full
    /// horizontal 1 and a vertical near 0. The same drag begun on a button must leave it at 0. The
    /// button gets one frame to wake before the press, or it might not yet be there to catch it.
    /// </summary>
    [Fact]
    public void The_stick_steers_from_where_the_drag_starts_and_ignores_presses_on_buttons()
    {
        Load("Level_1");
        var input = GameManager.Instance!.inputManager!;
        var from = new Vector2(270, 700);
        new SceneSteps(Host)
            .Drag("drag right and hold", from, from + new Vector2(200, 0), frames: 10, holdFrames: 5,
                whileHeld: () => MathF.Abs(input.GetHorizontal() - 1f) < 1e-3f && MathF.Abs(input.GetVertical()) < 1e-3f)
            .Check("letting go centres the stick", () => input.GetHorizontal() == 0f)
            .Do("lay a button over the whole screen", () =>
                Hordekeep.Engine.UI.UIFactory.CreateButton("Over", GameObject.Find("LevelCanvas")!.transform, "x", Color.white, new Vector2(1080, 1920)))
            .Run("let it wake", 1)
            .Drag("drag on the button", from, from + new Vector2(200, 0), frames: 10, holdFrames: 5,
                whileHeld: () => input.GetHorizontal() == 0f);
    }
}
