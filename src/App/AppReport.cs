using System.Text.Json;
using System.Text.Json.Nodes;
using Hordekeep.Engine;

namespace Hordekeep.App;

/// <summary>The JSON object written at exit with --report: what ran and how long it took.</summary>
public sealed class AppReport
{
    private readonly JsonObject _extra = new();

    public int Frames { get; set; }
    public double RealSeconds { get; set; }
    public int? BootFrames { get; set; }
    /// <summary>Frames the boot's start-up took before a chosen scene (not counted in <see cref="Frames"/>).</summary>
    public int? StartFrames { get; set; }
    public double? BootSeconds { get; set; }

    /// <summary>
    /// What the run was: its seed (and whether it was made up), the options as typed, the build's commit and a
    /// hash of the content it read. With the level's start (in the level's part) that is all that shaped it.
    /// </summary>
    public void Describe(AppOptions options, bool seedGiven, string commit, string contentHash)
    {
        ArgumentNullException.ThrowIfNull(options);
        _extra["seed"] = options.Seed;
        _extra["seedGiven"] = seedGiven;
        _extra["options"] = new JsonArray(options.arguments.Select(a => (JsonNode?)a).ToArray());
        _extra["commit"] = commit;
        _extra["contentHash"] = contentHash;
    }

    /// <summary>Adds a member that a part of the game contributes (level results, for example).</summary>
    public void Set(string name, JsonNode? value) => _extra[name] = value;

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["scene"] = SceneManager.GetActiveScene().name,
            ["frames"] = Frames,
            ["gameSeconds"] = Math.Round(Time.time, 3),
            ["realSeconds"] = Math.Round(RealSeconds, 3),
        };
        if (BootFrames.HasValue) o["bootFrames"] = BootFrames.Value;
        if (StartFrames.HasValue) o["startFrames"] = StartFrames.Value;
        if (BootSeconds.HasValue) o["bootSeconds"] = Math.Round(BootSeconds.Value, 3);
        if (Game.Battle.LabelSpacing.FramesLaidOut > 0)
        {
            // How often the overhead labels still covered each other: overlapping pairs per laid-out frame.
            var frames = Game.Battle.LabelSpacing.FramesLaidOut;
            o["labelOverlaps"] = new JsonObject
            {
                ["frames"] = frames,
                ["pairsPerFrame"] = Math.Round((double)Game.Battle.LabelSpacing.OverlappingPairs / frames, 4),
                ["mostPairs"] = Game.Battle.LabelSpacing.MostOverlaps,
                ["framesWithOverlap"] = Game.Battle.LabelSpacing.FramesWithOverlap,
                // The price of no overlaps: the share of labels hidden for want of room near their owners.
                ["hiddenShare"] = Math.Round((double)Game.Battle.LabelSpacing.HiddenLabels / Math.Max(1, Game.Battle.LabelSpacing.LaidOutLabels), 4),
            };
        }
        foreach (var (k, v) in _extra) o[k] = v?.DeepClone();
        return o;
    }

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
