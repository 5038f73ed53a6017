/*
 * Sends requests to the config service through one wrapper, which the constructor sets up with the
 * base URL, time limit, answer size limit and bearer token. SdkServices.Options is read at that
 * moment, so the options must be in place before an instance is made. Fetching returns the JSON
 * document; pushing posts the chosen variants together with the device ids.
 */
using System.Text.Json.Nodes;
using VarnisSdk.Core;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Tuner;

/// <summary>The wire layer to the config service: the document, and reports of newly joined experiments.</summary>
public sealed class TunerApi
{
    public const string ApiPath = "/api/v1.0";
    public const string ConfigPath = "/config";
    public const string ExperimentVariantPath = "/experiment-variant";

    private readonly JsonWebRequestWrapper _requestWrapper;

    public TunerApi(string token)
    {
        _requestWrapper = new JsonWebRequestWrapper()
            .SetBaseUrl(ApiBaseUrl)
            .SetTimeout(TimeSpan.FromMilliseconds(SdkServices.Options.ConfigTimeoutMs))
            .SetMaxAnswerBytes(SdkServices.Options.ConfigMaxBytes)
            .AddHeader("Authorization", "Bearer " + token);
    }

    /// <summary>The config service's scheme and host from the build settings, followed by the API path.</summary>
    public static string ApiBaseUrl => SdkServices.Options.ConfigBaseUrl.TrimEnd('/') + ApiPath;

    /// <summary>
    /// Builds a new object on each call, so PushSelectedVariants can add its own key without
    /// touching another request's body.
    /// </summary>
    public JsonObject GetDefaultArgs()
    {
        var device = Varnis.DeviceProps;
        return new JsonObject
        {
            ["idfa"] = device.GetIDFA(),
            ["idfv"] = device.GetIDFV(),
            ["idfm"] = device.GetIDFM(),
        };
    }

    public Task<JsonObject> FetchConfig() => _requestWrapper.Get(ConfigPath);

    public async Task PushSelectedVariants(IReadOnlyDictionary<int, int> selectedVariants)
    {
        var variants = new JsonArray();
        foreach (var (experimentId, variantId) in selectedVariants)
        {
            // The pair 12 and 3 becomes {"experiment_id":12,"variant_id":3}.
            variants.Add(new JsonObject { ["experiment_id"] = experimentId, ["variant_id"] = variantId });
        }

        var body = GetDefaultArgs();
        body["variants"] = variants;
        await _requestWrapper.Post(ExperimentVariantPath, body);
    }
}
