using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;

namespace Hordekeep.App;

/// <summary>
/// The header of a level's replay: what else than the frames shaped the level (the run's seed, the content, the
/// level's start, the clocks, the view's size, the ads' stand-in, the remote settings as they stood), and how a
/// replay takes it back.
/// </summary>
internal static class ReplayHeader
{
    /// <summary>Makes the header of a level as it begins in this run.</summary>
    public static Func<LevelStart, JsonObject> Maker(AppOptions options, string contentHash, bool seedGiven) => start =>
    {
        var ads = options.Ads;
        return new JsonObject
        {
            ["game"] = "Hordekeep",
            ["commit"] = RunFacts.Commit(),
            ["contentHash"] = contentHash,
            ["runSeed"] = start.runSeed,
            ["seedGiven"] = seedGiven,
            // The frames the run took before the level (its start-up), for the replay's report.
            ["startFrames"] = Time.frameCount,
            ["start"] = start.ToJson(),
            // As bits: the replay puts back exactly these clocks.
            ["clock"] = new JsonObject
            {
                ["realtime"] = BitConverter.SingleToInt32Bits(Time.realtimeSinceStartup),
                ["unscaled"] = BitConverter.SingleToInt32Bits(Time.unscaledTime),
            },
            ["view"] = new JsonObject { ["width"] = Screen.width, ["height"] = Screen.height },
            // The stand-in's behaviour only: no key is written.
            ["ads"] = new JsonObject
            {
                ["FillRate"] = ads.FillRate,
                ["DisplayFailRate"] = ads.DisplayFailRate,
                ["InitLatencySeconds"] = ads.InitLatencySeconds,
                ["LoadLatencySeconds"] = ads.LoadLatencySeconds,
                ["RewardedSeconds"] = ads.RewardedSeconds,
                ["InterstitialSeconds"] = ads.InterstitialSeconds,
                ["InterstitialCloseAfterSeconds"] = ads.InterstitialCloseAfterSeconds,
                ["AutoClose"] = options.adsAutoClose ?? options.Headless,
            },
            ["tuner"] = Tuner(),
        };
    };

    private static JsonObject Tuner()
    {
        var tuner = TunerManager.Instance;
        JsonObject? values = null;
        if (tuner?.Config is { } config)
        {
            values = new JsonObject();
            foreach (var key in config.Keys.Order(StringComparer.Ordinal))
                values[key] = JsonNode.Parse(config.GetValue(key).Value.GetRawText());
        }
        return new JsonObject { ["enabled"] = tuner is not null && tuner.isEnabled, ["config"] = values };
    }

    /// <summary>The replay's ads stand-in in place of this run's settings.</summary>
    public static void ApplyAds(JsonObject header, AppOptions options)
    {
        if (header["ads"] is not JsonObject ads) return;
        var a = options.Ads;
        a.FillRate = (double)ads["FillRate"]!;
        a.DisplayFailRate = (double)ads["DisplayFailRate"]!;
        a.InitLatencySeconds = (double)ads["InitLatencySeconds"]!;
        a.LoadLatencySeconds = (double)ads["LoadLatencySeconds"]!;
        a.RewardedSeconds = (double)ads["RewardedSeconds"]!;
        a.InterstitialSeconds = (double)ads["InterstitialSeconds"]!;
        a.InterstitialCloseAfterSeconds = (double)ads["InterstitialCloseAfterSeconds"]!;
        options.adsAutoClose = (bool)ads["AutoClose"]!;
    }

    /// <summary>The remote settings the recorded level had, given to this run's manager.</summary>
    public static void AdoptTuner(JsonObject header)
    {
        if (TunerManager.Instance is not { } tuner || header["tuner"] is not JsonObject recorded) return;
        VarnisSdk.Tuner.TunerConfig? config = null;
        if (recorded["config"] is JsonObject values)
        {
            var parameters = new JsonArray();
            int id = 1;
            foreach (var (key, value) in values)
                parameters.Add(new JsonObject { ["id"] = id++, ["key"] = key, ["value"] = value?.DeepClone(), ["description"] = "", ["conditions"] = new JsonArray() });
            config = VarnisSdk.Tuner.TunerConfig.FromParametersJson(parameters.ToJsonString());
        }
        tuner.Adopt((bool)recorded["enabled"]!, config);
    }
}
