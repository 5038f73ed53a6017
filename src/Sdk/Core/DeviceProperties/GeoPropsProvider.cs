using System.Text.Json;
using System.Text.Json.Nodes;
using VarnisSdk.Core.Utils;

namespace VarnisSdk.Core.DeviceProperties;

/// <summary>Country and city from an IP-geolocation look-up, once per start.</summary>
public sealed class GeoPropsProvider
{
    private string? _country;
    private string? _city;
    private JsonWebRequestWrapper? _requestWrapper;

    public string? Country => _country;

    public string? City => _city;

    public async Task CollectProps()
    {
        try
        {
            _requestWrapper ??= new JsonWebRequestWrapper()
                .SetBaseUrl(SdkServices.Options.GeoUrl)
                .SetTimeout(TimeSpan.FromMilliseconds(SdkServices.Options.GeoTimeoutMs))
                .SetMaxAnswerBytes(64 * 1024);
            var answer = await _requestWrapper.Get(string.Empty);
            _country = TextOf(answer["countryCode"]);
            _city = TextOf(answer["city"]);
        }
        catch (Exception e)
        {
            SdkServices.Log.Info(e.Message);
            _country = null;
            _city = null;
        }
    }

    /// <summary>
    /// Tolerates answers of unexpected types: a missing member or JSON null gives null, a string
    /// its plain text, and the number 5 the text "5".
    /// </summary>
    private static string? TextOf(JsonNode? node) => node switch
    {
        null => null,
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        JsonValue value when value.GetValueKind() == JsonValueKind.Null => null,
        _ => node.ToJsonString(),
    };
}
