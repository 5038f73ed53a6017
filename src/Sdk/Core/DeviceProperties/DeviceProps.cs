/*
 * Gathers device, locale and geo values through four providers and serves them from what those
 * providers hold. Initialize fills the providers; until it has run, the environment and locale
 * getters return empty strings, and country and city are null. GetIDFA and GetAttributionId do
 * more than read a field: the first can start another collection, the second calls a delegate set
 * from outside.
 */
namespace VarnisSdk.Core.DeviceProperties;

/// <summary>What the SDK reports about the device, gathered once per app start.</summary>
public sealed class DeviceProps
{
    private readonly EnvironmentPropsProvider _environment = new();
    private readonly DeviceIdsPropsProvider _device = new();
    private readonly GeoPropsProvider _geo = new();
    private readonly LocalePropsProvider _locale = new();
    private Func<string?>? _attributionIdGetter;

    public async Task Initialize()
    {
        _environment.CollectProps();
        _locale.CollectProps();
        // Both tasks start before the await, so the start-up wait is that of the slower one, not
        // the sum. A failed geo look-up does not surface here, because that provider catches its
        // own errors.
        await Task.WhenAll(_device.CollectProps(), _geo.CollectProps());
    }

    public void SetAttributionIdGetter(Func<string?>? getter) => _attributionIdGetter = getter;

    public string GetAppVersion() => _environment.AppVersion;

    public string GetDeviceType() => _environment.DeviceType;

    public string GetDeviceVendor() => _environment.DeviceVendor;

    public string GetOS() => _environment.OS;

    public string GetOSVersion() => _environment.OSVersion;

    /// <summary>
    /// While the id is empty, each call collects again, so a call can block the caller;
    /// GetPropsDictionary comes through here as well.
    /// </summary>
    public string GetIDFA()
    {
        if (_device.Idfa.Length == 0)
        {
            // Completes synchronously: the platform call blocks.
            _device.CollectIdfa().GetAwaiter().GetResult();
        }

        return _device.Idfa;
    }

    public string GetIDFV() => _device.Idfv;

    public string GetIDFM() => _device.Idfm;

    /// <summary>
    /// The getter runs on each call and its result is not kept, so an id that arrives late is
    /// picked up. No getter, or a null result, gives an empty string.
    /// </summary>
    public string GetAttributionId() => _attributionIdGetter?.Invoke() ?? string.Empty;

    public string? GetCountry() => _geo.Country;

    public string? GetCity() => _geo.City;

    public string GetDeviceCountryCode() => _locale.CountryCode;

    public string GetDeviceLocaleCode() => _locale.LocaleCode;

    /// <summary>
    /// Builds a new dictionary per call. After a failed geo look-up the two geo keys are still
    /// present, with null values.
    /// </summary>
    public Dictionary<string, string?> GetPropsDictionary() => new()
    {
        ["app_version"] = GetAppVersion(),
        ["device_type"] = GetDeviceType(),
        ["device_vendor"] = GetDeviceVendor(),
        ["os"] = GetOS(),
        ["os_version"] = GetOSVersion(),
        ["idfa"] = GetIDFA(),
        ["idfv"] = GetIDFV(),
        ["idfm"] = GetIDFM(),
        ["afid"] = GetAttributionId(),
        ["device_country"] = GetDeviceCountryCode(),
        ["device_locale"] = GetDeviceLocaleCode(),
        ["geo_city"] = GetCity(),
        ["geo_country"] = GetCountry(),
    };
}
