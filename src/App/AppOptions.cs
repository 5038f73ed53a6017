using Microsoft.Extensions.Configuration;

namespace Hordekeep.App;

/// <summary>What the command line and the settings ask of this run.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public int? Seed { get; set; }
    public string? DataDir { get; set; }
    /// <summary>Folder holding scenes/ and data/; by default the content copied next to the game.</summary>
    public string? ContentDir { get; set; }
    public string? Scene { get; set; }
    public int? LevelIndex { get; set; }
    /// <summary>Open the level editor on this level instead of booting to the menu.</summary>
    public string? Edit { get; set; }
    public string? Screenshot { get; set; }
    public string? Report { get; set; }
    public bool Autopilot { get; set; }
    /// <summary>The scripted player takes every rewarded claim instead of skipping ads.</summary>
    public bool AutopilotAds { get; set; }
    /// <summary>Window runs: a picture of each panel and popup as it opens, saved in this folder.</summary>
    public string? ScreensDir { get; set; }
    /// <summary>Scripted play: tap the menu's start button, then tap to start the level.</summary>
    public bool PressStart { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Scripted taps for headless and window runs: "frame:x,y;frame:x,y" in screen pixels.</summary>
    public string? Taps { get; set; }
    /// <summary>Writes a replay of the first level played (and the rest of the run) to this file.</summary>
    public string? Record { get; set; }
    /// <summary>Plays this replay file, headless or in the window.</summary>
    public string? Replay { get; set; }
    /// <summary>Echo every log line, information and debug included, to the console.</summary>
    public bool Verbose { get; set; }

    /// <summary>The command line as given (for the report); a field, so no setting binds to it.</summary>
    internal string[] arguments = [];

    /// <summary>Whether a shown ad closes by itself (headless by default; a replay takes its recording's).</summary>
    internal bool? adsAutoClose;

    public SdkSettings Sdk { get; set; } = new();
    public AdSettings Ads { get; set; } = new();
    public AnalyticsAppSettings Analytics { get; set; } = new();
    public ContentSettings Content { get; set; } = new();

    /// <summary>Switches that take no value on the command line.</summary>
    internal static readonly string[] Flags = { "headless", "autopilot", "autopilot-ads", "press-start", "verbose" };

    public static AppOptions Load(string[] args, string? baseDirectory = null)
    {
        var settingsFile = Path.Combine(Path.GetFullPath(baseDirectory ?? AppContext.BaseDirectory), SettingsFile);
        var commandLine = NormaliseArgs(args);
        CheckEnvironment();
        IConfigurationRoot config;
        try
        {
            config = new ConfigurationBuilder()
                .SetBasePath(Path.GetDirectoryName(settingsFile)!)
                .AddJsonFile(SettingsFile, optional: true)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(commandLine)
                .Build();
        }
        catch (InvalidDataException e)
        {
            // The JSON reader's own words, with the line, are in the innermost fault.
            var why = e.GetBaseException();
            throw new StartupException($"{settingsFile}: {why.Message}", e);
        }
        var options = new AppOptions { arguments = (string[])args.Clone() };
        try { config.Bind(options); }
        catch (InvalidOperationException e) when (BadValue(e, config, settingsFile) is { } bad)
        {
            if (bad.InFile) throw new StartupException(bad.Message, e);
            throw new ArgumentException(bad.Message, e);
        }
        options.Validate();
        return options;
    }

    private const string SettingsFile = "appsettings.json";
    private const string EnvironmentPrefix = "HORDEKEEP_";

    /// <summary>A mistyped setting in the environment would be read into nothing, as one on the command line would.</summary>
    private static void CheckEnvironment()
    {
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            var name = (string)entry.Key;
            if (!name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var rest = name[EnvironmentPrefix.Length..];
            var key = rest.Replace("__", ":", StringComparison.Ordinal);
            // The test and tool switches (HORDEKEEP_LEVEL_SWEEP) are upper case with single underscores; a setting
            // is written as in appsettings.json, groups joined by "__".
            bool maybeSwitch = !rest.Contains("__", StringComparison.Ordinal) && !rest.Any(char.IsLower);
            if ((Setting(key) is not { } setting || IsGroup(setting.PropertyType)) && !maybeSwitch)
                throw new ArgumentException($"Unknown setting {name} in the environment (HORDEKEEP_ then a setting, groups joined by __, such as HORDEKEEP_Sdk__CollectorUrl). Try --help.");
        }
    }

    /// <summary>The environment variable that gives <paramref name="key"/> its value, if one does.</summary>
    private static string? VariableOf(string key)
    {
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            var name = (string)entry.Key;
            if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)
                && string.Equals(name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), key, StringComparison.OrdinalIgnoreCase))
                return name;
        }
        return null;
    }

    /// <summary>The smallest and largest window the game opens (X refuses a window past what it can hold).</summary>
    internal const int MinWindow = 100, MaxWindow = 16384;
    /// <summary>The longest an ad's countdown or latency may be set to, in seconds.</summary>
    internal const double MaxAdSeconds = 3600;
    /// <summary>The longest the last upload of queued analytics may hold up an exit, in milliseconds.</summary>
    internal const int MaxExitUploadMs = 60_000;
    /// <summary>The longest an SDK request may be waited for, in milliseconds.</summary>
    internal const int MaxRequestTimeoutMs = 600_000;

    /// <summary>The range of each whole-number setting, by its key; a value outside it is refused naming the range.</summary>
    private static readonly (string Key, long Min, long Max)[] WholeRanges =
    [
        ("Frames", 0, int.MaxValue),
        ("Seed", int.MinValue, int.MaxValue),
        ("LevelIndex", 0, int.MaxValue),
        ("Width", MinWindow, MaxWindow),
        ("Height", MinWindow, MaxWindow),
        ("Sdk:ExitUploadTimeoutMs", 0, MaxExitUploadMs),
        ("Sdk:QueueMaxRecords", 1, int.MaxValue),
        ("Sdk:UploadBatchMaxCount", 1, int.MaxValue),
        ("Sdk:UploadBatchMaxBytes", 1, long.MaxValue),
        ("Sdk:QueueMaxBytes", 1, long.MaxValue),
        ("Sdk:GeoTimeoutMs", 1, MaxRequestTimeoutMs),
        ("Sdk:ConfigTimeoutMs", 1, MaxRequestTimeoutMs),
        ("Sdk:CollectorTimeoutMs", 1, MaxRequestTimeoutMs),
        ("Sdk:ConfigMaxBytes", 1, long.MaxValue),
        ("Analytics:FileMaxBytes", 1, long.MaxValue),
        .. ContentSettings.Keys.Select(k => (k, 1L, (long)ContentSettings.MaxBound)),
    ];

    /// <summary>
    /// The binder names the setting and the .NET type ("Failed to convert configuration value 'x' at 'Seed' to
    /// type 'System.Int32'"); the player typed "--seed x", so say it in those words.
    /// </summary>
    private static (string Message, bool InFile)? BadValue(InvalidOperationException e, IConfigurationRoot config, string settingsFile)
    {
        var m = System.Text.RegularExpressions.Regex.Match(e.Message, "value '(.*)' at '(.+)' to type 'System\\.(\\w+)'");
        if (!m.Success) return null;
        var key = m.Groups[2].Value;
        // Named where it was given: the last source holding the key is the one that won.
        var source = config.Providers.LastOrDefault(p => p.TryGet(key, out _));
        var (where, inFile) = source switch
        {
            Microsoft.Extensions.Configuration.EnvironmentVariables.EnvironmentVariablesConfigurationProvider => (VariableOf(key) ?? EnvironmentPrefix + key.Replace(":", "__", StringComparison.Ordinal), false),
            Microsoft.Extensions.Configuration.Json.JsonConfigurationProvider => ($"{settingsFile}: {key}", true),
            _ => (OptionName(key), false),
        };
        return (Described(key, where, m.Groups[1].Value, m.Groups[3].Value), inFile);
    }

    private static string Described(string key, string where, string value, string typeName)
    {
        // A whole number too large for its setting is no typo of a number: say what range it must be in.
        if (typeName is "Int32" or "Int64" && System.Text.RegularExpressions.Regex.IsMatch(value, @"^\s*[+-]?\d+\s*$"))
        {
            var (min, max) = RangeOf(key) ?? (typeName == "Int32" ? (int.MinValue, int.MaxValue) : (long.MinValue, long.MaxValue));
            return $"{where}: {value.Trim()} is out of range ({min} to {max})";
        }
        var kind = typeName switch
        {
            "Int32" or "Int64" => "a whole number",
            "Double" or "Single" or "Decimal" => "a number",
            "Boolean" => "true or false",
            var other => "a value of type " + other,
        };
        return $"{where}: \"{value}\" is not {kind}";
    }

    /// <summary>"LevelIndex" as the player types it, "--level-index"; a setting keeps its key, "--Sdk:QueueMaxRecords".</summary>
    private static string OptionName(string key) =>
        "--" + (key.Contains(':') ? key : System.Text.RegularExpressions.Regex.Replace(key, "(?<=[a-z])(?=[A-Z])", "-").ToLowerInvariant());

    private static (long Min, long Max)? RangeOf(string key)
    {
        foreach (var r in WholeRanges)
            if (string.Equals(r.Key, key, StringComparison.OrdinalIgnoreCase)) return (r.Min, r.Max);
        return null;
    }

    /// <summary>
    /// The setting a key names: an option of this class ("DataDir") or a setting of one of its groups
    /// ("Sdk:GeoUrl", and deeper for a group inside a group); null when there is none.
    /// </summary>
    internal static System.Reflection.PropertyInfo? Setting(string key)
    {
        var type = typeof(AppOptions);
        System.Reflection.PropertyInfo? found = null;
        foreach (var part in key.Split(':'))
        {
            if (found is not null && !IsGroup(found.PropertyType)) return null;
            found = type.GetProperty(part, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase);
            if (found is null || !found.CanWrite && !IsGroup(found.PropertyType)) return null;
            type = found.PropertyType;
        }
        return found;
    }

    /// <summary>A group of settings (Sdk, Ads, Analytics) rather than one value.</summary>
    private static bool IsGroup(Type type) => type.IsClass && type != typeof(string);

    /// <summary>
    /// Turns "--data-dir X" into "--DataDir X" and bare switches ("--headless") into "--Headless=true"
    /// for the configuration reader; unknown options and settings are refused, and so is an option without its value.
    /// </summary>
    internal static string[] NormaliseArgs(string[] args)
    {
        var result = new List<string>();
        // The last one given would win without a word, the first forgotten.
        var given = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Values are taken with their option below, so a bare word here belongs to none.
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unexpected argument \"{a}\": options start with --. Try --help.");
            var body = a[2..];
            var eq = body.IndexOf('=');
            var name = eq >= 0 ? body[..eq] : body;
            var key = name.Contains(':') ? name : name.Replace("-", "");
            // A mistyped setting ("--Ads:FilRate") would otherwise be read into nothing and the run go on without it.
            var setting = Setting(key) ?? throw new ArgumentException($"Unknown option --{name}. Try --help.");
            if (IsGroup(setting.PropertyType))
            {
                var example = setting.PropertyType.GetProperties().FirstOrDefault(p => !IsGroup(p.PropertyType))?.Name ?? "...";
                throw new ArgumentException($"--{name} is a group of settings, not one: name one, such as --{name}:{example}. Try --help.");
            }
            // An empty text setting is a value ("--Sdk:CollectorUrl=" leaves the service off); anything else needs one.
            bool emptyIsValue = key.Contains(':') && setting.PropertyType == typeof(string);
            if (eq >= 0)
            {
                var value = body[(eq + 1)..];
                if (value.Length == 0 && !emptyIsValue) throw new ArgumentException($"--{name} needs a value. Try --help.");
                Once(key, name);
                result.Add($"--{key}={value}");
                continue;
            }
            bool isFlag = Flags.Contains(name, StringComparer.OrdinalIgnoreCase);
            if (isFlag && (i + 1 >= args.Length || !bool.TryParse(args[i + 1], out _)))
            {
                Once(key, name);
                result.Add($"--{key}=true");
                continue;
            }
            // An option that takes a value must have one: "--data-dir" at the end, or followed by another option,
            // would otherwise be read as empty or swallow the next option.
            if (!isFlag && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0 && !emptyIsValue))
                throw new ArgumentException($"{a} needs a value. Try --help.");
            Once(key, name);
            result.Add($"--{key}");
            result.Add(args[++i]);
        }
        return result.ToArray();

        void Once(string key, string name)
        {
            if (!given.Add(key)) throw new ArgumentException($"--{name} is given more than once: give it once. Try --help.");
        }
    }

    private void Validate()
    {
        foreach (var (key, min, max) in WholeRanges)
            if (ValueOf(key) is { } v && Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) is var n && (n < min || n > max))
                throw new ArgumentException($"{(key.Contains(':') ? key : OptionName(key))}: {n} is out of range ({min} to {max})");
        if (AutopilotAds && !Autopilot) throw new ArgumentException("--autopilot-ads needs --autopilot");
        // The level would be played and the scene passed over without a word.
        if (Scene is not null && LevelIndex is not null) throw new ArgumentException("--scene and --level-index cannot be used together: --level-index already names the level's scene");
        if (Edit is not null && (Scene is not null || LevelIndex is not null)) throw new ArgumentException("--edit opens the editor: it cannot be used with --scene or --level-index");
        if (Edit is not null && !Game.Editor.LevelFiles.ValidName(Edit)) throw new ArgumentException($"--edit: \"{Edit}\" is not a level name (letters, digits, '_' and '-')");
        if (Replay is not null)
        {
            // The replay says what is played and how: anything that would play it otherwise is refused.
            foreach (var (option, given) in new[] { ("--level-index", LevelIndex.HasValue), ("--scene", Scene is not null), ("--seed", Seed.HasValue), ("--autopilot", Autopilot),
                         ("--press-start", PressStart), ("--taps", Taps is not null), ("--record", Record is not null), ("--edit", Edit is not null) })
                if (given) throw new ArgumentException($"--replay plays the recorded level as it was: it cannot be used with {option}");
        }
        foreach (var (option, value) in new[] { ("--data-dir", DataDir), ("--content-dir", ContentDir), ("--report", Report), ("--screenshot", Screenshot), ("--scene", Scene), ("--screens-dir", ScreensDir), ("--record", Record), ("--replay", Replay) })
            if (value is not null && string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{option} needs a value");
        if (Headless && Screenshot is not null)
            throw new ArgumentException("--screenshot needs the window; it cannot be used with --headless");
        // The window saves PNG pictures only; any other name would be refused when the run is over.
        if (Screenshot is not null && !Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"--screenshot: \"{Screenshot}\" must end in .png (the picture is saved as a PNG)");
        if (Headless && ScreensDir is not null)
            throw new ArgumentException("--screens-dir needs the window; it cannot be used with --headless");
        _ = GameRunner.ParseTaps(Taps).Count();
        foreach (var (name, value, max, what) in new[] { ("FillRate", Ads.FillRate, 1.0, "a share"), ("DisplayFailRate", Ads.DisplayFailRate, 1.0, "a share"),
                     ("InitLatencySeconds", Ads.InitLatencySeconds, MaxAdSeconds, "seconds"), ("LoadLatencySeconds", Ads.LoadLatencySeconds, MaxAdSeconds, "seconds"),
                     ("RewardedSeconds", Ads.RewardedSeconds, MaxAdSeconds, "seconds"), ("InterstitialSeconds", Ads.InterstitialSeconds, MaxAdSeconds, "seconds"),
                     ("InterstitialCloseAfterSeconds", Ads.InterstitialCloseAfterSeconds, MaxAdSeconds, "seconds") })
            // Written so that NaN fails too: every comparison with it is false.
            if (!(value >= 0 && value <= max))
                throw new ArgumentException($"Ads:{name} must be {what} from 0 to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        Sdk.Validate();
    }

    /// <summary>The value of the setting a key names ("Frames", "Sdk:QueueMaxRecords"), null when unset.</summary>
    private object? ValueOf(string key)
    {
        object? value = this;
        foreach (var part in key.Split(':'))
            value = value?.GetType().GetProperty(part)!.GetValue(value);
        return value;
    }

    public const string Help = """
        Hordekeep: a crowd-battle game.

        Usage: dotnet run --project src/App -- [options]

          --headless             run without a window at a virtual 60 frames per second
          --frames N             stop after N frames (with --scene or --level-index, counted from that scene)
          --seed S               the run's seed: each level plays from its own stream of it (a seeded run
                                 repeats exactly); without it one is made up and written in the report
          --data-dir DIR         keep progress, logs and SDK state in DIR
          --content-dir DIR      read scenes and data from DIR instead of the copy next to the game
          --scene NAME           start in the scene NAME instead of booting to the menu
          --level-index I        play the regular level at index I of the level list
          --edit NAME            open the level editor on content/scenes/NAME.json (saves go to the
                                 content folder the game reads: add --content-dir content to edit the source)
          --autopilot            let a simple policy steer the player's leader, then answer the result
                                 panel and its popups skipping ads, back to the menu, where the run ends
          --autopilot-ads        with --autopilot: take the rewarded claims instead
          --press-start          scripted play: tap the menu's start button, then (without --autopilot) tap
                                 to start the level and drag the stick forward for about 7 seconds
          --screenshot PATH      save a PNG of the last frame (window only)
          --screens-dir DIR      save a PNG of each panel and popup as it opens (window only)
          --report FILE          write a JSON report of the run at exit
          --taps F:X,Y;...       scripted taps at frame F, screen point X,Y
          --record FILE          write a replay of the first level played (and the rest of the run) to FILE
          --replay FILE          play a replay: headless, or in the window (space pause, right arrow one
                                 frame, 1/2/4 speed)
          --width W --height H   window size (default 540 x 960; 100 to 16384)
          --verbose              print every log line (information and debug too) on the console
          --Sdk:CollectorUrl URL and other settings of appsettings.json may be overridden the same way
        """;
}

