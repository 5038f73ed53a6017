/*
 * Reads the command line of the simulated-players mode into one object that other code can only
 * read, since the setters are private. Program asks Wanted first; Parse then walks the arguments
 * once, starting from the defaults on the properties, and checks the service address, key and
 * content folder after the loop, because options may come in any order. The first bad argument
 * throws an ArgumentException whose message is meant for the user. When Help is set, nothing else
 * has been parsed or checked.
 */
using System.Globalization;

namespace Hordekeep.Balance.Players;

/// <summary>What the simulated players do: how many, how many sessions each, against which service, and their mix of ad takers.</summary>
public sealed class PlayersOptions
{
    public const string Usage = """
        Plays simulated players against a publisher service, each its own install, and prints its experiment table.
        usage: Hordekeep.Balance --players N --service URL --key KEY [--sessions K] [--ad-takers SHARE] [--seed S]
                                 [--parallel P] [--max-seconds S] [--content-dir DIR] [--keep DIR]
          --players N       players, each with its own data folder and device id
          --sessions K      app starts per player, each playing from the menu back to it (default 3)
          --service URL     the publisher service (scheme, host and port), for events, configuration and geo
          --key KEY         the service's SDK key (32 letters and digits), given to each player's game
          --ad-takers SHARE share of players who take the rewarded ads, drawn by seed (default 0.5)
          --seed S          seeds the players' mix and their games (default 1)
          --parallel P      players playing at once (default: half the machine's cores)
          --max-seconds S   game seconds a session may last (default 300)
          --content-dir D   content to play (default: the content next to the tool)
          --keep DIR        keep the players' data folders in DIR (default: a scratch folder, removed at the end)
        """;

    public int Players { get; private set; }
    public int Sessions { get; private set; } = 3;
    public Uri Service { get; private set; } = null!;
    public string Key { get; private set; } = "";
    public double AdTakers { get; private set; } = 0.5;
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Integer division makes 7 cores give 3; Math.Max keeps a single core, where 1 / 2 is 0, at 1.
    /// </summary>
    public int Parallel { get; private set; } = Math.Max(1, Environment.ProcessorCount / 2);
    public int MaxSeconds { get; private set; } = 300;
    public string ContentDir { get; private set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public string? Keep { get; private set; }
    public bool Help { get; private set; }

    /// <summary>True when the command line asks for simulated players rather than the level sweep.</summary>
    public static bool Wanted(string[] args) => args.Contains("--players");

    public static PlayersOptions Parse(string[] args)
    {
        var o = new PlayersOptions();
        // Looked for before the loop, so help is given even beside arguments that would be
        // refused.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            o.Help = true;
            return o;
        }

        string? service = null;
        for (int i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Moves i on to the value it returns, so the loop's own i++ then lands on the next
            // option: with --seed 7 --keep out, i goes from 0 to 1 here and to 2 in the loop. A
            // missing or empty value throws.
            string Value() => i + 1 < args.Length && args[i + 1].Length > 0 ? args[++i] : throw new ArgumentException($"{name} needs a value");
            int Whole(int min, int max)
            {
                var v = Value();
                // Both bounds are inclusive, and text that does not fit an int gets the same
                // message as a number out of range.
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                    ? n
                    : throw new ArgumentException($"{name} must be a whole number from {min} to {max}, not \"{v}\"");
            }

            switch (name)
            {
                case "--players": o.Players = Whole(1, 100_000); break;
                case "--sessions": o.Sessions = Whole(1, 1_000); break;
                case "--parallel": o.Parallel = Whole(1, 1_000); break;
                // The cap also keeps PlayersRun's frame count, at most (36,000 + 60) * 60 =
                // 2,163,600, well inside an int.
                case "--max-seconds": o.MaxSeconds = Whole(1, 36_000); break;
                case "--seed": o.Seed = Whole(0, int.MaxValue); break;
                case "--service": service = Value(); break;
                case "--key": o.Key = Value(); break;
                case "--ad-takers":
                    var share = Value();
                    // The range pattern also refuses NaN, which the parse accepts but which
                    // compares false with both bounds.
                    o.AdTakers = double.TryParse(share, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 1
                        ? s
                        : throw new ArgumentException($"--ad-takers must be a share from 0 to 1, not \"{share}\"");
                    break;
                case "--content-dir": o.ContentDir = Path.GetFullPath(Value()); break;
                case "--keep": o.Keep = Path.GetFullPath(Value()); break;
                default: throw new ArgumentException($"unknown option {name}");
            }
        }

        // An address with nothing after the port still has / as its AbsolutePath and passes, while
        // one ending in /api is refused; the run adds its own paths.
        if (service is null || !Uri.TryCreate(service, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https") || url.AbsolutePath != "/")
        {
            throw new ArgumentException(service is null ? "--service URL is needed" : $"--service must be scheme, host and port, such as http://127.0.0.1:5080, not \"{service}\"");
        }

        o.Service = url;
        if (o.Key.Length != 32 || !o.Key.All(char.IsAsciiLetterOrDigit))
        {
            throw new ArgumentException(o.Key.Length == 0 ? "--key KEY is needed: the service's SDK key" : "--key must be 32 letters and digits, as the game's SDK key is");
        }

        // Covers the default folder as well as a given one, so a missing folder stops the run
        // before a game starts.
        if (!Directory.Exists(o.ContentDir))
        {
            throw new ArgumentException($"no content at {o.ContentDir}");
        }

        return o;
    }
}
