/*
 * Records levels to replay files, plays them back and compares the JSON reports of the two runs,
 * which must agree apart from the values that vary by run. Headless runs call Program.Main inside
 * the test process, while window runs go through WindowEndToEndTests.RunGame and are skipped, or
 * fail in CI, when there is no display. Other tests use ReplayFile and ReplayRecorder directly to
 * check the file's size, its round trip and the clearing of old recordings. Each test works in
 * fresh temporary folders, so progress and reports from one cannot reach another.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App.Tests;

/// <summary>A level recorded with --record plays again with --replay, headless or in the window, as it was.</summary>
public class ReplayTests
{
    /// <summary>The report without what differs between any two runs: clocks, the command line and the build.</summary>
    private static string Comparable(string reportPath)
    {
        var o = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        // Only these top-level keys are dropped, and removing an absent one does nothing. A new
        // report value that varies by run must be added here, or the equality checks on whole
        // reports will fail.
        foreach (var k in new[] { "realSeconds", "bootSeconds", "options", "commit" }) o.Remove(k);
        return o.ToJsonString();
    }

    /// <summary>
    /// Plays a level headless with the given extra options and returns the folder, the replay and
    /// the report. It asserts exit code 0 itself, so callers can rely on a finished recording.
    /// </summary>
    private static (string dir, string replay, string report) Record(params string[] how)
    {
        var dir = Directory.CreateTempSubdirectory("hk-replay").FullName;
        var replay = Path.Combine(dir, "level" + ReplayFile.Extension);
        var report = Path.Combine(dir, "recorded.json");
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", Path.Combine(dir, "data"), "--record", replay, "--report", report, .. how]));
        return (dir, replay, report);
    }

    [Fact]
    public void A_recorded_level_replayed_headless_gives_the_recorded_report_field_for_field_and_touches_no_progress()
    {
        // The 20000 frames are an upper limit meant to let the battle finish; the Win or Lose
        // check below fails if it does not.
        var (dir, replay, recorded) = Record("--level-index", "6", "--seed", "2", "--autopilot", "--frames", "20000");
        var replayed = Path.Combine(dir, "replayed.json");
        var data = Path.Combine(dir, "replay-data");

        // No level, seed or autopilot is passed here, so all of them have to come out of the
        // replay file for the reports to match.
        Assert.Equal(0, Program.Main(["--headless", "--replay", replay, "--report", replayed, "--data-dir", data]));

        Assert.Equal(Comparable(recorded), Comparable(replayed));
        // The level was played to its result (which one is the level's tuning).
        Assert.Matches("\"result\":\"(Win|Lose)\"", Comparable(replayed));
        // It fetches and sends nothing: no offline fault, no missing remote settings, no analytics files.
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(data, "hordekeep.log")));
        // The data folder is named explicitly in the first replay so that its log and the absence
        // of analytics can be inspected afterwards.
        Assert.False(Directory.Exists(Path.Combine(data, "analytics")));
        // Without --data-dir a replay plays in a folder of its own: nothing of the player's is touched.
        Assert.Equal(0, Program.Main(["--headless", "--replay", replay, "--report", replayed]));
        Assert.Equal(Comparable(recorded), Comparable(replayed));
    }

    [Fact]
    public void A_replay_plays_with_the_progress_the_level_began_with_worn_castle_and_bonuses_included()
    {
        var dir = Directory.CreateTempSubdirectory("hk-replay-progress").FullName;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The store is saved and disposed before the game starts, because the recording run opens
        // the same preferences file.
        using (var store = new Hordekeep.Engine.PreferencesStore(Path.Combine(data, Hordekeep.Engine.PlayerPrefs.DefaultFileName)))
        {
            store.SetString("Castle", "CastleAztec");
            store.SetInt("CastleUpgradeLevel", 2);
            store.SetInt("SlavesBonus", 30);
            store.SetString("PlayerName", "Ann");
            store.Save();
        }
        var replay = Path.Combine(dir, "level" + ReplayFile.Extension);
        var recorded = Path.Combine(dir, "recorded.json");
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", data, "--record", replay, "--report", recorded, "--level-index", "2", "--seed", "4", "--autopilot", "--frames", "20000"]));
        var replayed = Path.Combine(dir, "replayed.json");

        // The replay is not told about the data folder, so the bonus of 30 checked below can only
        // have travelled inside the recording.
        Assert.Equal(0, Program.Main(["--headless", "--replay", replay, "--report", replayed]));

        Assert.Equal(Comparable(recorded), Comparable(replayed));
        Assert.Equal(30, (int)JsonNode.Parse(File.ReadAllText(replayed))!["start"]!["progress"]!["SlavesBonus"]!);
    }

    /// <summary>
    /// Each row holds a label, a function that makes the bad path inside a given folder, and a
    /// piece of the expected message. The functions run only inside the test, so listing the rows
    /// records no level. In the format row the byte after the eight letters is the 9 that the
    /// message reports. The damage rows flip bits in the middle byte, which XOR with a non-zero
    /// value is sure to change, or drop the last 40 bytes.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Faults => new()
    {
        { "not a replay", d => Write(d, "x.hkreplay", "hello"u8.ToArray()), "is not a Hordekeep replay" },
        { "another format", d => Write(d, "x.hkreplay", [.. "HKREPLAY"u8, 9, 1, 2, 3]), "is a replay of format 9; this game plays format 1" },
        { "a damaged file", d => Damage(d, b => { b[b.Length / 2] ^= 0x5A; return b; }), "is damaged" },
        { "a cut-off file", d => Damage(d, b => b[..^40]), "is damaged" },
        { "no file", d => Path.Combine(d, "nowhere.hkreplay"), "cannot read the replay" },
        { "a folder", d => d, ": it is a folder" },
    };

    private static string Write(string dir, string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Starts from a real 30-frame recording, so that the file is valid except for the one change,
    /// and writes the altered copy to the caller's folder.
    /// </summary>
    private static string Damage(string dir, Func<byte[], byte[]> how)
    {
        var (_, replay, _) = Record("--level-index", "1", "--seed", "1", "--frames", "30");
        return Write(dir, "damaged.hkreplay", how(File.ReadAllBytes(replay)));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_replay_that_cannot_be_played_ends_with_one_line_and_exit_3(string fault, Func<string, string> file, string message)
    {
        var dir = Directory.CreateTempSubdirectory("hk-replay-fault").FullName;
        var path = file(dir);
        using var error = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is put back in the
        // finally block even if Main throws.
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(["--headless", "--replay", path]); }
        finally { Console.SetError(before); }
        Assert.True(code == 3, $"{fault}: exit {code}");
        // Dropping empty entries ignores the final line break: one message ending in a newline
        // counts as one line, while a stack trace would count as several.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
    }

    [Fact]
    public void A_replay_of_other_content_names_both_hashes_and_a_run_without_a_level_records_nothing()
    {
        var (dir, replay, _) = Record("--level-index", "1", "--seed", "1", "--frames", "30");
        var content = Path.Combine(dir, "content");
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*", SearchOption.AllDirectories))
        {
            // The path relative to the content root keeps the subfolders, so the copy has the same
            // layout as the shipped content.
            var to = Path.Combine(content, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // A trailing space leaves the JSON's meaning unchanged but alters the file's bytes, and
        // that alone must be enough for the replay to be refused with exit code 3.
        File.AppendAllText(Path.Combine(content, "data", "names.json"), " ");
        Assert.Equal(3, Program.Main(["--headless", "--replay", replay, "--content-dir", content]));

        // The menu and no level: there is nothing to replay, and the run says so.
        Assert.Equal(1, Program.Main(["--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "menu"), "--record", Path.Combine(dir, "none.hkreplay")]));
        Assert.False(File.Exists(Path.Combine(dir, "none.hkreplay")));
    }

    [Fact]
    public void Every_part_of_a_frame_comes_back_and_five_minutes_of_dragging_in_the_window_stay_under_100_KB()
    {
        // The fixed seed gives the same frame times in every run, so the measured file size does
        // not vary by chance.
        var random = new System.Random(5);
        var frames = new List<FrameInput>();
        for (int i = 0; i < 60 * 300; i++)
        {
            // A player dragging the stick the whole time, at a window's uneven frame times.
            float angle = i * 0.02f;
            // Each field changes at its own rhythm so that the codec meets many mixtures: the
            // pointer circles once in about 314 frames, the press lifts for 20 frames in every
            // 400, W is held for 30 in every 900, and the height changes once at frame 9000. Delta
            // is quantised beforehand, as the exact comparison after reading would otherwise trip
            // over rounding.
            frames.Add(new FrameInput
            {
                Delta = FrameCodec.Quantise(1f / 60f + (float)(random.NextDouble() - 0.5) * 0.004f),
                Pointer = new Vector2(MathF.Round(270 + 80 * MathF.Cos(angle)), MathF.Round(700 + 80 * MathF.Sin(angle))),
                Pressed = i % 400 < 380,
                Keys = i % 900 < 30 ? 1ul << (int)Engine.KeyCode.W : 0,
                Typed = i == 100 ? "Ann" : "",
                Width = 540,
                Height = i < 9000 ? 960 : 900,
                ScriptStart = i == 3,
                ScriptStick = i % 7 == 0,
                Stick = new Vector2(0.25f, -1f),
            });
        }
        var dir = Directory.CreateTempSubdirectory("hk-replay-size").FullName;
        var path = Path.Combine(dir, "five-minutes" + ReplayFile.Extension);
        var start = new Game.Level.LevelStart { level = "Level_3", play = 1, seed = 42 };
        // The content hash "x" is only a token, but it must equal the one passed to
        // ReplayFile.Read below.
        new ReplayFile { Header = new JsonObject { ["contentHash"] = "x", ["runSeed"] = 1, ["start"] = start.ToJson() }, Frames = frames }.Write(path);

        // For 18000 frames this limit leaves about 5.5 bytes a frame, so storing every field in
        // full each time would not fit.
        Assert.True(new FileInfo(path).Length < 100_000, $"{new FileInfo(path).Length} bytes");
        var back = ReplayFile.Read(path, "x").Frames;
        Assert.Equal(frames.Count, back.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            // Frame 7 sets the stick and must return (0.25, -1); frame 8 does not, so its expected
            // stick is taken from what was read.
            var expected = frames[i];
            // Stick values matter only on the frames that set them.
            if (!expected.ScriptStick) expected.Stick = back[i].Stick;
            Assert.True(expected == back[i], $"frame {i}: {back[i]} instead of {expected}");
        }
    }

    [SkippableFact]
    public void A_level_played_in_the_window_is_kept_in_replays_and_plays_the_same_headless_and_back_in_the_window()
    {
        var why = WindowEndToEndTests.DisplayProblem();
        Assert.False(WindowEndToEndTests.InCi && why is not null, $"CI is set but {why}");
        Skip.If(why is not null, why);
        var dir = Directory.CreateTempSubdirectory("hk-replay-window").FullName;
        var data = Path.Combine(dir, "data");
        var recorded = Path.Combine(dir, "recorded.json");
        var (code, output) = WindowEndToEndTests.RunGame(data, "--level-index", "6", "--seed", "2", "--autopilot", "--report", recorded);
        Assert.True(code == 0, output);
        // No --record option was given, so the window run must have kept the recording by itself,
        // and exactly one file for its one level.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*" + ReplayFile.Extension));

        var replayed = Path.Combine(dir, "replayed.json");
        Assert.Equal(0, Program.Main(["--headless", "--replay", kept, "--report", replayed]));
        // The window's level, up to the menu it led to: the same battle, result and counts, frame for frame.
        var a = JsonNode.Parse(File.ReadAllText(recorded))!;
        var b = JsonNode.Parse(File.ReadAllText(replayed))!;
        // Only the fields that describe the battle are compared, as JSON text, so the order of
        // properties counts too. The whole reports are not expected to match here.
        foreach (var field in new[] { "level", "result", "leaders", "counts", "start", "seed", "contentHash" })
            Assert.True(a[field]!.ToJsonString() == b[field]!.ToJsonString(), $"{field}: {b[field]} instead of {a[field]}");

        var shot = Path.Combine(dir, "replay.png");
        (code, output) = WindowEndToEndTests.RunGame(Path.Combine(dir, "again"), "--replay", kept, "--frames", "120", "--screenshot", shot);
        // This last run stops after 120 frames, in a data folder of its own, so it proves only
        // that the window can play the replay and draw it, not how the level ends.
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no picture of the replay");
    }

    [SkippableFact]
    public void Frames_0_ends_a_window_run_after_its_first_frame_as_it_ends_a_headless_one_at_once()
    {
        var why = WindowEndToEndTests.DisplayProblem();
        Assert.False(WindowEndToEndTests.InCi && why is not null, $"CI is set but {why}");
        Skip.If(why is not null, why);
        var dir = Directory.CreateTempSubdirectory("hk-frames-0").FullName;
        var report = Path.Combine(dir, "report.json");
        var (code, output) = WindowEndToEndTests.RunGame(Path.Combine(dir, "data"), "--level-index", "1", "--frames", "0", "--report", report);
        Assert.True(code == 0, output);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("Level_1", (string?)json["scene"]);
        // The window finishes the frame it is in before the limit is checked, hence 1 here, while
        // the headless run below must report 0.
        Assert.Equal(1, (int)json["frames"]!);

        Assert.Equal(0, Program.Main(["--headless", "--level-index", "1", "--frames", "0", "--report", report, "--data-dir", Path.Combine(dir, "headless")]));
        Assert.Equal(0, (int)JsonNode.Parse(File.ReadAllText(report))!["frames"]!);
    }

    [Fact]
    public void The_replays_folder_keeps_the_last_20_levels()
    {
        var folder = Directory.CreateTempSubdirectory("hk-replays").FullName;
        // The digits make name order match age: 0 gives 20000100-000000, 13 gives 20000101-000030
        // and 20 gives 20000102-000000.
        for (int i = 0; i < 21; i++) File.WriteAllText(Path.Combine(folder, $"2000010{i / 10}-0000{i % 10}0-000-Level_1{ReplayFile.Extension}"), "old");
        var recorder = ReplayRecorder.ToFolder(folder, s => new JsonObject { ["contentHash"] = "x", ["runSeed"] = s.runSeed, ["start"] = s.ToJson() });
        // The recorder has to be attached before the level begins, or it would miss the start.
        // Detaching in the finally block keeps it from listening to levels begun by later tests.
        recorder.Attach();
        try
        {
            Game.Level.LevelStart.Begin("Level_2");
            for (int i = 0; i < 3; i++) recorder.BeforeTick(1f / 60f);
        }
        finally { recorder.Detach(); }

        Assert.True(recorder.Finish());
        var kept = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // The 21 old files and the new one make 22, so the two oldest have to go, and the new name
        // must sort last.
        Assert.Equal(20, kept.Count);
        Assert.EndsWith("Level_2" + ReplayFile.Extension, kept[^1]);
        // Three calls to BeforeTick must give three stored frames, which shows that the kept file
        // is a readable replay and not just a name.
        Assert.Equal(3, ReplayFile.Read(Path.Combine(folder, kept[^1]!), "x").Frames.Count);
        Assert.DoesNotContain("20000100-000000-000-Level_1" + ReplayFile.Extension, kept);
    }
}
