/*
 * Plays the distinct names in the default level list through LevelSimulation, once for each of the
 * seeds 1, 2 and 3, and counts wins from the "result" field of the returned report. Levels without
 * a win are gathered in a list instead of being asserted inside the loop, so one loss does not
 * keep later levels from being played and printed. The two assertions at the end judge the whole
 * sweep.
 */
using System.Text.Json;
using Core.Data;
using Game.Level;
using Xunit.Abstractions;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level;

/// <summary>
/// Plays every regular level with the autopilot at three seeds. It takes minutes, so it runs only with
/// HORDEKEEP_LEVEL_SWEEP=1 (optionally HORDEKEEP_LEVEL_SWEEP_LEVELS=Level_3,Level_4) and is reported as
/// skipped otherwise.
/// </summary>
public class LevelSweepTests : LevelTest
{
    private readonly ITestOutputHelper _out;

    public LevelSweepTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void Every_regular_level_is_won_by_the_autopilot_at_some_seed()
    {
        Skip.IfNot(Environment.GetEnvironmentVariable("HORDEKEEP_LEVEL_SWEEP") == "1", "the level sweep takes minutes: set HORDEKEEP_LEVEL_SWEEP=1 to run it");
        var only = Environment.GetEnvironmentVariable("HORDEKEEP_LEVEL_SWEEP_LEVELS")?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var seeds = new[] { 1, 2, 3 };
        var lost = new List<string>();
        int played = 0;
        foreach (var level in LevelManagerSettings.Default.levels.Distinct())
        {
            // Names are compared whole and with case, and Split does not trim, so the list needs
            // commas without spaces.
            if (only is not null && !only.Contains(level)) continue;
            int wins = 0;
            played++;
            var line = level + ":";
            foreach (var seed in seeds)
            {
                var report = LevelSimulation.Run(ContentFixture.Set, level, seed);
                var result = report["result"]!.GetValue<string>();
                if (result == "Win") wins++;
                line += $" seed {seed} {result} in {report["gameSeconds"]} s;";
                // A dump is named after level and seed, such as sweep-Level_3-1.json, so the next
                // sweep overwrites it.
                if (Environment.GetEnvironmentVariable("HORDEKEEP_LEVEL_SWEEP_DUMP") == "1")
                    File.WriteAllText(Path.Combine(Path.GetTempPath(), $"sweep-{level}-{seed}.json"), report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            }
            _out.WriteLine(line);
            Console.WriteLine(line);
            if (wins == 0) lost.Add(level);
        }
        // A filter that matches no level would leave the list of losses empty, and the sweep would
        // pass without this check.
        Assert.True(played > 0, "no level was played");
        Assert.Empty(lost);
    }
}
