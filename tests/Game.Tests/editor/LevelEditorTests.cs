/*
 * Drives the level editor as a user would and checks the document in memory, the files on disk and
 * the text on screen. Tests open a level through EditorTest.Open, then act either by calling the
 * editor directly or by a SceneSteps chain that taps, drags and waits in the running scene. Save
 * and LevelFiles.Create return null on success and the reason on failure, so Assert.Null means it
 * worked. Some tests also change static or stored state, such as EditorBalance.Launch, the level
 * settings and PlayerPrefs, which they set up or restore themselves.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Managers;
using Game.Editor;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using Hordekeep.Tests.Support;

namespace Hordekeep.GameTests.Editor;

public sealed class LevelEditorTests : EditorTest
{
    /// <summary>
    /// Looks the castle up in the document's root on every call, so the answer follows each edit,
    /// undo and redo. It throws when no castle has the name.
    /// </summary>
    private static Vector3 CastleAt(LevelEditor editor, string name)
    {
        var castle = editor.document!.Root["castles"]!.AsArray().First(c => (string?)c!["name"] == name)!.AsObject();
        return EditorPiece.Position(castle);
    }

    [Fact]
    public void A_piece_is_selected_moved_on_the_grid_turned_stepped_and_deleted_and_undo_and_redo_walk_every_step()
    {
        var editor = Open("Level_3");
        var original = editor.document!.Text();
        var at = CastleAt(editor, "Neutral_1");

        // The point is 0.5 units off the castle's centre (0.4 by 0.3), so a press near a piece
        // must select it too.
        Assert.Equal("castles", editor.SelectAt(at + new Vector3(0.4f, 0f, 0.3f))?.List);
        Host.Run(1);
        Assert.Single(EngineObject.FindObjectsOfType<MeshRenderer>(), r => r.gameObject.name == "Selection");
        // The sums are -3.8 and 3.7, which snap to -4 and 3.5.
        editor.MoveSelected(new Vector3(3.2f, 0f, 1.9f));
        // (-7, 1.8) moved by (3.2, 1.9) lands on the half-unit grid.
        Assert.Equal(new Vector3(-4f, 0f, 3.5f), CastleAt(editor, "Neutral_1"));
        editor.Turn(LevelEditor.TurnStep);
        // Resolved through the selection from the current root, so the check reads the document as
        // it stands after the turn.
        var castle = editor.Selected!.Value.Entry(editor.document.Root)!;
        Assert.Equal(15f, LevelDocument.Number(castle["rotationY"]));
        var cooldown = EditorFields.Of("castles", castle).First(f => f.Key == "hpRecoveryCooldown");
        // One call with 200 steps is a single entry in the undo history; the four undos below rely
        // on that.
        editor.StepField(cooldown, 200);
        Assert.Equal(60f, LevelDocument.Number(editor.Selected!.Value.Entry(editor.document.Root)!["hpRecoveryCooldown"]));
        int castles = editor.document.Root["castles"]!.AsArray().Count;
        editor.Delete();
        Assert.Equal(castles - 1, editor.document.Root["castles"]!.AsArray().Count);
        Assert.Null(editor.Selected);

        // Four edits were made: move, turn, step and delete. Selecting is not one of them, so
        // after four undos nothing is left and the text equals the original.
        for (int i = 0; i < 4; i++) Assert.True(editor.document.Undo());
        Assert.False(editor.document.CanUndo);
        Assert.Equal(original, editor.document.Text());
        // The first redo brings back the oldest edit, the move, and not the delete.
        Assert.True(editor.document.Redo());
        Assert.Equal(new Vector3(-4f, 0f, 3.5f), CastleAt(editor, "Neutral_1"));
    }

    [Fact]
    public void A_castles_cannon_is_a_toggle_that_flips_it()
    {
        var editor = Open("Level_3");
        editor.SelectAt(CastleAt(editor, "Neutral_1"));
        Host.Run(1);
        // Searches the scene anew on each call, so no row from before a flip is reused. Single
        // also fails if the panel ever holds two such rows.
        static RectTransform Row() => EngineObject.FindObjectsOfType<RectTransform>().Single(r => r.gameObject.name == "Row cannon  (on / off)");
        // A castle without the key counts as having no cannon, so the check holds whether
        // switching off removes the key or writes false.
        bool Cannon() => editor.Selected!.Value.Entry(editor.document!.Root)!["cannon"] is { } c && c.GetValue<bool>();
        Assert.False(Cannon());
        // No lone step button: the row's only control is its switch.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Game.UI.PillButton>(), b => b.transform.parent == Row().transform);
        new SceneSteps(Host).TapOn("flip the switch", Row().transform.Find("Toggle")!.GetComponent<RectTransform>()!).Check("the castle has its cannon", Cannon);
        new SceneSteps(Host).TapOn("flip it back", Row().transform.Find("Toggle")!.GetComponent<RectTransform>()!).Check("and has none again", () => !Cannon());
    }

    [Fact]
    public void The_pointer_drags_a_piece_along_the_field_places_from_the_palette_and_the_buttons_undo_it()
    {
        var editor = Open("Level_3");
        var at = CastleAt(editor, "Neutral_2");
        var to = at + new Vector3(-4f, 0f, 3f);
        // Snapping shifts each axis by at most 0.25, about 0.35 in all, so 0.6 accepts the snapped
        // spot but not the start, 5 units away. Halves are exact in a float, so the remainder can
        // be compared with zero. If the click on the palette's board reached the field and changed
        // the level, the first undo would take back that change and the castle would not return
        // after the second.
        new SceneSteps(Host)
            .Drag("drag the castle", editor.ScreenOf(at), editor.ScreenOf(to))
            .Check("it moved there, on the grid", () => Vector3.Distance(CastleAt(editor, "Neutral_2"), to) < 0.6f && CastleAt(editor, "Neutral_2").X % 0.5f == 0f)
            .TapOn("pick the tree", "Palette Tree")
            .Tap("place it", editor.ScreenOf(new Vector3(0f, 0f, -5f)))
            .Check("a tree stands there", () => editor.document!.Root["decor"]!.AsArray().Any(d => (string?)d!["kind"] == "tree" && EditorPiece.Position(d.AsObject()) == new Vector3(0f, 0f, -5f)))
            .Tap("a click on the palette's board reaches nothing behind it", CanvasSpace.ToScreen(new Vector2(EditorScreen.Width - 20f, EditorScreen.Height - EditorScreen.PaletteTop - 10f)))
            .TapOn("undo the tree", "Undo")
            .TapOn("undo the move", "Undo")
            .Check("the castle is back", () => CastleAt(editor, "Neutral_2") == at);
    }

    [Fact]
    public void A_castle_placed_from_the_palette_is_saved_atomically_beside_a_backup_and_reads_back_as_placed()
    {
        var editor = Open("Level_3");
        var before = File.ReadAllText(ScenePath("Level_3"));
        // Arms the palette's first item; the next line pins that it is the castle, so reordering
        // the palette fails here and not further down.
        editor.Arm(0);
        Assert.Equal("Castle", EditorPalette.Items[editor.Armed].Label);
        editor.PlaceAt(new Vector3(1.2f, 0f, -3.3f));
        Assert.Null(editor.Save());

        // The backup holds the text from before the save, and no temporary file with the .new
        // ending is left beside the level.
        Assert.Equal(before, File.ReadAllText(ScenePath("Level_3") + ".bak"));
        Assert.False(File.Exists(ScenePath("Level_3") + ".new"));
        var data = LevelSceneReader.Load("Level_3");
        var placed = data.castles.Single(c => c.name == "Castle_1");
        // The asked spot (1.2, -3.3) snaps to (1, -3.5), and the game's own reader must see the
        // snapped one.
        Assert.Equal(new Vector3(1f, 0f, -3.5f), placed.position);
        // Everything else stays as written: the file is the old one with one entry more.
        var saved = JsonNode.Parse(File.ReadAllText(ScenePath("Level_3")))!.AsObject();
        // A placed piece goes to the end of its list, so removing the last castle must give back
        // the old content. DeepEquals compares values and not layout.
        saved["castles"]!.AsArray().RemoveAt(saved["castles"]!.AsArray().Count - 1);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(before), saved));
        Assert.False(editor.document!.Dirty);
    }

    [Fact]
    public void Every_shipped_level_is_saved_in_its_own_layout()
    {
        // Level_1 serves only to find the scenes folder; every JSON file in it is checked.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(ScenePath("Level_1"))!, "*.json"))
        {
            var text = File.ReadAllText(file);
            var doc = LevelDocument.Parse(Path.GetFileNameWithoutExtension(file), file, text);
            // Parsing and writing again must reproduce the text exactly, so a save changes only
            // the lines that were edited. Only whitespace at the file's end is ignored.
            Assert.Equal(text.TrimEnd(), doc.Text());
        }
    }

    /// <summary>
    /// Each row holds the list a piece belongs to, the piece as JSON and the keys expected in panel
    /// order. The Boost row differs from the Coin row by boostTime and boostStrength, which stand
    /// before spawnOnStart.
    /// </summary>
    public static TheoryData<string, string, string[]> Panels => new()
    {
        { "traps", """{ "kind": "Flamethrower", "position": [0, 0, 0], "trigger": { "position": [0, 0, 4] } }""", ["workingTime", "radius"] },
        { "traps", """{ "kind": "Spikes", "position": [0, 0, 0] }""", ["hidingTime", "showingTime"] },
        { "pickups", """{ "kind": "Boost", "boostType": "SpeedBoost", "position": [0, 0, 0] }""", ["cost", "respawnTime", "boostTime", "boostStrength", "spawnOnStart"] },
        { "pickups", """{ "kind": "Coin", "position": [0, 0, 0] }""", ["cost", "respawnTime", "spawnOnStart"] },
        { "leaders", """{ "id": "x", "kind": "Bot", "boss": { "scale": 2 } }""", ["rotationY", "moveSpeed", "scale", "mainBoss"] },
    };

    /// <summary>
    /// The sequences are compared in order, so a field in the wrong place fails as well as a
    /// missing or extra one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void The_panel_offers_the_numbers_that_apply_to_the_kind(string list, string entry, string[] keys) =>
        Assert.Equal(keys, EditorFields.Of(list, JsonNode.Parse(entry)!.AsObject()).Select(f => f.Key));

    /// <summary>
    /// Each row holds a label for the failure text, the edit that breaks Level_3 and a part of the
    /// reason expected. The edits address pieces by index, so they depend on the order of the
    /// castles and leaders in that level.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Refused => new()
    {
        { "a castle beyond the ground", l => l["castles"]![3]!["position"] = new JsonArray(0, 0, 400), "lies beyond the ground" },
        { "a mistyped key", l => l["castles"]![3]!["rotatoinY"] = 90, "unknown key \"rotatoinY\" (did you mean \"rotationY\"?)" },
        { "a boss without settings", l => l["leaders"]![1]!["boss"] = new JsonObject { ["mainBoss"] = true }, "a boss needs its settings" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_level_the_game_would_refuse_is_not_saved_and_the_panel_says_why(string what, Action<JsonObject> breakIt, string reason)
    {
        var editor = Open("Level_3");
        var before = File.ReadAllText(ScenePath("Level_3"));
        // The edit goes straight to the document, past the panel's controls, so the fault must be
        // caught while saving.
        editor.document!.Edit(breakIt);
        var fault = editor.Save();
        Assert.True(fault is not null && fault.Contains(reason, StringComparison.Ordinal), $"{what}: {fault}");
        Assert.Equal(before, File.ReadAllText(ScenePath("Level_3")));
        // The refusal has to come before any file work: the level keeps its text and not even a
        // backup appears.
        Assert.False(File.Exists(ScenePath("Level_3") + ".bak"));
        var message = EngineObject.FindObjectsOfType<Hordekeep.Engine.UI.Text>().Single(t => t.gameObject.name == "Message");
        Assert.Contains(reason, message.text, StringComparison.Ordinal);
        AssertReadable(message);
    }

    /// <summary>A fault is read in the panel: in the warning colour, no smaller than a caption, broken into lines rather than run off.</summary>
    private static void AssertReadable(Hordekeep.Engine.UI.Text message)
    {
        Assert.Equal(Game.UI.UITheme.Warning, message.color);
        Assert.True(message.GetDrawnFontSize() >= Game.UI.UITheme.CaptionSize, $"drawn at {message.GetDrawnFontSize()}");
        // Texts under 60 characters may stay on one line; longer ones must contain a line break as
        // drawn, which need not be in the text itself.
        Assert.True(message.text.Length < 60 || message.GetDrawnText().Contains('\n', StringComparison.Ordinal), "a long fault is broken into lines");
        var panel = message.rectTransform.parent!.GetComponent<RectTransform>()!.rect;
        // Compares sizes only: the message may be no wider and no taller than the panel that holds
        // it.
        Assert.True(message.rectTransform.rect.width <= panel.width && message.rectTransform.rect.height <= panel.height);
    }

    /// <summary>
    /// Three kinds of damage: JSON that breaks off, valid JSON that is an array and not an object,
    /// and an empty file.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "{ \"name\": \"Level_3\", ", "Cannot open: " },
        { "[1, 2, 3]", "Cannot open: " },
        { "", "Cannot open: " },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_opens_with_a_clear_message_and_saves_nothing(string text, string message)
    {
        // Written before Open, because the editor reads the file when its scene starts.
        File.WriteAllText(ScenePath("Level_3"), text);
        var editor = Open("Level_3");
        Host.Run(5);
        var shown = EngineObject.FindObjectsOfType<Hordekeep.Engine.UI.Text>().Single(t => t.gameObject.name == "Message").text;
        Assert.StartsWith(message, shown, StringComparison.Ordinal);
        Assert.Contains("Level_3.json", shown, StringComparison.Ordinal);
        AssertReadable(EngineObject.FindObjectsOfType<Hordekeep.Engine.UI.Text>().Single(t => t.gameObject.name == "Message"));
        // Save must return a fault here. A null would mean the damaged text had been overwritten,
        // and with it whatever could still be rescued by hand.
        Assert.NotNull(editor.Save());
        Assert.Equal(text, File.ReadAllText(ScenePath("Level_3")));
    }

    [Fact]
    public void A_hand_edited_file_the_reader_refuses_opens_to_be_mended()
    {
        var level = JsonNode.Parse(File.ReadAllText(ScenePath("Level_3")))!.AsObject();
        // The file stays valid JSON and only breaks the reader's rules, so unlike a damaged file
        // it can be edited and saved once the unknown key is gone.
        level["castles"]![2]!["capp"] = 3;
        File.WriteAllText(ScenePath("Level_3"), level.ToJsonString());
        var editor = Open("Level_3");
        var shown = EngineObject.FindObjectsOfType<Hordekeep.Engine.UI.Text>().Single(t => t.gameObject.name == "Message").text;
        Assert.Contains("castles[2]: unknown key \"capp\"", shown, StringComparison.Ordinal);
        editor.document!.Edit(root => root["castles"]![2]!.AsObject().Remove("capp"));
        Assert.Null(editor.Save());
        // Has no assertion of its own: the test fails if the reader throws.
        LevelSceneReader.Load("Level_3");
    }

    [Fact]
    public void A_new_level_is_made_from_the_template_and_joins_the_end_of_the_level_list()
    {
        var before = File.ReadAllText(LevelsPath);
        Assert.Null(LevelFiles.Create("Level_New_1"));
        Assert.Equal("Level_New_1", LevelSceneReader.Load("Level_New_1").name);
        var list = Core.Data.LevelManagerSettings.Load(LevelsPath).levels;
        Assert.Equal("Level_New_1", list[^1]);
        // All entries but the last are compared with the list parsed from the old text, so the new
        // level may not reorder or drop any.
        Assert.Equal(Core.Data.LevelManagerSettings.Parse(before).levels, list.Take(list.Count - 1));
        Assert.Contains("exists already", LevelFiles.Create("Level_New_1"), StringComparison.Ordinal);
        // A name is used to build a file path, so one that climbs out of the scenes folder has to
        // be turned down.
        Assert.Contains("not a level name", LevelFiles.Create("../x"), StringComparison.Ordinal);
        // Two steps up from data/levels.json is the content folder, where the template lies.
        // Breaking it shows that a failed creation names the template and leaves no half-made
        // level.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(LevelsPath))!, LevelFiles.TemplateFile), "{ broken");
        var fault = LevelFiles.Create("Level_New_2");
        Assert.True(fault is not null && fault.Contains(LevelFiles.TemplateFile, StringComparison.Ordinal) && !File.Exists(ScenePath("Level_New_2")), fault);
    }

    [Fact]
    public void New_asks_first_naming_the_level_and_writes_only_on_the_yes()
    {
        var list = File.ReadAllText(LevelsPath);
        var editor = Open("Level_3");
        // Kept for the steps up to the yes. After that the scene opens on another level, so the
        // last steps search for the editor again instead of using the old one.
        var ask = editor.screen!.NewLevel;
        new SceneSteps(Host)
            .TapOn("press New", "New")
            .Check("it asks, naming the level", () => ask.IsOpen && ask.Line.Contains("\"Level_New_1\"", StringComparison.Ordinal), () => ask.Line)
            .Check("nothing is written yet", () => !File.Exists(ScenePath("Level_New_1")) && File.ReadAllText(LevelsPath) == list)
            .TapOn("cancel", "CancelButton")
            .Until("the question closes", () => !ask.IsOpen, 60)
            .Check("still nothing after the cancel", () => !File.Exists(ScenePath("Level_New_1")) && File.ReadAllText(LevelsPath) == list)
            .TapOn("press New again", "New")
            .TapOn("make it", "YesButton")
            .Until("the new level opens", () => EngineObject.FindObjectOfType<LevelEditor>()?.document?.Name == "Level_New_1", 30)
            .Check("its file and its place in the list are written", () => File.Exists(ScenePath("Level_New_1"))
                && Core.Data.LevelManagerSettings.Load(LevelsPath).levels[^1] == "Level_New_1");
    }

    [SkippableFact]
    public void A_balance_run_shows_its_figures_in_the_panel_with_a_replay_button_for_each_problem_seed()
    {
        Skip.If(!File.Exists("/bin/sh"), "needs a shell to stand in for the game");
        // Launch is static, so it is kept here and put back in the finally block even when a step
        // fails.
        var launch = EditorBalance.Launch;
        // Every fourth seed loses; each game writes its report and its replay.
        EditorBalance.Launch = (level, seed, report) =>
        {
            var result = seed % 4 == 0 ? "Lose" : "Win";
            var script = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"echo '{{\"level\": \"{level}\", \"result\": \"{result}\", \"gameSeconds\": {seed * 10}}}' > '{report}'; echo r > '{Path.ChangeExtension(report, EditorBalance.ReplayExtension)}'");
            var start = new System.Diagnostics.ProcessStartInfo("sh") { UseShellExecute = false };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(script);
            return System.Diagnostics.Process.Start(start);
        };
        try
        {
            var editor = Open("Level_3");
            // Finds the text named Value under the row with the given name. It gives an empty
            // string while the row is missing, so a check fails with a readable message and does
            // not throw.
            string Value(string row) => EngineObject.FindObjectsOfType<Hordekeep.Engine.UI.Text>()
                .SingleOrDefault(t => t.gameObject.name == "Value" && t.transform.parent!.gameObject.name == "Row " + row)?.text ?? "";
            // The run covers 12 seeds: 4, 8 and 12 lose, which leaves 9 of 12, or 75%. A game
            // lasts ten seconds per seed number, so seed 12 is the longest with 120 s.
            new SceneSteps(Host)
                .TapOn("press Balance", "Balance")
                .Until("the run is over", () => editor.balance!.Result is not null, 3000)
                .Check("the panel titles the run", () => EngineObject.FindObjectsOfType<Hordekeep.Engine.UI.Text>().Any(t => t.gameObject.name == "Title" && t.text == "Balance of Level_3"))
                .Check("with the share won and the longest game", () => Value("won") == "9 of 12 (75%)" && Value("longest game") == "120 s (seed 12)", () => Value("won") + " / " + Value("longest game"))
                .Check("and each problem seed with its replay", () => new[] { "4", "8", "12" }.All(seed => Value("seed " + seed) == "Lose"
                    && EngineObject.FindObjectsOfType<Game.UI.PillButton>().Any(b => b.gameObject.name == "Replay" && b.transform.parent!.gameObject.name == "Row seed " + seed)));
        }
        finally
        {
            EditorBalance.Launch = launch;
        }
    }

    /// <summary>
    /// Empty while the scene has no UIHandler or no title yet, so it can be polled during a scene
    /// change.
    /// </summary>
    private static string Banner() => EngineObject.FindObjectOfType<Game.UI.UIHandler>()?.beforeGameLevelNumber?.text ?? "";

    /// <summary>A player two levels into the game, with coins and nothing owed.</summary>
    private static readonly (string key, int value)[] Progress =
        [(Core.Data.ProgressKeys.LevelNum, 2), (Core.Data.ProgressKeys.LevelIndex, 2), (Core.Data.ProgressKeys.LevelNumInWorld, 1), (Core.Data.ProgressKeys.Score, 40)];

    /// <summary>
    /// Also removes a pending claim, since ProgressKept demands that none is left and one from
    /// before would fail it.
    /// </summary>
    private static void SetProgress()
    {
        foreach (var (key, value) in Progress) PlayerPrefs.SetInt(key, value);
        PlayerPrefs.DeleteKey(Core.Data.PendingClaim.Key);
    }

    /// <summary>
    /// The fallback of -1 matches none of the expected values, so a deleted key counts as lost
    /// progress.
    /// </summary>
    private static bool ProgressKept() =>
        Progress.All(p => PlayerPrefs.GetInt(p.key, -1) == p.value) && !Core.Data.PendingClaim.IsPending;

    /// <summary>
    /// Lists the stored values for the message of a failed check, so the counter that moved can be
    /// seen.
    /// </summary>
    private static string ProgressShown() =>
        string.Join(", ", Progress.Select(p => p.key + "=" + PlayerPrefs.GetInt(p.key, -1))) + ", claim pending: " + Core.Data.PendingClaim.IsPending;

    [Fact]
    public void A_level_of_the_list_plays_under_its_own_number_and_leaving_it_keeps_the_players_progress()
    {
        SetProgress();
        var editor = Open("Level_3");
        // Waits until the banner holds more than the bare word Level, so the title is checked only
        // once it has been filled in. Progress is compared after the menu has opened, when leaving
        // the level can no longer change it.
        new SceneSteps(Host)
            .Do("press Play", () => editor.Tool("Play"))
            .Until("the level waits for its start", () => SceneManager.GetActiveScene().name == "Level_3" && GameManager.Instance?.GetState() == GameState.BeforeGame && Banner() is not ("" or "Level"), 60)
            .Check("titled as the list's fourth level", () => Banner() == "Level 3", Banner)
            .Do("leave for the menu", () => SceneManager.LoadScene(Core.Data.SceneNames.Menu))
            .Until("the menu is open", () => SceneManager.GetActiveScene().name == Core.Data.SceneNames.Menu, 60)
            .Check("the progress is the player's own", ProgressKept, ProgressShown);
    }

    [Fact]
    public void Play_plays_the_saved_level_as_the_player_would_and_its_result_brings_the_editor_back()
    {
        Assert.Null(LevelFiles.Create("Level_New_1"));
        // Taken off the list again: a level outside it is titled with its name.
        var listed = File.ReadAllText(LevelsPath);
        // Removes the entry by its exact text, comma, line break and indent included. If the
        // layout of the list changed, nothing would be replaced and the assertion on the default
        // list below would fail.
        File.WriteAllText(LevelsPath, listed.Replace(",\n    \"Level_New_1\"", "", StringComparison.Ordinal));
        // Drops the cached settings, so the default list is read again from the edited file.
        Core.Data.LevelManagerSettings.SetDefault(null);
        Assert.DoesNotContain("Level_New_1", Core.Data.LevelManagerSettings.Default.levels);
        SetProgress();
        var editor = Open("Level_New_1");
        // Without rivals the level is won as soon as it starts.
        editor.document!.Edit(root =>
        {
            root["leaders"]!.AsArray().RemoveAt(1);
            foreach (var c in root["castles"]!.AsArray())
                if ((string?)c!["startOwner"] == "red") c.AsObject().Remove("startOwner");
        });
        // The level starts only on the tap, so the chain first waits for the scene and its title.
        // The editor is looked up again at the end because the one opened before belonged to a
        // scene that has since been left.
        new SceneSteps(Host)
            .Do("press Play", () => editor.Tool("Play"))
            .Until("the level runs", () => SceneManager.GetActiveScene().name == "Level_New_1" && GameManager.Instance is not null, 60)
            .Until("titled with its name", () => Banner() == "Level_New_1", 30)
            .Tap("tap the field to start", new Vector2(270, 600))
            .Until("the level is won", () => GameManager.Instance?.GetState() == GameState.Win, 120)
            .Until("the editor is back", () => SceneManager.GetActiveScene().name == EditorSession.SceneName, 400)
            .Check("on the same level, saying how it went", () => EngineObject.FindObjectOfType<LevelEditor>()!.document!.Name == "Level_New_1"
                && EngineObject.FindObjectsOfType<Hordekeep.Engine.UI.Text>().Single(t => t.gameObject.name == "Message").text.Contains("won", StringComparison.Ordinal))
            .Check("the win moved no counter and banked nothing", ProgressKept, ProgressShown);
    }
}
