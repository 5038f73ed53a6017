namespace Hordekeep.Engine.Platform;

/// <summary>
/// The platform services this run uses. A fresh run has desktop stand-ins that keep everything in memory; the
/// app installs ones that write to the data folder and follow its settings; tests install scripted ones.
/// </summary>
public static class PlatformServices
{
    public static IAdMediation AdMediation { get; set; } = new DesktopAdMediation();
    public static IProductAnalytics ProductAnalytics { get; set; } = new DesktopProductAnalytics();
    public static IAppPlatformAnalytics AppPlatformAnalytics { get; set; } = new DesktopAppPlatformAnalytics();
    public static IMobileAnalytics MobileAnalytics { get; set; } = new DesktopMobileAnalytics();
    public static ISocialSdk Social { get; set; } = new DesktopSocialSdk();
    public static ILocalNotifications Notifications { get; set; } = new DesktopNotifications();

    /// <summary>The device's unique identifier as the platform reports it.</summary>
    public static string DeviceUniqueIdentifier { get; set; } = "desktop";

    /// <summary>Back to fresh in-memory stand-ins.</summary>
    public static void Reset()
    {
        AdMediation = new DesktopAdMediation();
        ProductAnalytics = new DesktopProductAnalytics();
        AppPlatformAnalytics = new DesktopAppPlatformAnalytics();
        MobileAnalytics = new DesktopMobileAnalytics();
        Social = new DesktopSocialSdk();
        Notifications = new DesktopNotifications();
        DeviceUniqueIdentifier = "desktop";
    }
}
