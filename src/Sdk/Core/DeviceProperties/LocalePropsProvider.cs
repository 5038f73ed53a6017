/*
 * Copies the locale's language and country into fields when CollectProps runs, so later reads do
 * not follow a locale change until it runs again.
 */
namespace VarnisSdk.Core.DeviceProperties;

/// <summary>The device locale's language and country.</summary>
public sealed class LocalePropsProvider
{
    private string _localeCode = string.Empty;
    private string _countryCode = string.Empty;

    public string LocaleCode => _localeCode;

    public string CountryCode => _countryCode;

    public void CollectProps()
    {
        _localeCode = CollectLocaleCode();
        _countryCode = CollectCountryCode();
    }

    /// <summary>
    /// Invariant casing keeps "ID" as "id" even under a Turkish culture; the country code below
    /// keeps its case.
    /// </summary>
    public string CollectLocaleCode() => (SdkServices.DeviceInfo.LocaleLanguage ?? string.Empty).ToLowerInvariant();

    public string CollectCountryCode() => SdkServices.DeviceInfo.LocaleCountry ?? string.Empty;
}
