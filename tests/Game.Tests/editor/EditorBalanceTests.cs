/*
 * Runs a balance over several seeds with shell scripts in place of real games, and checks the
 * summary, the problem seeds and the replays. EditorBalance starts its processes through the
 * static delegates Launch and Replay, so each test swaps them and Dispose puts the old ones back.
 * The main test calls Start once, then polls Tick until it hands out a report, and only then reads
 * the results.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Editor;

namespace Hordekeep.GameTests.Editor;

public sealed class EditorBalanceTests : IDisposable
{
    /// <summary>
    /// Taken when the test object is constructed, before a test body can replace the static
    /// delegates. Without restoring them, a later test would start the fake.
    /// </summary>
    private readonly Func<string, int, string, Process?>? _launch = EditorBalance.Launch;
    private readonly Func<string, Process?>? _replay = EditorBalance.Replay;

    public void Dispose()
    {
        EditorBalance.Launch = _launch;
        EditorBalance.Replay = _replay;
    }

    /// <summary>A stand-in game: a shell that writes the report a headless game would (every third seed lost, one with no report).</summary>
    private static Process? Fake(string level, int seed, string report)
    {
        var result = seed % 3 == 0 ? "Lose" : "Win";
        var replay = Path.ChangeExtension(report, EditorBalance.ReplayExtension);
        // Seed 5 exits without writing a report or a replay. The invariant culture keeps the
        // decimal point: seed 1 gives 10.5, where a comma would break the JSON.
        var script = seed == 5 ? "exit 1" : string.Create(CultureInfo.InvariantCulture, $"echo '{{\"level\": \"{level}\", \"result\": \"{result}\", \"gameSeconds\": {seed * 10.5}}}' > '{report}'; echo replay > '{replay}'");
        var start = new ProcessStartInfo("sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        return Process.Start(start);
    }

    [SkippableFact]
    public void Balance_plays_every_seed_a_few_at_a_time_and_sums_up_wins_the_longest_game_and_the_problem_seeds()
    {
        Skip.If(!File.Exists("/bin/sh"), "needs a shell to stand in for the game");
        EditorBalance.Launch = Fake;
        using var balance = new EditorBalance { Seeds = 9, AtOnce = 3 };
        Assert.Null(balance.Start("Level_3"));
        string? report = null;
        var shares = new List<float>();
        var clock = Stopwatch.StartNew();
        // The 30 second limit turns a run that never ends into a failed assertion instead of a
        // hung test.
        while (report is null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            balance.Tick(out report);
            shares.Add(balance.Share);
            Thread.Sleep(5);
        }
        Assert.NotNull(report);
        Assert.False(balance.Running);
        // Pairs each share with the one after it; equal neighbours pass, since many ticks go by
        // without a game ending.
        Assert.True(shares.Zip(shares.Skip(1)).All(p => p.Second >= p.First), "the bar only grows");
        // Seeds 3, 6 and 9 lose, seed 5 leaves no report: 5 of 9 won; the longest is seed 9's 94.5 s.
        Assert.Equal("Level_3: won 5 of 9 (56%), longest game 95 s (seed 9). Problem seeds: 3 (Lose), 5 (no report), 6 (Lose), 9 (Lose).", report);
        Assert.Equal(4, balance.Problems);

        // Each problem seed is one press from its replay; the game that wrote nothing has none.
        Assert.Equal([3, 5, 6, 9], balance.ProblemSeeds.Select(p => p.seed));
        Assert.Null(balance.ProblemSeeds.Single(p => p.seed == 5).replay);
        var shown = new List<string>();
        // Reads the replay at the moment it is asked for and starts a process that ends at once,
        // so the list shows which file content was passed on.
        EditorBalance.Replay = file =>
        {
            shown.Add(File.ReadAllText(file).Trim());
            return Process.Start(new ProcessStartInfo("true") { UseShellExecute = false });
        };
        Assert.Null(balance.ShowReplay(6));
        Assert.Equal(["replay"], shown);
        Assert.Contains("No replay was recorded for seed 5", balance.ShowReplay(5), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_way_to_start_games_balance_says_so()
    {
        EditorBalance.Launch = null;
        using var balance = new EditorBalance();
        Assert.Contains("needs the game's app", balance.Start("Level_3"), StringComparison.Ordinal);
        Assert.False(balance.Running);
    }
}
