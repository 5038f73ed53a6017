/*
 * Checks the balance tool without playing a game: its option parsing, the reading of a game's
 * report, the problems it finds in one, its result tables and its purchase arithmetic. Game builds
 * a report in memory and sends it through BalanceRunner.Read and then LevelProblems.Find, the same
 * two steps for each made-up match, with Repeat supplying steady stretches of samples. Options and
 * the price test work on the repository's real content folder, so the tests depend on the levels
 * and prices that ship there.
 */
using System.Text.Json.Nodes;
using Hordekeep.Balance;

namespace Hordekeep.BalanceTests;

public class BalanceToolTests
{
    // The shipped content, found from the test's folder up to the repository.
    private static readonly string Content = Path.Combine(Repo(), "content");

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Content calls
    /// this while the class is being initialised, so a failure here fails all the tests of the
    /// class.
    /// </summary>
    private static string Repo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Hordekeep.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Adds the content folder to a test's own arguments, because parsing already looks for the
    /// level data there.
    /// </summary>
    private static BalanceOptions Options(params string[] args) => BalanceOptions.Parse(args.Concat(new[] { "--content-dir", Content }).ToArray());

    [Theory]
    [InlineData("12", 1, 12)]
    [InlineData("11..40", 11, 40)]
    [InlineData("7..7", 7, 7)]
    public void Seeds_are_a_count_or_a_range(string seeds, int first, int last)
    {
        var o = Options("--seeds", seeds);
        Assert.Equal(first, o.FirstSeed);
        Assert.Equal(last, o.LastSeed);
        // Both ends are included: 11..40 gives 40 - 11 + 1 = 30 seeds, and 7..7 gives one.
        Assert.Equal(Enumerable.Range(first, last - first + 1), o.Seeds);
    }

    [Theory]
    [InlineData("--seeds", "0")]
    [InlineData("--seeds", "9..3")]
    [InlineData("--seeds", "1..")]
    [InlineData("--seeds", "-4")]
    [InlineData("--levels", "Level_99")]
    [InlineData("--parallel", "none")]
    [InlineData("--frobnicate", "1")]
    [InlineData("--levels", "")]
    [InlineData("--levels", " , ")]
    public void A_bad_option_is_refused_with_a_message_naming_it(string option, string value)
    {
        // Parsing itself must throw, and the message has to carry the option's name. An empty
        // level list and one of only commas and blanks are both refused, as is an unknown option.
        var e = Assert.Throws<ArgumentException>(() => Options(option, value));
        Assert.Contains(option, e.Message, StringComparison.Ordinal);
    }

    // Both end the tool with exit 3 before a game is played, so no sweep is lost at the end.
    [Fact]
    public void Missing_content_and_a_results_folder_that_cannot_be_written_are_found_first()
    {
        // Missing content is caught by Parse, whereas the results folder is checked by the
        // separate CheckOut call below.
        var content = Assert.Throws<BalanceFaultException>(() => BalanceOptions.Parse(new[] { "--content-dir", "/nonexistent" }));
        Assert.Equal(3, content.ExitCode);
        Assert.Contains("/nonexistent/data/levels.json", content.Message, StringComparison.Ordinal);
        // A plain file in the folder's place blocks its creation for any user, while a permission
        // bit would not stop a test run as root.
        var blocked = Path.Combine(Path.GetTempPath(), $"hk-out-{Guid.NewGuid():N}");
        File.WriteAllText(blocked, "a file where the folder would go");
        try
        {
            var o = Options("--out", Path.Combine(blocked, "results"));
            var e = Assert.Throws<BalanceFaultException>(o.CheckOut);
            Assert.Equal(3, e.ExitCode);
            Assert.Contains("--out", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocked);
        }
    }

