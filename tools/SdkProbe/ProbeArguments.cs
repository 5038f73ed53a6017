/*
 * Turns the probe's command line into checked settings and an ordered list of actions. Parse walks
 * the arguments once, sending values through Url, Number, Track or UserProp where they need
 * checking, and tests the required ones at the end, so switches may come in any order. Bad input
 * of the kinds checked here ends in a ProbeUsageException rather than a half-filled result.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hordekeep.SdkProbe;

/// <summary>The probe's command line.</summary>
public sealed class ProbeArguments
{
    public const string Usage = """
        usage: SdkProbe --key KEY --collector-url URL --geo-url URL --data-dir DIR [--config-url URL --resolve]
                        [--track NAME[=JSON-OBJECT]]... [--user-prop NAME=JSON-VALUE]... [--wait SECONDS]
                        [--spacing-ms MS] [--echo]
        """;

    /// <summary>
    /// Required settings start out empty, which is how Require recognises one that was not given.
    /// </summary>
    public string Key { get; private set; } = "";

    public string? ConfigUrl { get; private set; }

    public string CollectorUrl { get; private set; } = "";

    public string GeoUrl { get; private set; } = "";

    public string DataDir { get; private set; } = "";

    public bool Resolve { get; private set; }

    public double WaitSeconds { get; private set; }

    /// <summary>Pause between two records handed to the tracker, so uploads run while records keep coming.</summary>
    public int SpacingMs { get; private set; }

    /// <summary>Print one line per record as it is handed over ("tracked INDEX NAME").</summary>
    public bool Echo { get; private set; }

    /// <summary>
    /// Events and property changes share one list so that their relative order on the command line
    /// is kept.
    /// </summary>
    public List<ProbeAction> Actions { get; } = [];

    public static ProbeArguments Parse(IReadOnlyList<string> args)
    {
        var result = new ProbeArguments();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Moves i on to the value it returns, so the loop's own i++ then steps past it: for
            // "--wait 5" at index 0, i becomes 1 here and 2 for the next switch.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ProbeUsageException($"{name} needs a value");
            switch (name)
            {
                case "--key": result.Key = Value(); break;
                case "--config-url": result.ConfigUrl = Url(name, Value()); break;
                case "--collector-url": result.CollectorUrl = Url(name, Value()); break;
                case "--geo-url": result.GeoUrl = Url(name, Value()); break;
                case "--data-dir": result.DataDir = Value(); break;
                case "--resolve": result.Resolve = true; break;
                case "--echo": result.Echo = true; break;
                case "--wait": result.WaitSeconds = Number(name, Value(), 0, 86_400); break;
                // The cast drops any fraction, so 250.9 becomes 250; the range check keeps the
                // value well inside an int.
                case "--spacing-ms": result.SpacingMs = (int)Number(name, Value(), 0, 60_000); break;
                case "--track": result.Actions.Add(Track(Value())); break;
                case "--user-prop": result.Actions.Add(UserProp(Value())); break;
                // Help leaves by the same exception as an error, but with an empty message.
                case "--help" or "-h": throw new ProbeUsageException("");
                default: throw new ProbeUsageException($"unknown argument {name}");
            }
        }

        Require(result.Key, "--key");
        Require(result.CollectorUrl, "--collector-url");
        Require(result.GeoUrl, "--geo-url");
        Require(result.DataDir, "--data-dir");
        if (result.Resolve && result.ConfigUrl is null)
        {
            throw new ProbeUsageException("--resolve needs --config-url");
        }

        return result;
    }

    private static void Require(string value, string name)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw new ProbeUsageException($"{name} is required");
        }
    }

    private static string Url(string name, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)
            ? value.TrimEnd('/')
            : throw new ProbeUsageException($"{name} must be an absolute http or https URL, not {value}");

    /// <summary>
    /// Parsed with the invariant culture, so "0.5" means the same on every machine. Both bounds are
    /// allowed, and NaN is refused because it fails both comparisons.
    /// </summary>
    private static double Number(string name, string value, double min, double max) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number >= min && number <= max
            ? number
            : throw new ProbeUsageException($"{name} must be a number from {min} to {max}, not {value}");

    private static ProbeAction Track(string value)
    {
        // Splits at the first '=' only, so the JSON after it may contain more of them. "buy" alone
        // gives an event without parameters.
        var split = value.IndexOf('=', StringComparison.Ordinal);
        var name = split < 0 ? value : value[..split];
        if (name.Length == 0)
        {
            throw new ProbeUsageException($"--track needs an event name: {value}");
        }

        if (split < 0)
        {
            return new ProbeAction(true, name, null);
        }

        // Arrays, plain values and the literal null parse as JSON but are not a JsonObject, so
        // they are refused.
        return ParseJson(value[(split + 1)..], "--track " + name) is JsonObject parameters
            ? new ProbeAction(true, name, parameters)
            : throw new ProbeUsageException($"--track {name}: the parameters must be a JSON object");
    }

    private static ProbeAction UserProp(string value)
    {
        var split = value.IndexOf('=', StringComparison.Ordinal);
        // Covers both a missing '=' (-1) and an empty name (0).
        if (split <= 0)
        {
            throw new ProbeUsageException($"--user-prop needs NAME=JSON-VALUE: {value}");
        }

        var name = value[..split];
        if (VarnisSdk.Loglark.LoglarkApi.IsReservedName(name))
        {
            throw new ProbeUsageException($"--user-prop {name}: the name is reserved for device properties");
        }

        // Any JSON value is accepted, so a string needs its quotes; the literal null gives a null
        // Value.
        return new ProbeAction(false, name, ParseJson(value[(split + 1)..], "--user-prop " + name));
    }

    /// <summary>
    /// Rewords a parse error as a usage error, with the switch and name in front to show which
    /// argument was wrong.
    /// </summary>
    private static JsonNode? ParseJson(string text, string where)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ProbeUsageException($"{where}: not valid JSON ({e.Message})");
        }
    }
}
