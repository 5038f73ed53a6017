using System.Globalization;

namespace Hordekeep.Balance;

/// <summary>
/// What a designer must look at in one game: it did not finish, took too long, was decided in its first
/// seconds, two crowds stood off, or a leader with nothing left was left alive.
/// </summary>
public static class LevelProblems
{
    /// <summary>Seconds two crowds may stand near each other with nothing happening, and a leader may stand helpless.</summary>
    public const int StandoffSeconds = 20;
    public const int HelplessSeconds = 20;
    /// <summary>A regular level decided sooner than this was never a game.</summary>
    public const int EarliestSeconds = 30;
    /// <summary>Crowds this big or bigger, this close, count as standing off when neither loses followers nor castles.</summary>
    public const int StandoffCrowd = 20;
    public const double StandoffRange = 25;

    public static void Find(RunResult run, BalanceOptions options)
    {
        string At(double s) => s.ToString("0", CultureInfo.InvariantCulture);
        if (!run.Ended) run.Problems.Add($"unfinished: still {(run.Result.Length == 0 ? "running" : run.Result)} after {options.MaxSeconds} s");
        else if (run.Seconds > options.LongSeconds) run.Problems.Add($"too long: decided at {At(run.Seconds)} s");
        if (run.Ended && !run.Bonus && run.Index > 0 && run.Seconds < EarliestSeconds) run.Problems.Add($"decided early: {run.Result} at {At(run.Seconds)} s");
        if (!run.MoneyLevel && Standoff(run) is { } standoff) run.Problems.Add(standoff);
        if (Helpless(run) is { } helpless) run.Problems.Add(helpless);
    }

    /// <summary>The first stretch of <see cref="StandoffSeconds"/> in which two big crowds stood near each other and nothing was lost or taken.</summary>
    public static string? Standoff(RunResult run)
    {
        int seconds = run.Crowds.Count == 0 ? 0 : run.Crowds.Max(c => c.Samples.Count);
        int since = -1;
        string pair = "";
        for (int s = 1; s < seconds; s++)
        {
            bool quiet = run.Crowds.All(c => Quiet(c, s));
            string? near = quiet ? NearPair(run, s) : null;
            if (near is null)
            {
                since = -1;
                continue;
            }
            if (since < 0)
            {
                since = s;
                pair = near;
            }
            if (s - since + 1 >= StandoffSeconds) return $"standoff: {pair} from {since - 1} s";
        }
        return null;
    }

    // Nothing happened to this leader between s - 1 and s: no castle won or lost, no more than a few followers lost.
    private static bool Quiet(RunResult.Crowd c, int s)
    {
        if (s >= c.Samples.Count) return true;
        var a = c.Samples[s - 1];
        var b = c.Samples[s];
        return a.Castles == b.Castles && b.Followers >= a.Followers - 3;
    }

    private static string? NearPair(RunResult run, int s)
    {
        var live = run.Crowds.Where(c => s < c.Samples.Count && !c.Samples[s].Dead && c.Samples[s].Followers >= StandoffCrowd).ToList();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var a = live[i].Samples[s];
                var b = live[j].Samples[s];
                double dx = a.X - b.X, dz = a.Z - b.Z;
                if (Math.Sqrt(dx * dx + dz * dz) <= StandoffRange) return $"{Name(live[i])} ({a.Followers}) and {Name(live[j])} ({b.Followers})";
            }
        return null;
    }

    /// <summary>
    /// The player's leader left alive with no follower and no castle for <see cref="HelplessSeconds"/> or more. A
    /// rival in that state is dead at once, unless it is a boss, whose hit points the timeline does not show.
    /// </summary>
    public static string? Helpless(RunResult run)
    {
        foreach (var c in run.Crowds.Where(c => c.Player))
        {
            int since = -1;
            for (int s = 0; s < c.Samples.Count; s++)
            {
                var x = c.Samples[s];
                if (x.Dead || x.Followers > 0 || x.Castles > 0)
                {
                    since = -1;
                    continue;
                }
                if (since < 0) since = s;
                if (s - since >= HelplessSeconds) return $"helpless leader: {Name(c)} alive with nothing from {since} s";
            }
        }
        return null;
    }

    private static string Name(RunResult.Crowd c) => c.Player ? "the player" : c.Name;

    /// <summary>The command that plays this game again in the window, as the player would see it.</summary>
    public static string Replay(RunResult run, BalanceOptions options)
    {
        var where = run.Index is { } i ? $"--level-index {i}" : $"--scene {run.Level}";
        return $"dotnet {Path.Combine(AppContext.BaseDirectory, "Hordekeep.dll")} {where} --seed {run.Seed} --autopilot{(options.Ads ? " --autopilot-ads" : "")} --content-dir {options.ContentDir} --data-dir \"$(mktemp -d)\"";
    }
}