    [Fact]
    public void Regular_levels_are_played_by_their_place_and_bonus_levels_by_their_scene()
    {
        var o = Options();
        Assert.Equal(0, o.LevelIndex("Level_Tutorial"));
        Assert.Equal(4, o.LevelIndex("Level_4"));
        // A bonus level has no place on the road, so its index is null, and Replay then names the
        // scene instead of a level index.
        Assert.Null(o.LevelIndex("Bonus_Giant"));
        Assert.Contains("Bonus_Giant", o.Levels);
        var replay = LevelProblems.Replay(new RunResult { Level = "Level_4", Index = 4, Seed = 17 }, o);
        Assert.Contains("--level-index 4 --seed 17 --autopilot", replay, StringComparison.Ordinal);
        Assert.Contains("--scene Bonus_Giant", LevelProblems.Replay(new RunResult { Level = "Bonus_Giant", Seed = 3 }, o), StringComparison.Ordinal);
    }

    // A game from a report: each leader's samples as (followers, castles, dead, x) a second.
    private static RunResult Game(string result, double? decidedAt, params (string name, bool player, (int f, int c, int dead, double x)[] samples)[] leaders)
    {
        var report = new JsonObject { ["result"] = result, ["levelCoins"] = 12, ["coinsEarned"] = 152, ["counts"] = new JsonObject { ["coins"] = 4, ["trapKills"] = 9 } };
        if (decidedAt is { } d) report["decidedAt"] = d;
        var list = new JsonArray();
        foreach (var (name, player, samples) in leaders)
        {
            var t = new JsonArray();
            // A row is second, followers, castles, dead, x and a second coordinate fixed at 0. The
            // sample's position in the array is its second, so distances between leaders come from
            // x alone.
            for (int s = 0; s < samples.Length; s++) t.Add(new JsonArray(s, samples[s].f, samples[s].c, samples[s].dead, samples[s].x, 0.0));
            list.Add(new JsonObject { ["name"] = name, ["isPlayer"] = player, ["timeline"] = t });
        }
        report["leaders"] = list;
        var run = new RunResult { Level = "Level_3", Index = 3, Seed = 5 };
        // Read must come first: it fills the run that Find then examines.
        BalanceRunner.Read(report, run, maxSeconds: 300);
        LevelProblems.Find(run, Options());
        return run;
    }

    private static (int, int, int, double)[] Repeat(int seconds, int f, int c, int dead = 0, double x = 0) =>
        Enumerable.Repeat((f, c, dead, x), seconds).ToArray();

