/*
 * Checks the JSON-lines file and the three desktop analytics back-ends writing through it, by
 * reading back what lands on disk. The back-end tests get their files from File, which pins the
 * clock to At so that whole lines can be compared as text, and load them again with Read. The last
 * two tests drive JsonLinesFile directly, for an unwritable path and for roll-over at a size
 * limit. Dispose removes the folder that a test's files went into.
 */
using System.Text.Json;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Hordekeep.GameTests.Services;

public sealed class AnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder. The folder is not created here.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hk-sinks-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTimeOffset At = new(2026, 5, 1, 8, 30, 0, TimeSpan.Zero);

    public void Dispose()
    {
        // A test whose events were all dropped leaves no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, so calls to the framework's type are
    /// written out in full.
    /// </summary>
    private JsonLinesFile File(string name) => new(Path.Combine(_dir, name), () => At);

    private string[] Read(string name) => System.IO.File.ReadAllLines(Path.Combine(_dir, name));

    [Fact]
    public void Each_back_end_appends_one_line_per_event_with_the_values_as_it_receives_them()
    {
        using var product = File("product.jsonl");
        using var app = File("app.jsonl");
        using var mobile = File("mobile.jsonl");
        var productSink = new DesktopProductAnalytics(product);
        var appSink = new DesktopAppPlatformAnalytics(true, app);
        var mobileSink = new DesktopMobileAnalytics(mobile);
        appSink.SetAnalyticsCollectionEnabled(true);
        KeyValuePair<string, object>[] values = [new("level_id", 3), new("name", "a \"quoted\" name")];

        productSink.LogEvent("level_started", values);
        productSink.LogEvent("tutorial_started", null);
        appSink.LogEvent("level_started", [new("level_id", "3")]);
        mobileSink.ReportEvent("level_started", values);
        Assert.False(System.IO.File.Exists(Path.Combine(_dir, "mobile.jsonl"))); // buffered until sent
        mobileSink.SendEventsBuffer();

        // The writers are not yet disposed here, so lines must reach the disk without waiting for
        // Dispose. The int 3 stays an unquoted number, while the app platform's string "3" below
        // keeps its quotes.
        Assert.Equal([
            """{"time":"2026-05-01T08:30:00.000Z","name":"level_started","params":{"level_id":3,"name":"a \u0022quoted\u0022 name"}}""",
            """{"time":"2026-05-01T08:30:00.000Z","name":"tutorial_started","params":null}""",
        ], Read("product.jsonl"));
        Assert.Equal("""{"time":"2026-05-01T08:30:00.000Z","name":"level_started","params":{"level_id":"3"}}""", Read("app.jsonl").Single());
        Assert.Equal(Read("product.jsonl")[0], Read("mobile.jsonl").Single());
        foreach (var line in Read("product.jsonl")) JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public async Task The_app_platform_back_end_drops_events_until_collection_is_enabled()
    {
        using var app = File("app.jsonl");
        var sink = new DesktopAppPlatformAnalytics(false, app);

        Assert.False(await sink.CheckDependenciesAsync());
        sink.LogEvent("early", null);

        Assert.Equal(0, sink.EventCount);
        // The file is created by the first line written, not by the constructor.
        Assert.False(System.IO.File.Exists(app.Path));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_events_are_dropped()
    {
        Directory.CreateDirectory(_dir);
        // A regular file standing where the parent folder should be makes opening the path fail,
        // whatever rights the test runs with.
        var blocker = Path.Combine(_dir, "blocked");
        System.IO.File.WriteAllText(blocker, "a file where a folder should be");
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // The event is static, so the handler must come off in the finally block or it would go on
        // collecting errors from later tests.
        Log.MessageLogged += OnLog;
        try
        {
            using var file = new JsonLinesFile(Path.Combine(blocker, "product.jsonl"));
            file.Write<object>("a", null);
            file.Write<object>("b", null);
            Assert.Equal(0, file.LinesWritten);
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Single(errors);
    }
    [Fact]
    public void A_file_past_its_size_limit_rolls_over_across_runs_keeping_the_newest_lines_whole()
    {
        // Each line here is 69 bytes: three fit under the limit, the fourth starts a new file.
        const long limit = 210;
        string[] Lines(string path) => System.IO.File.Exists(path) ? System.IO.File.ReadAllLines(path) : [];
        string path = "";
        // Three lines take 207 bytes; a fourth would make 276. Run 0 rolls at event_0_3 and leaves
        // one line, run 1 rolls at event_1_2 and leaves two, and run 2 adds event_2_0 to those
        // two, then rolls at event_2_1. That leaves three lines in each file.
        for (int run = 0; run < 3; run++)
        {
            using var file = new JsonLinesFile(Path.Combine(_dir, "product.jsonl"), () => At, limit);
            path = file.Path;
            for (int i = 0; i < 4; i++) file.Write<object>($"event_{run}_{i}", null);
            Assert.InRange(new FileInfo(file.Path).Length, 1, limit);
            Assert.InRange(new FileInfo(file.RolledPath).Length, 1, limit);
        }

        var rolled = Lines(Path.ChangeExtension(path, null) + ".1.jsonl");
        var current = Lines(path);
        string[] kept = [.. rolled, .. current];
        // The newest lines, in order, each a whole JSON object; the older ones are gone.
        Assert.Equal(["event_2_1", "event_2_2", "event_2_3"], current.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        // The current file holds three lines, so the fourth from the end is the last rolled one:
        // nothing is lost at the seam.
        Assert.Equal("event_2_0", JsonDocument.Parse(kept[^4]).RootElement.GetProperty("name").GetString());
        Assert.True(kept.Length < 12);
    }
}
