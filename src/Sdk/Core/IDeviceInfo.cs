namespace VarnisSdk.Core;

/// <summary>What the platform tells about the device and the app.</summary>
public interface IDeviceInfo
{
    string AppVersion { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    float ScreenDpi { get; }

    string DeviceUniqueIdentifier { get; }

    string Manufacturer { get; }

    string OSVersion { get; }

    /// <summary>Language code of the current locale, for example "en".</summary>
    string LocaleLanguage { get; }

    /// <summary>Country code of the current locale, for example "US"; may be empty.</summary>
    string LocaleCountry { get; }
}
