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

    public SdkSettings Sdk { get; set; } = new();
    public AdSettings Ads { get; set; } = new();
    public AnalyticsAppSettings Analytics { get; set; } = new();

    /// <summary>Switches that take no value on the command line.</summary>
    internal static readonly string[] Flags = { "headless", "autopilot", "autopilot-ads", "press-start" };

    public static AppOptions Load(string[] args, string? baseDirectory = null)
    {
        var config = new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("HORDEKEEP_")
            .AddCommandLine(NormaliseArgs(args))
            .Build();
        var options = new AppOptions();
        try { config.Bind(options); }
        catch (InvalidOperationException e) when (BadValue(e) is { } message) { throw new ArgumentException(message, e); }
        options.Validate();
        return options;
    }

    /// <summary>
    /// The binder names the setting and the .NET type ("Failed to convert configuration value 'x' at 'Seed' to
    /// type 'System.Int32'"); the player typed "--seed x", so say it in those words.
    /// </summary>
    private static string? BadValue(InvalidOperationException e)
    {
        var m = System.Text.RegularExpressions.Regex.Match(e.Message, "value '(.*)' at '(.+)' to type 'System\\.(\\w+)'");
        if (!m.Success) return null;
        var key = m.Groups[2].Value;
        var option = key.Contains(':') ? key : System.Text.RegularExpressions.Regex.Replace(key, "(?<=[a-z])(?=[A-Z])", "-").ToLowerInvariant();
        var kind = m.Groups[3].Value switch
        {
            "Int32" or "Int64" => "a whole number",
            "Double" or "Single" or "Decimal" => "a number",
            "Boolean" => "true or false",
            var other => "a value of type " + other,
        };
        return $"--{option}: \"{m.Groups[1].Value}\" is not {kind}";
    }

    private static readonly HashSet<string> Known = typeof(AppOptions).GetProperties()
        .Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Turns "--data-dir X" into "--DataDir X" and bare switches ("--headless") into "--Headless=true"
    /// for the configuration reader; unknown options are refused.
    /// </summary>
    internal static string[] NormaliseArgs(string[] args)
    {
        var result = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Values are taken with their option below, so a bare word here belongs to none.
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unexpected argument \"{a}\": options start with --. Try --help.");
            var body = a[2..];
            var eq = body.IndexOf('=');
            var name = eq >= 0 ? body[..eq] : body;
            var key = name.Contains(':') ? name : name.Replace("-", "");
            var top = key.Split(':')[0];
            if (!Known.Contains(top)) throw new ArgumentException($"Unknown option {a}. Try --help.");
            if (eq >= 0) { result.Add($"--{key}={body[(eq + 1)..]}"); continue; }
            bool isFlag = Flags.Contains(name, StringComparer.OrdinalIgnoreCase);
            if (isFlag && (i + 1 >= args.Length || !bool.TryParse(args[i + 1], out _)))
            {
                result.Add($"--{key}=true");
                continue;
            }
            // An option that takes a value must have one: "--data-dir" at the end, or followed by another option,
            // would otherwise be read as empty or swallow the next option.
            if (!isFlag && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                throw new ArgumentException($"{a} needs a value. Try --help.");
            result.Add($"--{key}");
            result.Add(args[++i]);
        }
        return result.ToArray();
    }

    private void Validate()
    {
        if (Frames is < 0) throw new ArgumentException("--frames must be zero or more");
        if (Width < 100 || Height < 100) throw new ArgumentException("--width and --height must be at least 100");
        if (LevelIndex is < 0) throw new ArgumentException("--level-index must be zero or more");
        if (AutopilotAds && !Autopilot) throw new ArgumentException("--autopilot-ads needs --autopilot");
        foreach (var (option, value) in new[] { ("--data-dir", DataDir), ("--content-dir", ContentDir), ("--report", Report), ("--screenshot", Screenshot), ("--scene", Scene), ("--screens-dir", ScreensDir) })
            if (value is not null && string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{option} needs a value");
        if (Headless && Screenshot is not null)
            throw new ArgumentException("--screenshot needs the window; it cannot be used with --headless");
        if (Headless && ScreensDir is not null)
            throw new ArgumentException("--screens-dir needs the window; it cannot be used with --headless");
        _ = GameRunner.ParseTaps(Taps).Count();
        if (Ads.FillRate is < 0 or > 1 || Ads.DisplayFailRate is < 0 or > 1)
            throw new ArgumentException("Ads:FillRate and Ads:DisplayFailRate must be between 0 and 1");
        if (Analytics.FileMaxBytes <= 0) throw new ArgumentException("Analytics:FileMaxBytes must be more than 0");
        foreach (var (name, seconds) in new[] { ("InitLatencySeconds", Ads.InitLatencySeconds), ("LoadLatencySeconds", Ads.LoadLatencySeconds),
                     ("RewardedSeconds", Ads.RewardedSeconds), ("InterstitialSeconds", Ads.InterstitialSeconds),
                     ("InterstitialCloseAfterSeconds", Ads.InterstitialCloseAfterSeconds) })
            if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentException($"Ads:{name} must be a number of seconds, 0 or more");
        Sdk.Validate();
    }

    public const string Help = """
        Hordekeep: a crowd-battle game.

        Usage: dotnet run --project src/App -- [options]

          --headless             run without a window at a virtual 60 frames per second
          --frames N             stop after N frames
          --seed S               seed the game's random source (a seeded run repeats exactly)
          --data-dir DIR         keep progress, logs and SDK state in DIR
          --content-dir DIR      read scenes and data from DIR instead of the copy next to the game
          --scene NAME           start in the scene NAME instead of booting to the menu
          --level-index I        play the regular level at index I of the level list
          --autopilot            let a simple policy steer the player's leader, then answer the result
                                 panel and its popups skipping ads, back to the menu, where the run ends
          --autopilot-ads        with --autopilot: take the rewarded claims instead
          --press-start          scripted play: tap the menu's start button, then tap to start the level
          --screenshot PATH      save a PNG of the last frame (window only)
          --screens-dir DIR      save a PNG of each panel and popup as it opens (window only)
          --report FILE          write a JSON report of the run at exit
          --taps F:X,Y;...       scripted taps at frame F, screen point X,Y
          --width W --height H   window size (default 540 x 960)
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
        if (QueueMaxRecords <= 0) throw new ArgumentException("Sdk:QueueMaxRecords must be more than 0");
        if (UploadBatchMaxCount <= 0) throw new ArgumentException("Sdk:UploadBatchMaxCount must be more than 0");
        if (UploadBatchMaxBytes <= 0) throw new ArgumentException("Sdk:UploadBatchMaxBytes must be more than 0");
        if (ExitUploadTimeoutMs < 0) throw new ArgumentException("Sdk:ExitUploadTimeoutMs must be 0 or more");
    }
}
