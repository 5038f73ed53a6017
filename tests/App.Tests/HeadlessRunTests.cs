/*
 * Runs the game's entry point, Program.Main, inside the test process and judges it by what it
 * leaves behind: the exit code, the text on Console.Error, and the report, log and preferences on
 * disk. Runs that should succeed are checked mainly through their JSON report, refused ones
 * through an error message and an exit code: 2 for an option, 3 for a file or folder, 1 for a
 * missing display. The tests work in fresh temporary folders, so no progress carries over between
 * them. Console.Error and the environment belong to the whole process, so tests that change them
 * restore them in a finally block and depend on the assembly's tests not running in parallel.
 */
using System.Text.Json.Nodes;

namespace Hordekeep.App.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_boots_to_the_menu_and_writes_its_report()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var report = Path.Combine(dir, "report.json");
        var code = Program.Main(new[] { "--headless", "--frames", "240", "--seed", "1", "--data-dir", dir, "--report", report });
        Assert.Equal(0, code);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("Menu", (string?)json["scene"]);
        Assert.Equal(240, (int)json["frames"]!);
        // Game time follows the frame count, not the clock: 240 frames at 60 to the second make
        // 4.0 seconds, compared to two decimals.
        Assert.Equal(4.0, (double)json["gameSeconds"]!, 2);
        // Real time depends on the machine, so only its presence is checked.
        Assert.True(json.ContainsKey("realSeconds"));
        Assert.True((int)json["bootFrames"]! > 0);
        Assert.True(File.Exists(Path.Combine(dir, "hordekeep.log")));
    }

    /// <summary>
    /// Each row holds the arguments, the expected exit code and a piece of the expected message.
    /// </summary>
    public static TheoryData<string[], int, string> RefusedStarts => new()
    {
        // Known only once the level list is read, yet a bad option all the same.
        { ["--headless", "--level-index", "100000"], 2, "--level-index 100000 is outside the" },
        { ["--headless", "--scene", "Nowhere"], 2, "no scene named \"Nowhere\"" },
        // Neither a bad option nor bad content.
        { ["--frames", "5"], 1, "No display found" },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void A_start_refused_after_reading_the_content_says_why_and_leaves_no_data_folder_behind(string[] args, int exitCode, string message)
    {
        // Only the parent is created here. The data folder itself must not exist yet, or its
        // absence at the end would prove nothing.
        var data = Path.Combine(Directory.CreateTempSubdirectory().FullName, "data");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        using var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            // Setting a variable to null removes it, so the row without --headless finds no
            // display even when the tests run on a desktop.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            code = Program.Main([.. args, "--data-dir", data]);
        }
        finally
        {
            // Restored even if Main throws, since later tests in this process use the same error
            // stream and variables.
            Console.SetError(old);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }

        Assert.True(exitCode == code, $"exit code {code}, not {exitCode}; said: {errors}");
        // Assert.Single also fails on a second line, so a stack trace after the message would be
        // caught.
        Assert.Contains(message, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(Directory.Exists(data), "the data folder was made for a run that never started");
    }

    [Fact]
    public void Damaged_content_stops_the_start_with_a_message_naming_the_file()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var content = Path.Combine(dir, "content");
        // The damage is done to a copy, because other tests read the shipped content from the base
        // directory.
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        File.WriteAllText(Path.Combine(content, "data", "castles.json"), "{ not json");
        using var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir, "--content-dir", content }); }
        finally { Console.SetError(old); }
        Assert.Equal(3, code);
        Assert.Contains("castles.json", errors.ToString());
    }

    [Fact]
    public void A_level_chosen_by_index_is_played_as_that_level_number_after_the_boot_and_the_report_says_what_shaped_it()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var report = Path.Combine(dir, "report.json");
        // No --seed is passed on purpose; the seed checks below depend on its absence.
        string[] args = ["--headless", "--frames", "200", "--data-dir", dir, "--level-index", "3", "--report", report];
        Assert.Equal(0, Program.Main(args));
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("Level_3", (string?)json["scene"]);
        // The boot went on to the level, not to the menu: there is no boot to time.
        Assert.False(json.ContainsKey("bootFrames"));
        // No seed given: one was made up, and the report keeps it so the run can be played again.
        Assert.False((bool)json["seedGiven"]!);
        Assert.NotNull(json["seed"]);
        // The report must repeat the arguments as they were given, in the same order.
        Assert.Equal(args, json["options"]!.AsArray().Select(a => (string)a!));
        // The hash is checked for its form alone, 16 lowercase hex digits, so the test survives a
        // change of the content.
        Assert.Matches("^[0-9a-f]{16}$", (string)json["contentHash"]!);
        Assert.False(string.IsNullOrEmpty((string?)json["commit"]));
        var start = json["start"]!;
        Assert.Equal("Level_3", (string?)start["level"]);
        // The data folder is new, so this is the first play of the level.
        Assert.Equal(1, (int)start["play"]!);
        Assert.Equal(3, (int)start["progress"]!["levelNum"]!);

        // Opened only after Main has returned, to read what the run really left on disk and not
        // what it held in memory.
        using var store = new Hordekeep.Engine.PreferencesStore(Path.Combine(dir, "prefs.db"));
        // The level screen and analytics read the level number from here.
        Assert.Equal(3, store.GetInt("levelNum"));
        Assert.Equal(3, store.GetInt("levelIndex"));
    }

    [Fact]
    public void One_seed_plays_the_tutorial_the_same_from_the_menu_and_by_its_index()
    {
        // Plays one run in its own data folder and returns its report. Seed, autopilot and frame
        // count are the same for both calls, so only the way into the level, given in how,
        // differs.
        JsonObject Play(params string[] how)
        {
            var dir = Directory.CreateTempSubdirectory().FullName;
            var report = Path.Combine(dir, "report.json");
            Assert.Equal(0, Program.Main(["--headless", "--seed", "5", "--autopilot", "--frames", "20000", "--data-dir", dir, "--report", report, .. how]));
            return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        }
        // Index 0 is the tutorial, the level a new player also reaches from the menu.
        var byIndex = Play("--level-index", "0");
        var fromMenu = Play("--press-start");

        // Makes sure the menu led to the tutorial before the two runs are compared.
        Assert.Equal("Level_Tutorial", (string?)fromMenu["level"]);
        // Compared as JSON text, because two JsonNode objects from separate reports are not equal
        // by content.
        foreach (var field in new[] { "result", "counts" })
            Assert.Equal(byIndex[field]!.ToJsonString(), fromMenu[field]!.ToJsonString());
        // The index stores the level's numbers (all 0 for the tutorial) where a new player has none yet.
        Assert.Equal((int)byIndex["start"]!["seed"]!, (int)fromMenu["start"]!["seed"]!);
        // The player may have named itself in the menu; the battle is the same.
        var leaders = (JsonObject r) => r["leaders"]!.AsArray().Select(l => new { f = (int)l!["followers"]!, t = l["timeline"]!.ToJsonString() }).ToList();
        // Anonymous types compare by value, so this checks followers and timeline leader by
        // leader, in order. The names are left out of the comparison.
        Assert.Equal(leaders(byIndex), leaders(fromMenu));
    }

    [Fact]
    public void A_chosen_level_without_the_autopilot_runs_as_long_as_frames_says_after_its_result()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var report = Path.Combine(dir, "report.json");
        // A tap starts the level; the player then stands still and loses long before the 6000 frames are over.
        Assert.Equal(0, Program.Main(["--headless", "--level-index", "8", "--seed", "1", "--frames", "6000", "--taps", "30:270,700", "--data-dir", dir, "--report", report]));
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("Lose", (string?)json["result"]);
        // Together with the Lose result this shows that the run went on after the level was
        // decided, up to the full frame count.
        Assert.Equal(6000, (int)json["frames"]!);
    }

    /// <summary>
    /// Each row holds a name for failure messages, the arguments, the exit code and a piece of the
    /// message. The arguments are a function because many need paths inside the temporary folder,
    /// which exists only once the test runs. The test itself already passes --frames 5, which is
    /// why one more --frames is enough for the repeated option. The row with "--frames=" is a
    /// repeat too, yet the missing value is what must be named.
    /// </summary>
    public static TheoryData<string, Func<string, string[]>, int, string> Faults => new()
    {
        { "taps that are not taps", _ => ["--taps", "hello"], 2, "--taps: \"hello\"" },
        { "a data folder without its value", _ => ["--data-dir"], 2, "--data-dir needs a value" },
        { "an option in place of a value", _ => ["--report", "--seed", "3"], 2, "--report needs a value" },
        { "a screenshot without a window", d => ["--screenshot", Path.Combine(d, "shot.png")], 2, "--screenshot needs the window" },
        { "a report that cannot be written", d => ["--report", Path.Combine(Blocker(d), "report.json")], 3, "cannot write the report" },
        { "a report that is a folder", d => ["--report", d], 3, ": it is a folder" },
        { "a number of frames left empty", _ => ["--frames="], 2, "--frames needs a value" },
        { "a mistyped setting", _ => ["--Ads:FilRate", "0.3"], 2, "Unknown option --Ads:FilRate" },
        { "a content folder that is not there", d => ["--content-dir", Path.Combine(d, "nowhere")], 3, "was not found" },
        { "a malformed level file reached by index", d => ["--content-dir", Content(d, "scenes/Level_1.json", "{ \"name\": "), "--level-index", "1"], 3, "Level_1.json: line" },
        { "a level file the player would reach", d => ["--content-dir", Content(d, "scenes/Level_5.json", null)], 3, "levels[5] \"Level_5\": names a scene with no file" },
        { "a malformed level list", d => ["--content-dir", Content(d, "data/levels.json", "[1, 2")], 3, "levels.json: line" },
        { "a word that is no option", _ => ["hello"], 2, "Unexpected argument \"hello\"" },
        { "a seed that is no number", _ => ["--seed", "x"], 2, "--seed: \"x\" is not a whole number" },
        { "a service setting that is no number", _ => ["--Ads:FillRate", "lots"], 2, "--Ads:FillRate: \"lots\" is not a number" },
        { "a tap before the first frame", _ => ["--taps", "-5:10,10"], 2, "--taps: \"-5:10,10\"" },
        { "damaged flags", d => ["--content-dir", Content(d, "data/flags.json", "{ \"flags\": [")], 3, "flags.json: line" },
        { "damaged rival names", d => ["--content-dir", Content(d, "data/names.json", "{ \"names\": [")], 3, "names.json: line" },
        { "damaged island", d => ["--content-dir", Content(d, "data/island.json", "{ \"botCost\": ")], 3, "island.json: line" },
        { "a level to edit that has no file", _ => ["--edit", "No_Such_Level"], 2, "--edit: there is no level file" },
        // The level to edit is the editor's to show; every other level's faults still stop the start.
        { "a damaged level beside the one edited", d => ["--content-dir", Content(d, "scenes/Level_5.json", "{ \"name\": "), "--edit", "Level_3"], 3, "Level_5.json: line" },
        { "a content list past its setting", _ => ["--Content:NewBonusLevels", "1"], 3, "levels.json: file: \"newBonusLevels\" holds " },
        { "a repeated option", _ => ["--frames", "20"], 2, "--frames is given more than once" },
        { "a data folder that is a file", d => ["--data-dir", Blocker(d)], 3, "/blocker: it is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_ends_the_run_with_one_line_naming_it_and_its_exit_code(string fault, Func<string, string[]> args, int exitCode, string message)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        // The row's arguments go last on the command line, so a lone --data-dir really ends it and
        // has no value to pick up.
        var asked = args(dir);
        // The row's own data folder, if it names one, in place of the run's.
        var all = new[] { "--headless", "--frames", "5" }.Concat(asked.Contains("--data-dir") ? [] : ["--data-dir", dir]).Concat(asked).ToArray();
        using var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = Program.Main(all); }
        finally { Console.SetError(old); }

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Checked before the message, with the captured text included, so a failing row shows what
        // the game said.
        Assert.True(exitCode == code, $"{fault}: exit code {code}, not {exitCode}; said: {errors}");
        // One fault must give one line, even where the damage could set off further errors.
        var line = Assert.Single(lines);
        Assert.StartsWith("hordekeep: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void The_editor_opens_a_level_the_reader_refuses_so_it_can_be_mended()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var content = Content(dir, "scenes/Level_3.json", "{ \"name\": ");
        // The control run: playing level 1 is refused although the damage is in level 3, so the
        // content is known to be faulty. Without it, the success below would say little.
        Assert.Equal(3, Program.Main(["--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "a"), "--content-dir", content, "--level-index", "1"]));
        // Same content, but the damaged level is now the one being edited. Each run has its own
        // data folder, so the refused one cannot affect this one.
        Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "b"), "--content-dir", content, "--edit", "Level_3"]));
    }

    /// <summary>
    /// One row asks for a single file and the other for a folder; both go under a plain file, where
    /// neither can be created.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "shot.png", "cannot write the screenshot")]
    [InlineData("--screens-dir", "screens", "cannot write the screen pictures")]
    public void A_window_picture_that_cannot_be_saved_stops_the_start_instead_of_failing_after_the_run(string option, string name, string message)
    {
        // Checked before the window opens, so this needs no display.
        var dir = Directory.CreateTempSubdirectory().FullName;
        using var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        int code;
        // Run without --headless, since a headless run refuses --screenshot with code 2 before the
        // path matters.
        try { code = Program.Main(["--frames", "5", "--data-dir", dir, option, Path.Combine(Blocker(dir), name)]); }
        finally { Console.SetError(old); }

        Assert.Equal(3, code);
        Assert.StartsWith("hordekeep: " + message, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>A plain file where the test asks for a folder, so nothing can be written under it.</summary>
    private static string Blocker(string dir)
    {
        var path = Path.Combine(dir, "blocker");
        File.WriteAllText(path, "");
        return path;
    }

    /// <summary>A copy of the shipped content with one file replaced (null deletes it).</summary>
    private static string Content(string dir, string file, string? text)
    {
        // The result is the root of the copy, ready to pass as --content-dir. It lies inside dir,
        // so the shipped files stay as they are.
        var content = Path.Combine(dir, "content");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var path = Path.Combine(content, file);
        // Deleting the file leaves the level list naming a scene that is no longer there, which is
        // the fault the Level_5 row needs.
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
        return content;
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders are made before files because File.Copy does not create missing ones. Each
        // target path is the source path with the from root replaced by to.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to));
        // GetDirectories does not return the root itself, so it is created here in case there are
        // no subfolders.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to), true);
    }
}
