using System.Text.Json;
using System.Text.Json.Nodes;
using VarnisSdk.Core;
using VarnisSdk.Tuner.Parameters;

namespace VarnisSdk.Tuner;

/// <summary>The remote-configuration client: the cached or fetched document, resolved for this device and user.</summary>
public static class Tuner
{
    private static TunerApi? _api;

    public static bool IsInitialized => _api != null;

    public static void Initialize()
    {
        if (!Varnis.IsInitialized)
        {
            SdkServices.Log.Error("Tuner require VarnisSdk initialization");
            return;
        }

        TunerStorage.Initialize();
        _api = new TunerApi(Varnis.Token);
    }

    /// <summary>The configuration document: the cache while it is at most <paramref name="cacheDuration"/> seconds old, else the network, falling back to the cache.</summary>
    public static async Task<JsonObject> FetchConfig(int cacheDuration)
    {
        var fetched = TunerStorage.GetFetchTime();
        var now = SdkServices.Time.GetUtcNow();
        var age = (long)(now - fetched).TotalSeconds;
        // A clock set back a little still finds the cache fresh; a fetch time further ahead than the cache lasts
        // (a clock that was far ahead, a damaged value) would otherwise keep the cache for ever.
        if (cacheDuration >= age && -age <= cacheDuration)
        {
            try
            {
                return TunerStorage.GetFetchCache();
            }
            catch (TunerException e)
            {
                // A fresh but unreadable (or missing) cache would otherwise block the config until it ages out.
                SdkServices.Log.Error(e.Message);
            }
        }

        try
        {
            var api = _api ?? throw new InvalidOperationException("Tuner is not initialized");
            var document = await api.FetchConfig();

            // Only a document that activates replaces the cache: a bad one would otherwise fail every start
            // until the cache ages out, even after the server is mended.
            if (Validate(document) is { } problem)
            {
                SdkServices.Log.Error($"The fetched config was not cached: {problem}; the cached config stays in use");
                return TunerStorage.GetFetchCache();
            }

            TunerStorage.SaveFetchCache(document);
            TunerStorage.SaveFetchTime(SdkServices.Time.GetUtcNow());
            return document;
        }
        catch (Exception e)
        {
            SdkServices.Log.Error(e.Message);
        }

        return TunerStorage.GetFetchCache();
    }

    /// <summary>Resolves the cached document for this user and reports newly joined experiments.</summary>
    public static async Task<TunerConfig> Activate()
    {
        var api = _api;
        var text = TunerStorage.GetFetchCacheText();
        if (api == null || !TunerStorage.IsLoaded)
        {
            throw new TunerException("Tuner is not initialized");
        }

        using var document = ParseDocument(text);
        var built = Build(document.RootElement);
        LogWarnings(document.RootElement);

        var context = ConditionContext.From(Varnis.DeviceProps, Varnis.UserProps);
        built.Conditions.ResolveConditions(built.Parameters, context);
        var joined = built.Experiments.ResolveExperiments(built.Parameters, context);

        // A variant drawn earlier whose report failed goes out again with the new ones.
        var report = new Dictionary<int, int>(joined);
        foreach (var (experimentId, variantId) in TunerStorage.UnreportedVariants())
        {
            report.TryAdd(experimentId, variantId);
        }

        foreach (var (experimentId, variantId) in joined)
        {
            // Kept at once, so that a failed report does not let the next start draw another variant.
            TunerStorage.SaveVariant(experimentId, variantId);
        }

        if (report.Count > 0)
        {
            try
            {
                await api.PushSelectedVariants(report);
                TunerStorage.SetReported(report.Keys);
            }
            catch (Exception e)
            {
                TunerStorage.SetUnreported(report);
                SdkServices.Log.Error(e.Message);
            }
        }

        return built.Config;
    }

    private static void LogWarnings(JsonElement root)
    {
        try
        {
            foreach (var warning in ConfigWarnings.Check(root))
            {
                SdkServices.Log.Warning(warning);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // The warnings are advice; a document the strict readers accepted still activates.
            SdkServices.Log.Warning("Config could not be checked for suspicious values: " + e.Message);
        }
    }

    /// <summary>Why the document would not activate, or null when it would.</summary>
    internal static string? Validate(JsonObject document)
    {
        try
        {
            using var parsed = JsonDocument.Parse(document.ToJsonString());
            Build(parsed.RootElement);
            return null;
        }
        catch (Exception e) when (e is TunerException or JsonException or InvalidOperationException or FormatException)
        {
            return e.Message;
        }
    }

    private static Built Build(JsonElement root)
    {
        try
        {
            var remoteConfig = ConfigJson.Object(root, "remote_config", "config");
            var parameterArray = ConfigJson.Array(remoteConfig, "parameters", "remote_config");
            var conditionArray = ConfigJson.Array(remoteConfig, "conditions", "remote_config");
            var experimentArray = ConfigJson.Array(root, "experiments", "config");

            var parameters = new List<Parameter>();
            var index = 0;
            foreach (var element in parameterArray.EnumerateArray())
            {
                parameters.Add(new Parameter(element, ConfigJson.Item("remote_config.parameters", index++)));
            }

            var conditions = new ConditionsResolver(conditionArray, "remote_config.conditions");
            var experiments = new ExperimentsResolver(experimentArray, "experiments");

            // Built before resolving, so that a document with repeated keys changes no stored state.
            return new Built(parameters, conditions, experiments, new TunerConfig(parameters));
        }
        catch (JsonException e)
        {
            throw new TunerException("Cached config does not parse: " + e.Message, e);
        }
    }

    private sealed record Built(List<Parameter> Parameters, ConditionsResolver Conditions, ExperimentsResolver Experiments, TunerConfig Config);

    internal static void Reset() => _api = null;

    private static JsonDocument ParseDocument(string text)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new TunerException("Cached config does not parse: " + e.Message, e);
        }
    }
}
