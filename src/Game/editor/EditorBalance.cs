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
    /// <summary>Starts one headless game (level, seed, report path); set by the app, null where none can be started.</summary>
    public static Func<string, int, string, Process?>? Launch { get; set; }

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

    /// <summary>Starts the run; returns why it cannot start, or null.</summary>
    public string? Start(string level)
    {
        if (Launch is null) return "Balance needs the game's app (run the editor with --edit).";
        _level = level;
        _folder = Path.Combine(Path.GetTempPath(), "hordekeep-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _done.Clear();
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
        var text = new StringBuilder();
        text.Append(culture, $"{_level}: won {wins} of {_done.Count} ({100f * wins / Math.Max(1, _done.Count):0}%), longest game {longest.seconds:0} s (seed {longest.seed}).");
        if (problems.Count > 0)
            text.Append(" Problem seeds: ").AppendJoin(", ", problems.Select(p => string.Create(culture, $"{p.seed} ({p.result})"))).Append(" (replay: --scene ").Append(_level).Append(" --seed N).");
        return text.ToString();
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
    }
}
