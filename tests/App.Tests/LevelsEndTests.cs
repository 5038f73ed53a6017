using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// Every shipped level, regular and bonus, played headless by the autopilot at three seeds, must end
/// in a win or a loss well within 300 game seconds. The runs are separate game processes, a few at a
/// time, so the check takes a minute or two rather than one level after another.
/// </summary>
public class LevelsEndTests
{
    private const int LevelSeconds = 300;
    private readonly ITestOutputHelper _out;

    public LevelsEndTests(ITestOutputHelper output) => _out = output;

    private static List<string> ShippedLevels()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "data", "levels.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var scenes = root["levels"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        foreach (var list in new[] { "bonusLevels", "newBonusLevels" })
            scenes.AddRange(root[list]!.AsArray().Select(n => n!["LevelName"]!.GetValue<string>()));
        return scenes.Distinct().ToList();
    }

    [Fact]
    public void Every_shipped_level_ends_with_the_autopilot_at_three_seeds()
    {
        var runs = ShippedLevels().SelectMany(level => new[] { 1, 2, 3 }.Select(seed => (level, seed))).ToList();
        var problems = new ConcurrentBag<string>();
        var lines = new ConcurrentBag<string>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, run =>
        {
            var dir = Directory.CreateTempSubdirectory("hk-level-end").FullName;
            var report = Path.Combine(dir, "report.json");
            // Frames for the level's 300 seconds, and for the boot's start-up and the scene's load.
            var (code, output) = WindowEndToEndTests.RunGame(dir, "--headless", "--scene", run.level, "--seed", run.seed.ToString(CultureInfo.InvariantCulture),
                "--autopilot", "--frames", (LevelSeconds * 60 + 600).ToString(CultureInfo.InvariantCulture), "--report", report);
            if (code != 0 || !File.Exists(report))
            {
                problems.Add($"{run.level} seed {run.seed}: the game exited with {code}: {output}");
                return;
            }
            var result = JsonNode.Parse(File.ReadAllText(report))!["result"]?.GetValue<string>() ?? "";
            lines.Add($"{run.level} seed {run.seed}: {result}");
            if (result is not ("Win" or "Lose")) problems.Add($"{run.level} seed {run.seed}: still \"{result}\" after {LevelSeconds} s");
        });
        foreach (var l in lines.OrderBy(l => l)) _out.WriteLine(l);
        Assert.Empty(problems);
    }
}