/// <summary>Build settings of the publisher SDK; the keys never reach the log.</summary>
public sealed class SdkSettings
{
    public string AndroidKey { get; set; } = "";
    public string IosKey { get; set; } = "";
    public string CollectorUrl { get; set; } = "";
    public string ConfigUrl { get; set; } = "";
    public string GeoUrl { get; set; } = "";
    public bool Enabled { get; set; } = true;
    /// <summary>How long the last upload of queued analytics may hold up a normal exit.</summary>
    public int ExitUploadTimeoutMs { get; set; } = 2000;
    /// <summary>Most records each analytics upload queue keeps; when full the oldest are dropped.</summary>
    public int QueueMaxRecords { get; set; } = 50_000;
    /// <summary>Most records, and bytes of record text, one upload request carries.</summary>
    public int UploadBatchMaxCount { get; set; } = 1_000;
    public long UploadBatchMaxBytes { get; set; } = 1_000_000;
    /// <summary>Most bytes of record text each upload queue keeps; when full the oldest are dropped.</summary>
    public long QueueMaxBytes { get; set; } = 32_000_000;
    /// <summary>How long the geo look-up, a config request and an upload may take before the SDK goes on without them.</summary>
    public int GeoTimeoutMs { get; set; } = 5_000;
    public int ConfigTimeoutMs { get; set; } = 10_000;
    public int CollectorTimeoutMs { get; set; } = 30_000;
    /// <summary>Largest config document taken; a larger one is refused and the cached one kept.</summary>
    public long ConfigMaxBytes { get; set; } = 4_000_000;

    /// <summary>Refuses settings the SDK would only trip over later, one by one, in the log.</summary>
    internal void Validate()
    {
        foreach (var (name, url) in new[] { ("CollectorUrl", CollectorUrl), ("ConfigUrl", ConfigUrl), ("GeoUrl", GeoUrl) })
            if (url.Length > 0 && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
                throw new ArgumentException($"Sdk:{name} must be an http or https URL, not \"{url}\"");
        // The keys are secrets: name the setting, never echo the value.
        foreach (var (name, key) in new[] { ("AndroidKey", AndroidKey), ("IosKey", IosKey) })
            if (key.Length > 0 && !(key.Length == 32 && key.All(char.IsAsciiLetterOrDigit)))
                throw new ArgumentException($"Sdk:{name} must be 32 letters and digits");
        // The counts and the exit upload's time are checked with the other whole numbers (AppOptions.WholeRanges).
    }
}
