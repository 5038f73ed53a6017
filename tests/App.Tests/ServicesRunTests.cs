/*
 * Runs the whole game headless inside the test process by calling Program.Main, then judges it by
 * the exit code and by the JSON-lines files left in the analytics folder of its data folder. Run
 * supplies the common arguments with the Sdk switched off, and Lines reads one analytics file
 * back. The remote configuration test calls Program.Main itself, because it needs its own frame
 * count and service addresses that point at a loopback server. The tests work in fresh temporary
 * folders, so a first start finds no saved sessions.
 */
using System.Text.Json.Nodes;

namespace Hordekeep.App.Tests;

public class ServicesRunTests
{
    private static JsonObject[] Lines(string dir, string file)
    {
        // A file that does not exist reads as no lines, so an emptiness check accepts both a
        // missing file and an empty one.
        var path = Path.Combine(dir, "analytics", file);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray() : [];
    }

    private static int Run(string dir, params string[] extra) =>
        Program.Main(["--headless", "--frames", "120", "--data-dir", dir, "--Sdk:Enabled", "false", .. extra]);

    [Fact]
    public void Each_start_writes_its_session_events_to_every_back_end_file_with_that_back_ends_values()
    {
        var dir = Directory.CreateTempSubdirectory("hk-services").FullName;
        Assert.Equal(0, Run(dir));
        // The second start reuses the same folder and finds what the first one saved: that is why
        // session_first comes once and session_start twice.
        Assert.Equal(0, Run(dir));

        foreach (var file in new[] { "product.jsonl", "mobile.jsonl", "app-platform.jsonl" })
        {
            var lines = Lines(dir, file);
            Assert.Equal(["session_first", "session_start", "session_start"], lines.Select(l => (string?)l["name"]));
            Assert.True(lines[0].ContainsKey("time"));
        }
        // Index 2 is the second start's session_start. The casts check the JSON type too: the
        // count must be a number in the product file but text in the app-platform file, and the
        // wrong kind would throw.
        Assert.Equal(2, (int)Lines(dir, "product.jsonl")[2]["params"]!["session_count"]!);
        Assert.Equal("2", (string?)Lines(dir, "app-platform.jsonl")[2]["params"]!["session_count"]);
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_app_platform_file_empty()
    {
        var dir = Directory.CreateTempSubdirectory("hk-services").FullName;
        Assert.Equal(0, Run(dir, "--Analytics:AppPlatformDependenciesAvailable", "false"));

        Assert.Empty(Lines(dir, "app-platform.jsonl"));
        // The two lines are the session_first and session_start of the single start, so the failed
        // check silences only its own back end.
        Assert.Equal(2, Lines(dir, "product.jsonl").Length);
    }

    [Fact]
    public void A_level_chosen_by_index_starts_after_the_services_asked_for_the_remote_configuration()
    {
        int port;
        // Port 0 makes the system pick a free port. HttpListener needs the number in its prefix,
        // so the probe learns it and lets go of the port before the listener starts.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var service = new System.Net.HttpListener();
        service.Prefixes.Add($"http://127.0.0.1:{port}/");
        service.Start();
        var paths = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Answers in the background because Program.Main holds the test's thread. The path is
        // queued before the 503 goes out, so a request the game saw answered is already recorded.
        // Stopping the listener makes the pending wait throw, which ends the loop.
        _ = Task.Run(async () =>
        {
            while (service.IsListening)
            {
                System.Net.HttpListenerContext context;
                try { context = await service.GetContextAsync(); }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException) { return; }
                paths.Enqueue(context.Request.Url!.AbsolutePath);
                context.Response.StatusCode = 503;
                context.Response.Close();
            }
        });
        var dir = Directory.CreateTempSubdirectory("hk-services").FullName;
        var url = $"http://127.0.0.1:{port}";
        var report = Path.Combine(dir, "report.json");

        Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--data-dir", dir, "--level-index", "1", "--report", report,
            "--Sdk:CollectorUrl", url, "--Sdk:ConfigUrl", url, "--Sdk:GeoUrl", url + "/geo", "--Sdk:ExitUploadTimeoutMs", "0"]));
        // The game's run leaves its own main-thread context on this thread: nothing here awaits; stopping ends the loop.
        service.Stop();

        Assert.Equal("Level_1", (string?)JsonNode.Parse(File.ReadAllText(report))!["scene"]);
        // The start-up chain ran before the level: the configuration was asked for, as on a player's start.
        Assert.Contains(paths, p => p.EndsWith("/config", StringComparison.Ordinal));
        // Only the first two events are compared, so whatever the level logs afterwards does not
        // matter.
        Assert.Equal(["session_first", "session_start"], Lines(dir, "mobile.jsonl").Take(2).Select(l => (string?)l["name"]));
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
        var dir = Directory.CreateTempSubdirectory("hk-services").FullName;
        // Exit code 2 marks a refused setting, as opposed to 0 for a finished run. NaN has its own
        // row because comparisons such as "less than zero" are false for it.
        Assert.Equal(2, Run(dir, option, value));
    }
}
