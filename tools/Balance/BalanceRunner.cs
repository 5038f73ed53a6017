/*
 * Starts one game process for each pair of level and seed and turns its report into a RunResult.
 * RunAll lays out the jobs and spreads them over parallel workers; each worker calls Play, which
 * launches the game, waits for it and hands the JSON report to Read. A game that times out or
 * exits badly comes back with Problem set instead of an exception, so the remaining games still
 * run. Games share no files they write, since each gets its own temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Hordekeep.Balance;

/// <summary>
/// Plays each level at each seed as its own headless game process (the engine runs one game per
/// process), as many at once as asked, and reads back each game's report.
/// </summary>
public sealed class BalanceRunner
{
    private readonly BalanceOptions _options;

    public BalanceRunner(BalanceOptions options) => _options = options;

    public List<RunResult> RunAll()
    {
        // Level by level, with seeds rising from 1 inside each; the report relies on this order
        // for its rows.
        var jobs = _options.Levels.SelectMany(l => Enumerable.Range(1, _options.Seeds).Select(s => (level: l, seed: s))).ToList();
        // Each worker writes only the slot of its own job, so no lock is needed and the results
        // keep the job order however the games finish.
        var results = new RunResult[jobs.Count];
        var progress = new ConsoleProgress(jobs.Count);
        Console.WriteLine($"playing {_options.Levels.Count} levels at {_options.Seeds} seeds, {_options.Parallel} at once");
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = _options.Parallel }, i =>
        {
            results[i] = Play(jobs[i].level, jobs[i].seed);
            progress.Step($"{jobs[i].level} #{jobs[i].seed} {results[i].Result}");
        });
        return results.ToList();
    }

    private RunResult Play(string level, int seed)
    {
        var run = new RunResult { Level = level, Seed = seed };
        // Holds both the report and the game's data folder, so games played at once do not touch
        // each other's data and each starts without saved progress.
        var dir = Directory.CreateTempSubdirectory("hk-balance").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var game = Path.Combine(AppContext.BaseDirectory, "Hordekeep.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Passed as separate arguments, so paths with spaces need no quoting. The frame budget
            // is 60 per allowed second plus 120: 300 seconds give 18120 frames.
            foreach (var a in new[]
                     {
                         game, "--headless", "--scene", level, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autopilot",
                         "--frames", (_options.MaxSeconds * 60 + 120).ToString(CultureInfo.InvariantCulture),
                         "--report", report, "--data-dir", dir, "--content-dir", _options.ContentDir,
                     })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are drained while the game runs; if they were read only after the wait,
            // a full pipe would block the game and the wait would time out.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // This limit is real time, unlike MaxSeconds, which is turned into frames.
            if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                // Ends the child processes of the game as well.
                p.Kill(true);
                run.Problem = "the game did not finish within 5 minutes";
                return run;
            }
            // A zero exit code without a report is a failure too, since there would be nothing to
            // read.
            if (p.ExitCode != 0 || !File.Exists(report))
            {
                // Standard output comes second in the joined text, so its last line is quoted when
                // there is one, and the error stream's last line otherwise.
                run.Problem = $"the game exited with {p.ExitCode}: {Last(errors.Result + output.Result)}";
                return run;
            }
            Read(JsonNode.Parse(File.ReadAllText(report))!, run);
            if (!run.Ended) run.Problem = $"still {run.Result} after {_options.MaxSeconds} s";
            return run;
        }
        finally
        {
            // A file still in use must not replace the result of the run with an exception; the
            // folder is then left behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Read(JsonNode report, RunResult run)
    {
        run.Result = report["result"]?.GetValue<string>() ?? "";
        int seconds = 0;
        if (report["leaders"] is JsonArray leaders)
            foreach (var l in leaders)
            {
                var followers = new List<int>();
                if (l!["timeline"] is JsonArray t)
                    foreach (var s in t) followers.Add(s![1]!.GetValue<int>());
                // The longest timeline sets the duration, and n samples span n - 1 seconds. With
                // 46 samples that is 45, and a run that ended gets 42 after the 3 seconds taken
                // off below.
                seconds = Math.Max(seconds, followers.Count - 1);
                run.Crowds.Add((l["name"]?.GetValue<string>() ?? "", l["isPlayer"]?.GetValue<bool>() ?? false, followers));
            }
        // The run goes on a few seconds after the result; the timeline's end is near enough for a balance figure.
        run.Seconds = Math.Max(0, seconds - (run.Ended ? 3 : 0));
        if (report["counts"] is JsonObject counts)
            foreach (var (k, v) in counts) run.Counts[k] = v?.GetValue<int>() ?? 0;
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? "" : lines[^1].Trim();
    }
}