    [Fact]
    public void A_game_reads_its_result_time_coins_and_counts_from_the_report()
    {
        // Quinn has no followers or castles for 77 seconds but is marked dead, so this does not
        // count as helpless and the problem list stays empty.
        var run = Game("Win", 75.5, ("You", true, Repeat(77, 30, 2)), ("Quinn", false, Repeat(77, 0, 0, dead: 1, x: 80)));
        Assert.True(run.Won);
        Assert.Equal(75.5, run.Seconds);
        Assert.Equal(12, run.LevelCoins);
        Assert.Equal(152, run.CoinsEarned);
        Assert.Equal(9, run.Counts["trapKills"]);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void Problems_name_what_went_wrong()
    {
        // Alive with nothing for 25 s: helpless; a result past the tool's limit: unfinished.
        var helpless = Game("Lose", 320, ("You", true, Repeat(10, 5, 1).Concat(Repeat(25, 0, 0)).ToArray()), ("Quinn", false, Repeat(35, 50, 3, x: 60)));
        Assert.False(helpless.Ended);
        Assert.Contains(helpless.Problems, p => p.StartsWith("unfinished", StringComparison.Ordinal));
        Assert.Contains(helpless.Problems, p => p.StartsWith("helpless leader: the player", StringComparison.Ordinal));

        // Two big crowds side by side for 30 s, nothing lost: a standoff, and a result at 250 s is too long.
        var standoff = Game("Win", 250, ("You", true, Repeat(40, 150, 2, x: 0)), ("Quinn", false, Repeat(40, 200, 2, x: 12)));
        Assert.Contains(standoff.Problems, p => p.StartsWith("standoff: the player (150) and Quinn (200)", StringComparison.Ordinal));
        Assert.Contains(standoff.Problems, p => p.StartsWith("too long", StringComparison.Ordinal));

        // The same crowds far apart, or trading followers every second, are no standoff; a quick result is early.
        var apart = Game("Win", 20, ("You", true, Repeat(40, 150, 2, x: 0)), ("Quinn", false, Repeat(40, 200, 2, x: 40)));
        // The player loses 4 followers a second right beside Quinn, which rules out a standoff,
        // and a decision at 60 s is neither early nor too long.
        var fighting = Game("Win", 60, ("You", true, Enumerable.Range(0, 40).Select(s => (150 - 4 * s, 2, 0, 0.0)).ToArray()), ("Quinn", false, Repeat(40, 200, 2, x: 5)));
        Assert.DoesNotContain(apart.Problems, p => p.StartsWith("standoff", StringComparison.Ordinal));
        Assert.Contains(apart.Problems, p => p.StartsWith("decided early", StringComparison.Ordinal));
        Assert.Empty(fighting.Problems);
    }

    [Fact]
    public void The_per_game_table_has_every_count_and_quotes_what_needs_it()
    {
        var run = Game("Lose", 320, ("You", true, Repeat(10, 5, 1).Concat(Repeat(25, 0, 0)).ToArray()));
        // Holds both quotes and a comma, the characters that would break a CSV row if written
        // bare.
        run.Problems.Add("the game exited with 1: \"no level\", it said");
        var lines = GameTable.Csv(new[] { run }).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The names from the report's counts, coins and trapKills, become columns between the
        // fixed ones and the problems.
        Assert.Equal("level,levelIndex,seed,result,decidedAt,levelCoins,coinsEarned,coins,trapKills,problems", lines[0]);
        // The two commas after Unfinished are an empty decidedAt: the 320 s from the report is not
        // shown for a game that did not end.
        Assert.StartsWith("Level_3,3,5,Unfinished,,12,152,4,9,\"unfinished", lines[1], StringComparison.Ordinal);
        // Inside a quoted field a quote is doubled, and the last one closes the field.
        Assert.EndsWith("\"\"no level\"\", it said\"", lines[1], StringComparison.Ordinal);
        var json = JsonNode.Parse(GameTable.Json(new[] { run }))!.AsArray();
        Assert.Equal("Unfinished", json[0]!["result"]!.GetValue<string>());
        Assert.Equal(9, json[0]!["counts"]!["trapKills"]!.GetValue<int>());
    }

    [Fact]
    public void Levels_until_a_purchase_count_wins_along_the_road()
    {
        var road = new[] { "a", "b", "a", "b" };
        var pay = new Dictionary<string, double> { ["a"] = 100, ["b"] = 300 };
        // Earnings add up along the road as 100, 400, 500, 800. A price of 100 is met exactly
        // after one level, 450 after the third, and 5000 is not reached by the end, which gives
        // null.
        Assert.Equal(1, Economy.LevelsUntil(100, road, l => pay[l]));
        Assert.Equal(3, Economy.LevelsUntil(450, road, l => pay[l]));
        Assert.Null(Economy.LevelsUntil(5000, road, l => pay[l]));
        // A level without a known payout must give no answer: a sum with NaN stays NaN and never
        // compares as reaching the price.
        Assert.Null(Economy.LevelsUntil(100, road, _ => double.NaN));

        var prices = Economy.Prices(Content);
        Assert.Contains(prices, p => p.What.StartsWith("castle level 2", StringComparison.Ordinal) && p.Coins > 0);
        Assert.Contains(prices, p => p.What.StartsWith("start followers bonus", StringComparison.Ordinal));
        Assert.All(prices, p => Assert.True(p.Coins > 0));
    }
}
