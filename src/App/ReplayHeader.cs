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
            ["store"] = Store(),
        };
    };

    /// <summary>
    /// The whole progress store as the level began (the SDK's own keys aside): what the battle reads is in the
    /// level's start, but the screens after it (offers, standings, names) read the rest.
    /// </summary>
    private static JsonArray Store()
    {
        var store = PlayerPrefs.Store;
        var rows = new JsonArray();
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
        {
            if (key.StartsWith(Core.Data.ProgressKeys.SdkPrefix, StringComparison.Ordinal)) continue;
            JsonNode? value = store.KindOf(key) switch
            {
                PreferencesStore.ValueKind.Int => new JsonArray("i", store.GetInt(key)),
                PreferencesStore.ValueKind.Float => new JsonArray("f", BitConverter.SingleToInt32Bits(store.GetFloat(key))),
                PreferencesStore.ValueKind.Text => new JsonArray("t", store.GetString(key)),
                _ => null,
            };
            if (value is not null) rows.Add(new JsonArray(key, value));
        }
        return rows;
    }

    /// <summary>Makes the progress store what it was as the recorded level began (the SDK's keys aside).</summary>
    public static void RestoreStore(JsonObject header)
    {
        if (header["store"] is not JsonArray rows) return;
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var key = (string)row![0]!;
            var value = row[1]!.AsArray();
            kept.Add(key);
            switch ((string)value[0]!)
            {
                case "i": PlayerPrefs.SetInt(key, (int)value[1]!); break;
                case "f": PlayerPrefs.SetFloat(key, BitConverter.Int32BitsToSingle((int)value[1]!)); break;
                case "t": PlayerPrefs.SetString(key, (string)value[1]!); break;
                default: throw new FormatException($"the stored value of \"{key}\" is of no known kind");
            }
        }
        foreach (var key in PlayerPrefs.Store.Keys)
            if (!kept.Contains(key) && !key.StartsWith(Core.Data.ProgressKeys.SdkPrefix, StringComparison.Ordinal)) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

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
