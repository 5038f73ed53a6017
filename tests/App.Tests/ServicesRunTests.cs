/*
 * Starts the game headless inside the test process by calling its entry point, then judges it by
 * the exit code and by the JSON lines it leaves in the data folder's analytics directory. Each
 * test case uses a fresh temporary folder, so the session counts begin from nothing.
 */
using System.Text.Json.Nodes;

namespace Hordekeep.App.Tests;

public class ServicesRunTests
{
    /// <summary>
    /// A missing file reads as no lines, so an emptiness check passes whether the file was never
    /// created or holds nothing.
    /// </summary>
    private static JsonObject[] Lines(string dir, string file)
    {
        var path = Path.Combine(dir, "analytics", file);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray() : [];
    }

    /// <summary>
    /// The extra options go after the fixed ones, and the result is the program's exit code.
    /// </summary>
    private static int Run(string dir, params string[] extra) =>
        Program.Main(["--headless", "--frames", "120", "--data-dir", dir, "--Sdk:Enabled", "false", .. extra]);

    [Fact]
    public void Each_start_writes_its_session_events_to_every_back_end_file_with_that_back_ends_values()
    {
        var dir = Directory.CreateTempSubdirectory("hk-services").FullName;
        Assert.Equal(0, Run(dir));
        Assert.Equal(0, Run(dir));

        foreach (var file in new[] { "product.jsonl", "mobile.jsonl", "app-platform.jsonl" })
        {
            var lines = Lines(dir, file);
            // The first start writes session_first and session_start, the second adds only
            // session_start, so the files must be appended to across runs.
            Assert.Equal(["session_first", "session_start", "session_start"], lines.Select(l => (string?)l["name"]));
            Assert.True(lines[0].ContainsKey("time"));
        }
        Assert.Equal(2, (int)Lines(dir, "product.jsonl")[2]["params"]!["session_count"]!);
        Assert.Equal("2", (string?)Lines(dir, "app-platform.jsonl")[2]["params"]!["session_count"]);
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_app_platform_file_empty()
    {
        var dir = Directory.CreateTempSubdirectory("hk-services").FullName;
        Assert.Equal(0, Run(dir, "--Analytics:AppPlatformDependenciesAvailable", "false"));

        Assert.Empty(Lines(dir, "app-platform.jsonl"));
        // One start gives two events, which shows that the failed check silences just the one back
        // end.
        Assert.Equal(2, Lines(dir, "product.jsonl").Length);
    }

    [Theory]
    [InlineData("--Ads:FillRate", "1.5")]
    [InlineData("--Ads:DisplayFailRate", "-0.1")]
    [InlineData("--Analytics:FileMaxBytes", "0")]
    [InlineData("--Ads:LoadLatencySeconds", "-5")]
    [InlineData("--Ads:RewardedSeconds", "NaN")]
    [InlineData("--Sdk:CollectorUrl", "notaurl")]
    [InlineData("--Sdk:ConfigUrl", "ftp://127.0.0.1")]
    [InlineData("--Sdk:AndroidKey", "short")]
    [InlineData("--Sdk:UploadBatchMaxCount", "0")]
    public void A_service_setting_out_of_its_range_is_refused_before_the_game_starts(string option, string value)
    {
        // Exit code 2 marks the refused setting, as opposed to the 0 of a completed run.
        var dir = Directory.CreateTempSubdirectory("hk-services").FullName;
        Assert.Equal(2, Run(dir, option, value));
    }
}
