namespace VarnisSdk.Core.DeviceProperties;

/// <summary>App version, device kind and maker, system name and version.</summary>
public sealed class EnvironmentPropsProvider
{
    public const string DeviceTypePhone = "phone";
    public const string DeviceTypeTablet = "tablet";

    // The desktop build plays the Android build, so the system name is fixed.
    private const string AndroidOs = "android";

    private string _appVersion = string.Empty;
    private string _deviceType = string.Empty;
    private string _deviceVendor = string.Empty;
    private string _os = string.Empty;
    private string _osVersion = string.Empty;

    public string AppVersion => _appVersion;

    public string DeviceType => _deviceType;

    public string DeviceVendor => _deviceVendor;

    public string OS => _os;

    public string OSVersion => _osVersion;

    public void CollectProps()
    {
        _appVersion = SdkServices.DeviceInfo.AppVersion;
        _deviceType = CollectDeviceType();
        _deviceVendor = CollectDeviceVendor();
        _os = CollectOS();
        _osVersion = CollectOSVersion();
    }

    public string CollectDeviceType()
    {
        var info = SdkServices.DeviceInfo;
        return DeviceTypeFor(info.ScreenWidth, info.ScreenHeight, info.ScreenDpi);
    }

    public string CollectDeviceVendor() => SdkServices.DeviceInfo.Manufacturer;

    public string CollectOS() => AndroidOs;

    public string CollectOSVersion() => SdkServices.DeviceInfo.OSVersion;

    /// <summary>Only screens whose long side is exactly 800 pixels are measured; a diagonal of 6.5 inches or more is a tablet.</summary>
    public static string DeviceTypeFor(int width, int height, float dpi)
    {
        if (Math.Max(width, height) != 800 || dpi <= 0)
        {
            return DeviceTypePhone;
        }

        var w = width / (double)dpi;
        var h = height / (double)dpi;
        return Math.Sqrt((w * w) + (h * h)) >= 6.5 ? DeviceTypeTablet : DeviceTypePhone;
    }
}
