using System.Globalization;
using System.Text.Json.Nodes;

namespace Hordekeep.Balance;

/// <summary>What to play: which levels, how many seeds, how many at once, where the page goes.</summary>
public sealed class BalanceOptions
{
    public const string Usage = """
        Plays every regular and bonus level headless with the autopilot at many seeds and writes an HTML page.
        usage: Hordekeep.Balance [--seeds N] [--levels A,B,...] [--parallel P] [--out DIR] [--content-dir DIR] [--max-seconds S]
          --seeds N        seeds 1..N for each level (default 10)
          --levels A,B     only these scenes (default: every level of content/data/levels.json)
          --parallel P     games played at once (default: the machine's cores)
          --out DIR        where balance.html and its charts go (default ./balance)
          --content-dir D  content to play (default: the content next to the tool)
          --max-seconds S  game seconds a level may take before it counts as unfinished (default 300)
        With --players N it plays simulated players against a publisher service instead (--players --help).
        """;

    public int Seeds { get; private set; } = 10;
    public List<string> Levels { get; private set; } = new();
    public int Parallel { get; private set; } = Environment.ProcessorCount;
    public string Out { get; private set; } = Path.GetFullPath("balance");
    public string ContentDir { get; private set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public int MaxSeconds { get; private set; } = 300;
    public bool Help { get; private set; }

    public static BalanceOptions Parse(string[] args)
    {
        var o = new BalanceOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Positive()
            {
                var name = args[i];
                var v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} must be a whole number above 0, not \"{v}\"");
            }
            switch (args[i])
            {
                case "--seeds": o.Seeds = Positive(); break;
                case "--parallel": o.Parallel = Positive(); break;
                case "--max-seconds": o.MaxSeconds = Positive(); break;
                case "--levels": o.Levels = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList(); break;
                case "--out": o.Out = Path.GetFullPath(Value()); break;
                case "--content-dir": o.ContentDir = Path.GetFullPath(Value()); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (!o.Help && o.Levels.Count == 0) o.Levels = ShippedLevels(o.ContentDir);
        return o;
    }

    /// <summary>The regular levels, then the bonus levels, of content/data/levels.json.</summary>
    public static List<string> ShippedLevels(string contentDir)
    {
        var file = Path.Combine(contentDir, "data", "levels.json");
        if (!File.Exists(file)) throw new ArgumentException($"no level list at {file}");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var scenes = root["levels"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        foreach (var list in new[] { "bonusLevels", "newBonusLevels" })
            if (root[list] is JsonArray a) scenes.AddRange(a.Select(n => n!["LevelName"]!.GetValue<string>()));
        return scenes.Distinct().ToList();
    }
}
