using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.Editor;

/// <summary>
/// "Balance": plays the saved level headless with the autopilot on seeds 1..N, a few games at a time, each in a
/// process of its own (the app, started by <see cref="Launch"/>), and sums up what the reports say: the share of
/// wins, the longest game and the seeds that lost or did not end. Ticked once a frame; nothing blocks the editor.
/// </summary>
public sealed class EditorBalance : IDisposable
{
    /// <summary>
    /// Starts one headless game (level, seed, report path), recording its replay beside the report under the same
    /// name with <see cref="ReplayExtension"/>; set by the app, null where none can be started.
    /// </summary>
    public static Func<string, int, string, Process?>? Launch { get; set; }

    /// <summary>Shows a recorded game in a window of its own (the replay file); set by the app.</summary>
    public static Func<string, Process?>? Replay { get; set; }

    public const string ReplayExtension = ".replay";

    public int Seeds { get; init; } = 12;
    public int AtOnce { get; init; } = 4;

    private readonly List<(int seed, Process process, string report)> _running = new();
    private readonly List<(int seed, string result, float seconds)> _done = new();
    private string _level = "";
    private string _folder = "";
    private int _next;

    public bool Running { get; private set; }
    public float Share => Seeds == 0 ? 1f : _done.Count / (float)Seeds;
    public int Problems { get; private set; }

    /// <summary>The seeds that lost or did not end, with their result and the replay recorded of them (when there is one).</summary>
    public IReadOnlyList<(int seed, string result, string? replay)> ProblemSeeds => _problems;

    private readonly List<(int seed, string result, string? replay)> _problems = new();

    /// <summary>The last finished run's figures, for the panel; null before the first one ends and while one runs.</summary>
    public (string level, int wins, int played, float seconds, int seed)? Result { get; private set; }
    private readonly List<Process> _shown = new();

    /// <summary>Starts the run; returns why it cannot start, or null.</summary>
    public string? Start(string level)
    {
        if (Launch is null) return "Balance needs the game's app (run the editor with --edit).";
        _level = level;
        _folder = Path.Combine(Path.GetTempPath(), "hordekeep-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _done.Clear();
        _problems.Clear();
        Result = null;
        _next = 1;
        Problems = 0;
        Running = true;
        return null;
    }

    /// <summary>Advances the run; true when the caller should refresh, with the summary once it is over.</summary>
    public bool Tick(out string? report)
    {
        report = null;
        if (!Running) return false;
        bool changed = false;
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var (seed, process, path) = _running[i];
            if (!process.HasExited) continue;
            _done.Add(Read(seed, path));
            process.Dispose();
            _running.RemoveAt(i);
            changed = true;
        }
        while (_running.Count < AtOnce && _next <= Seeds)
        {
            int seed = _next++;
            var path = Path.Combine(_folder, seed.ToString(CultureInfo.InvariantCulture) + ".json");
            Process? p = null;
            try
            {
                p = Launch!(_level, seed, path);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                p = null;
            }
            if (p is null) _done.Add((seed, "not started", 0f));
            else _running.Add((seed, p, path));
            changed = true;
        }
        if (_running.Count == 0 && _next > Seeds)
        {
            Running = false;
            report = Summary();
            // The replays of the problem seeds stay for their "Replay"; a run without problems leaves nothing.
            if (_problems.Count == 0)
                try
                {
                    Directory.Delete(_folder, true);
                }
                catch (IOException)
                {
                    // A report left in the temporary folder harms nothing.
                }
            return true;
        }
        return changed;
    }

    private static (int, string, float) Read(int seed, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var result = root.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "no result";
            float seconds = root.TryGetProperty("gameSeconds", out var s) && s.TryGetSingle(out var f) ? f : 0f;
            return (seed, result, seconds);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return (seed, "no report", 0f);
        }
    }

    private string Summary()
    {
        var culture = CultureInfo.InvariantCulture;
        int wins = _done.Count(d => d.result == "Win");
        var longest = _done.OrderByDescending(d => d.seconds).FirstOrDefault();
        var problems = _done.Where(d => d.result != "Win").OrderBy(d => d.seed).ToList();
        Problems = problems.Count;
        foreach (var (seed, result, _) in problems)
        {
            var replay = Path.Combine(_folder, seed.ToString(culture) + ReplayExtension);
            _problems.Add((seed, result, File.Exists(replay) ? replay : null));
        }
        Result = (_level, wins, _done.Count, longest.seconds, longest.seed);
        var text = new StringBuilder();
        text.Append(culture, $"{_level}: won {wins} of {_done.Count} ({100f * wins / Math.Max(1, _done.Count):0}%), longest game {longest.seconds:0} s (seed {longest.seed}).");
        if (problems.Count > 0)
            text.Append(" Problem seeds: ").AppendJoin(", ", problems.Select(p => string.Create(culture, $"{p.seed} ({p.result})"))).Append('.');
        return text.ToString();
    }

    /// <summary>Opens the replay of problem seed <paramref name="seed"/>; returns why not, or null.</summary>
    public string? ShowReplay(int seed)
    {
        var problem = _problems.Find(p => p.seed == seed);
        if (problem.replay is null) return $"No replay was recorded for seed {seed.ToString(CultureInfo.InvariantCulture)}.";
        if (Replay is null) return "Replays need the game's app (run the editor with --edit).";
        try
        {
            var shown = Replay(problem.replay);
            if (shown is null) return "The replay could not be started.";
            _shown.Add(shown);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return "The replay could not be started: " + e.Message;
        }
    }

    public void Dispose()
    {
        foreach (var (_, p, _) in _running)
        {
            try
            {
                if (!p.HasExited) p.Kill();
            }
            catch (InvalidOperationException)
            {
                // Ended on its own meanwhile.
            }
            p.Dispose();
        }
        _running.Clear();
        Running = false;
        // A replay's window stays open after the editor: only the handles go.
        foreach (var p in _shown) p.Dispose();
        _shown.Clear();
    }
}
