/*
 * Supplies app, screen, device and locale values that can be set only while the object is being
 * created; whatever the creator omits keeps its default, such as language "en" and an empty
 * country.
 */
namespace VarnisSdk.Core;

/// <summary>Device information given as plain values.</summary>
public sealed class DeviceInfo : IDeviceInfo
{
    public string AppVersion { get; init; } = "1.0.0";

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    public float ScreenDpi { get; init; } = 420;

    public string DeviceUniqueIdentifier { get; init; } = string.Empty;

    public string Manufacturer { get; init; } = string.Empty;

    public string OSVersion { get; init; } = string.Empty;

    public string LocaleLanguage { get; init; } = "en";

    public string LocaleCountry { get; init; } = string.Empty;
}
