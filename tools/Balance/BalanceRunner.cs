using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Hordekeep.Balance;

/// <summary>
/// Plays each level at each seed as its own headless game process (the engine runs one game per
/// process), as many at once as asked, the way a player reaches it (a regular level by its place in the
/// level list, a bonus level by its scene), and reads back each game's report.
/// </summary>
public sealed class BalanceRunner
{
    private readonly BalanceOptions _options;

    public BalanceRunner(BalanceOptions options) => _options = options;

    /// <summary>Plays every game, or, once <paramref name="stop"/> fires (Ctrl-C), starts no more and ends the games in play; returns the games that finished.</summary>
    public List<RunResult> RunAll(CancellationToken stop = default)
    {
        var jobs = _options.Levels.SelectMany(l => _options.Seeds.Select(s => (level: l, seed: s))).ToList();
        var results = new RunResult[jobs.Count];
        var progress = new ConsoleProgress(jobs.Count);
        Console.WriteLine($"playing {_options.Levels.Count} levels at seeds {_options.FirstSeed}..{_options.LastSeed}, {_options.Parallel} at once{(_options.Ads ? ", taking the ads" : "")}");
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = _options.Parallel }, i =>
        {
            if (stop.IsCancellationRequested) return;
            var r = Play(jobs[i].level, jobs[i].seed, stop);
            if (r is null) return;
            results[i] = r;
            var what = r.Ended ? string.Create(CultureInfo.InvariantCulture, $"{r.Result} {r.Seconds:0} s") : "unfinished";
            progress.Step($"{jobs[i].level} #{jobs[i].seed} {what}");
        });
        return results.Where(r => r is not null).ToList();
    }

    private RunResult? Play(string level, int seed, CancellationToken stop)
    {
        var run = new RunResult { Level = level, Index = _options.LevelIndex(level), Seed = seed, MoneyLevel = Economy.IsMoneyLevel(_options.ContentDir, level) };
        var dir = Directory.CreateTempSubdirectory("hk-balance").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var game = Path.Combine(AppContext.BaseDirectory, "Hordekeep.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            var args = new List<string> { game, "--headless" };
            if (run.Index is { } index) args.AddRange(new[] { "--level-index", index.ToString(CultureInfo.InvariantCulture) });
            else args.AddRange(new[] { "--scene", level });
            args.AddRange(new[]
            {
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autopilot",
                // The level's time, then the result's panels on the way back to the menu.
                "--frames", ((_options.MaxSeconds + 150) * 60).ToString(CultureInfo.InvariantCulture),
                "--report", report, "--data-dir", dir, "--content-dir", _options.ContentDir,
            });
            if (_options.Ads) args.Add("--autopilot-ads");
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync(CancellationToken.None);
            var errors = p.StandardError.ReadToEndAsync(CancellationToken.None);
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(10);
            while (!p.WaitForExit(TimeSpan.FromMilliseconds(200)) && DateTime.UtcNow < deadline && !stop.IsCancellationRequested) { }
            if (stop.IsCancellationRequested)
            {
                // An interrupted game counts for nothing; it is ended so its data folder can go.
                if (!p.HasExited) p.Kill(true);
                p.WaitForExit();
                return null;
            }
            if (!p.HasExited)
            {
                p.Kill(true);
                run.Problems.Add("the game did not finish within 10 minutes");
                return run;
            }
            if (p.ExitCode != 0 || !File.Exists(report))
            {
                run.Problems.Add($"the game exited with {p.ExitCode}: {Last(errors.Result + output.Result)}");
                return run;
            }
            Read(JsonNode.Parse(File.ReadAllText(report))!, run, _options.MaxSeconds);
            LevelProblems.Find(run, _options);
            return run;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads one game's report into <paramref name="run"/>.</summary>
    public static void Read(JsonNode report, RunResult run, int maxSeconds)
    {
        run.Result = report["result"]?.GetValue<string>() ?? "";
        // A result after the time the tool allows does not count: the game is unfinished.
        double? decided = report["decidedAt"]?.GetValue<double>();
        if (decided is { } d && d > maxSeconds) run.Result = "";
        int seconds = 0;
        if (report["leaders"] is JsonArray leaders)
            foreach (var l in leaders)
            {
                var samples = new List<RunResult.Sample>();
                if (l!["timeline"] is JsonArray t)
                    foreach (var s in t.OfType<JsonArray>())
                        samples.Add(new RunResult.Sample(
                            s[0]!.GetValue<int>(), s[1]!.GetValue<int>(), s[2]!.GetValue<int>(),
                            s.Count > 3 && s[3]!.GetValue<int>() != 0,
                            s.Count > 5 ? s[4]!.GetValue<double>() : 0, s.Count > 5 ? s[5]!.GetValue<double>() : 0));
                if (samples.Count > 0) seconds = Math.Max(seconds, samples[^1].Second);
                run.Crowds.Add(new RunResult.Crowd(l["name"]?.GetValue<string>() ?? "", l["isPlayer"]?.GetValue<bool>() ?? false, samples));
            }
        run.Seconds = run.Ended && decided is { } at ? at : Math.Min(seconds, maxSeconds);
        run.LevelCoins = report["levelCoins"]?.GetValue<int>() ?? 0;
        run.CoinsEarned = report["coinsEarned"]?.GetValue<int>() ?? 0;
        if (report["counts"] is JsonObject counts)
            foreach (var (k, v) in counts) run.Counts[k] = v?.GetValue<int>() ?? 0;
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? "" : lines[^1].Trim();
    }
}
