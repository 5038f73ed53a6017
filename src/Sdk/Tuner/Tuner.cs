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
        if (cacheDuration >= age)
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
        TunerConfig config;
        Dictionary<int, int> joined;
        try
        {
            var root = document.RootElement;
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
            config = new TunerConfig(parameters);

            var context = ConditionContext.From(Varnis.DeviceProps, Varnis.UserProps);
            conditions.ResolveConditions(parameters, context);
            joined = experiments.ResolveExperiments(parameters, context);
        }
        catch (JsonException e)
        {
            throw new TunerException("Cached config does not parse: " + e.Message, e);
        }

        if (joined.Count > 0)
        {
            try
            {
                await api.PushSelectedVariants(joined);
                foreach (var (experimentId, variantId) in joined)
                {
                    TunerStorage.SaveVariant(experimentId, variantId);
                }
            }
            catch (Exception e)
            {
                SdkServices.Log.Error(e.Message);
            }
        }

        return config;
    }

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
