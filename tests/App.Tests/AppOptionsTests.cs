using System.Text.Json.Nodes;
using Hordekeep.App;

namespace Hordekeep.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Switches_values_and_settings_overrides_are_read()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        // The file sets only CollectorUrl and the command line only GeoUrl, so the last two
        // asserts show that both sources end up in the same Sdk settings.
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), """{ "Sdk": { "CollectorUrl": "http://file" } }""");
        var o = AppOptions.Load(new[] { "--headless", "--frames", "12", "--seed", "7", "--data-dir", "/tmp/x", "--level-index", "3", "--Sdk:GeoUrl", "http://geo" }, dir);
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(3, o.LevelIndex);
        Assert.Equal("http://file", o.Sdk.CollectorUrl);
        Assert.Equal("http://geo", o.Sdk.GeoUrl);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames=-1")]
    [InlineData("--frames=lots")]
    public void Bad_options_are_refused_with_a_message(string arg)
    {
        // Any exception type passes; what counts is a message that can be shown.
        var e = Record.Exception(() => AppOptions.Load(new[] { arg }, Path.GetTempPath()));
        Assert.NotNull(e);
        Assert.False(string.IsNullOrWhiteSpace(e!.Message));
    }

    public static TheoryData<string[], string> Refused => new()
    {
        // A window larger than X can hold crashed it (2147483647 took the process down).
        { ["--width", "16385"], "--width: 16385 is out of range (100 to 16384)" },
        { ["--height", "2147483647"], "--height: 2147483647 is out of range (100 to 16384)" },
        { ["--width", "99"], "--width: 99 is out of range (100 to 16384)" },
        // Too large for its kind is out of range, not "no whole number".
        { ["--frames", "99999999999"], "--frames: 99999999999 is out of range (0 to 2147483647)" },
        { ["--seed", "4294967296"], "--seed: 4294967296 is out of range (-2147483648 to 2147483647)" },
        { ["--Sdk:ExitUploadTimeoutMs", "86400000"], "Sdk:ExitUploadTimeoutMs: 86400000 is out of range (0 to 60000)" },
        { ["--Content:NewBonusLevels", "0"], "Content:NewBonusLevels: 0 is out of range (1 to 1000000)" },
        // Only a PNG can be written at the end of the run.
        { ["--screenshot", "/tmp/x.txt"], "--screenshot: \"/tmp/x.txt\" must end in .png" },
        // A mistyped setting was read into nothing and the run went on without it.
        { ["--Ads:FilRate", "0.3"], "Unknown option --Ads:FilRate" },
        { ["--Sdk:Bogus", "1"], "Unknown option --Sdk:Bogus" },
        { ["--Analytics:Foo", "x"], "Unknown option --Analytics:Foo" },
        { ["--Headless:Foo", "x"], "Unknown option --Headless:Foo" },
        { ["--Sdk", "1"], "--Sdk is a group of settings" },
        // Every comparison with NaN is false, so a range check must be written to let it fail.
        { ["--Ads:FillRate", "NaN"], "Ads:FillRate must be a share from 0 to 1, not NaN" },
        { ["--Ads:DisplayFailRate", "NaN"], "Ads:DisplayFailRate must be a share from 0 to 1, not NaN" },
        { ["--Ads:RewardedSeconds", "1e308"], "Ads:RewardedSeconds must be seconds from 0 to 3600" },
        { ["--Ads:InterstitialSeconds", "1e400"], "Ads:InterstitialSeconds must be seconds from 0 to 3600, not Infinity" },
        { ["--Ads:LoadLatencySeconds", "-Infinity"], "Ads:LoadLatencySeconds must be seconds from 0 to 3600" },
        // "--frames=" ran with the default frames.
        { ["--frames="], "--frames needs a value" },
        { ["--seed="], "--seed needs a value" },
        { ["--level-index="], "--level-index needs a value" },
        { ["--taps="], "--taps needs a value" },
        { ["--Ads:FillRate="], "--Ads:FillRate needs a value" },
        { ["--frames", ""], "--frames needs a value" },
        // The level was played and the scene passed over without a word.
        { ["--scene", "Menu", "--level-index", "2"], "--scene and --level-index cannot be used together" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_out_of_its_range_or_a_setting_that_is_not_there_is_refused_naming_it(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Load(args, Path.GetTempPath()));
        Assert.Contains(message, e.Message);
    }

    /// <summary>Faults of the settings file and of HORDEKEEP_ variables, named where they were given, with their exit code.</summary>
    public static TheoryData<string?, string?, string?, int, string> RefusedSettings => new()
    {
        // The file next to the game ended the run with a stack trace.
        { "{", null, null, Program.BadFiles, "appsettings.json: Expected depth to be zero" },
        { """{ "Sdk": { "Enabled": "maybe" } }""", null, null, Program.BadFiles, "appsettings.json: Sdk:Enabled: \"maybe\" is not true or false" },
        // A mistyped variable was read into nothing; a bad value was blamed on an option never typed.
        { null, "HORDEKEEP_Ads__FilRate", "0.5", Program.BadOption, "Unknown setting HORDEKEEP_Ads__FilRate in the environment" },
        { null, "HORDEKEEP_Sdk", "1", Program.BadOption, "Unknown setting HORDEKEEP_Sdk in the environment" },
        // A switch of the tests is no setting, and no fault.
        { null, "HORDEKEEP_LEVEL_SWEEP", "1", 0, "" },
        { null, "HORDEKEEP_Sdk__Enabled", "maybe", Program.BadOption, "HORDEKEEP_Sdk__Enabled: \"maybe\" is not true or false" },
    };

    [Theory]
    [MemberData(nameof(RefusedSettings))]
    public void A_fault_in_the_settings_file_or_the_environment_is_refused_naming_the_file_or_the_variable(string? file, string? variable, string? value, int exitCode, string message)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        if (file is not null) File.WriteAllText(Path.Combine(dir, "appsettings.json"), file);
        Exception? e;
        try
        {
            if (variable is not null) Environment.SetEnvironmentVariable(variable, value);
            e = Record.Exception(() => AppOptions.Load(["--headless"], dir));
        }
        finally
        {
            if (variable is not null) Environment.SetEnvironmentVariable(variable, null);
        }
        // Program.Main's codes: a bad option is 2, a file fault its own.
        Assert.Equal(exitCode, e switch { null => 0, StartupException s => s.ExitCode, ArgumentException => Program.BadOption, _ => -1 });
        Assert.Contains(message, e?.Message ?? "");
    }

    [Fact]
    public void Every_setting_of_the_shipped_settings_file_can_be_given_on_the_command_line()
    {
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json")))!.AsObject();
        var args = new List<string>();
        void Add(string prefix, JsonNode node)
        {
            if (node is JsonObject group)
                foreach (var (name, child) in group) Add(prefix.Length == 0 ? name : $"{prefix}:{name}", child!);
            else args.AddRange([$"--{prefix}", node.ToJsonString().Trim('"')]);
        }
        Add("", file);
        Assert.True(args.Count >= 2 * 25, $"only {args.Count / 2} settings found");
        // Given on the command line over an empty settings file, each value must land where the file puts it.
        var o = AppOptions.Load(args.ToArray(), Path.GetTempPath());
        var shipped = AppOptions.Load([], AppContext.BaseDirectory);
        Assert.Equivalent(shipped, o);
        Assert.NotEqual(new AppOptions().Sdk.CollectorUrl, o.Sdk.CollectorUrl);
    }

    [Fact]
    public void The_edges_of_the_ranges_an_empty_text_setting_and_any_case_are_accepted()
    {
        var o = AppOptions.Load(["--width", "16384", "--height", "100", "--frames", "2147483647", "--seed", "-2147483648",
            "--Ads:RewardedSeconds", "3600", "--ads:fillrate", "0", "--Sdk:CollectorUrl=", "--screenshot", "shot.PNG"], Path.GetTempPath());
        Assert.Equal(16384, o.Width);
        Assert.Equal(int.MinValue, o.Seed);
        Assert.Equal(0, o.Ads.FillRate);
        Assert.Equal("", o.Sdk.CollectorUrl);
    }

    [Fact]
    public void Taps_parse_and_bad_taps_are_named()
    {
        var taps = GameRunner.ParseTaps("10:270,480; 20:1.5,2").ToList();
        Assert.Equal(2, taps.Count);
        Assert.Equal(20, taps[1].Frame);
        // ToList forces the enumeration inside the lambda, so the error is caught there even if
        // ParseTaps is lazy.
        var e = Assert.Throws<ArgumentException>(() => GameRunner.ParseTaps("10-270,480").ToList());
        Assert.Contains("10-270,480", e.Message);
    }
}
