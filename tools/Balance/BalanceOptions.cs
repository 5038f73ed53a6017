using System.Globalization;
using System.Text.Json.Nodes;

namespace Hordekeep.Balance;

/// <summary>What to play: which levels, which seeds, how many at once, where the results go.</summary>
public sealed class BalanceOptions
{
    public const string Usage = """
        Plays the regular and bonus levels headless with the autopilot at many seeds, the way a player reaches
        them, and writes a page of charts, a per-game table (CSV and JSON) and the economy of the levels.
        usage: Hordekeep.Balance [--seeds N | --seeds A..B] [--levels A,B,...] [--parallel P] [--out DIR]
                                 [--content-dir DIR] [--max-seconds S] [--long-seconds S] [--ads]
          --seeds N        seeds 1..N for each level (default 10)
          --seeds A..B     seeds A to B, so a sweep can be extended (for example 11..40)
          --levels A,B     only these scenes (default: every level of content/data/levels.json)
          --parallel P     games played at once (default: the machine's cores)
          --out DIR        where balance.html, games.csv, games.json and the charts go (default ./balance)
          --content-dir D  content to play (default: the content next to the tool)
          --max-seconds S  game seconds a level may run before it counts as unfinished (default 300)
          --long-seconds S a level decided after this many game seconds is listed as too long (default 240)
          --ads            the autopilot takes every rewarded claim (default: it skips the ads)
        With --players N it plays simulated players against a publisher service instead (--players --help).
        """;

    public int FirstSeed { get; private set; } = 1;
    public int LastSeed { get; private set; } = 10;
    public List<string> Levels { get; private set; } = new();
    public int Parallel { get; private set; } = Environment.ProcessorCount;
    public string Out { get; private set; } = Path.GetFullPath("balance");
    public string ContentDir { get; private set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public int MaxSeconds { get; private set; } = 300;
    public int LongSeconds { get; private set; } = 240;
    public bool Ads { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The regular levels in the order a player meets them (their place is the game's --level-index).</summary>
    public List<string> RegularLevels { get; private set; } = new();

    public IEnumerable<int> Seeds => Enumerable.Range(FirstSeed, LastSeed - FirstSeed + 1);
    public int SeedCount => LastSeed - FirstSeed + 1;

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
                return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} must be a whole number above 0, not \"{v}\"");
            }
            switch (args[i])
            {
                case "--seeds": o.ParseSeeds(Value()); break;
                case "--parallel": o.Parallel = Positive(); break;
                case "--max-seconds": o.MaxSeconds = Positive(); break;
                case "--long-seconds": o.LongSeconds = Positive(); break;
                case "--levels":
                    o.Levels = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    if (o.Levels.Count == 0) throw new ArgumentException("--levels needs at least one level name");
                    break;
                case "--out": o.Out = Path.GetFullPath(Value()); break;
                case "--content-dir": o.ContentDir = Path.GetFullPath(Value()); break;
                case "--ads": o.Ads = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (o.Help) return o;
        var (regular, all) = ShippedLevels(o.ContentDir);
        o.RegularLevels = regular;
        if (o.Levels.Count == 0) o.Levels = all;
        foreach (var l in o.Levels)
            if (!all.Contains(l)) throw new ArgumentException($"--levels: no level named \"{l}\" in the level list ({string.Join(", ", all)})");
        return o;
    }

    private void ParseSeeds(string v)
    {
        static bool Seed(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;
        var parts = v.Split("..");
        if (parts.Length == 1 && Seed(parts[0], out var count))
        {
            FirstSeed = 1;
            LastSeed = count;
            return;
        }
        if (parts.Length == 2 && Seed(parts[0], out var a) && Seed(parts[1], out var b) && a <= b)
        {
            FirstSeed = a;
            LastSeed = b;
            return;
        }
        throw new ArgumentException($"--seeds takes a count N or a range A..B of whole numbers above 0 with A <= B, not \"{v}\"");
    }

    /// <summary>The regular levels, and those followed by the bonus levels, of content/data/levels.json.</summary>
    public static (List<string> regular, List<string> all) ShippedLevels(string contentDir)
    {
        var file = Path.Combine(contentDir, "data", "levels.json");
        if (!File.Exists(file)) throw new BalanceFaultException($"no level list at {file} (is --content-dir the game's content folder?)");
        JsonNode root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file)) ?? throw new BalanceFaultException($"{file}: empty");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new BalanceFaultException($"{file}: not valid JSON ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BalanceFaultException($"{file}: cannot be read ({e.Message})");
        }
        var regular = (root["levels"] as JsonArray ?? throw new BalanceFaultException($"{file}: no \"levels\" list"))
            .Select(n => n!.GetValue<string>()).ToList();
        var all = new List<string>(regular);
        foreach (var list in new[] { "bonusLevels", "newBonusLevels" })
            if (root[list] is JsonArray a) all.AddRange(a.Select(n => n!["LevelName"]!.GetValue<string>()));
        return (regular, all.Distinct().ToList());
    }

    /// <summary>Makes the results folder and writes a probe file in it, so a folder that cannot take the results is found before any game is played.</summary>
    public void CheckOut()
    {
        try
        {
            Directory.CreateDirectory(Out);
            using var probe = new FileStream(Path.Combine(Out, $".write-check-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new BalanceFaultException($"--out {Out}: the results cannot be written there ({e.Message})");
        }
    }

    /// <summary>The place of <paramref name="level"/> in the regular list, or null for a bonus level.</summary>
    public int? LevelIndex(string level)
    {
        int i = RegularLevels.IndexOf(level);
        return i < 0 ? null : i;
    }
}
