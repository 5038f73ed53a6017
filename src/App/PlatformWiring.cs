using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Hordekeep.App;

/// <summary>Installs this run's platform stand-ins: the ad network and the analytics back-ends.</summary>
internal static class PlatformWiring
{
    private static readonly List<JsonLinesFile> Files = new();

    public static void Install(AppOptions options, string dataDir, string deviceId)
    {
        var ads = options.Ads;
        PlatformServices.AdMediation = new DesktopAdMediation(new AdMediationSettings
        {
            FillRate = ads.FillRate,
            DisplayFailRate = ads.DisplayFailRate,
            InitLatency = ads.InitLatencySeconds,
            LoadLatency = ads.LoadLatencySeconds,
            RewardedLength = ads.RewardedSeconds,
            RewardedCloseAfter = ads.RewardedSeconds,
            InterstitialLength = ads.InterstitialSeconds,
            InterstitialCloseAfter = ads.InterstitialCloseAfterSeconds,
            // Headless, no one taps the close button: an ad closes at the end of its countdown.
            AutoClose = options.adsAutoClose ?? options.Headless,
            // The run's seed (made up when none was given), so the ads repeat with the run.
            Seed = options.Seed ?? 1,
        });

        var analytics = options.Analytics;
        JsonLinesFile? File(string name)
        {
            if (!analytics.WriteFiles) return null;
            var file = new JsonLinesFile(Path.Combine(dataDir, "analytics", name), maxBytes: analytics.FileMaxBytes);
            Files.Add(file);
            return file;
        }
        PlatformServices.ProductAnalytics = new DesktopProductAnalytics(File("product.jsonl"));
        PlatformServices.AppPlatformAnalytics = new DesktopAppPlatformAnalytics(analytics.AppPlatformDependenciesAvailable, File("app-platform.jsonl"));
        PlatformServices.MobileAnalytics = new DesktopMobileAnalytics(File("mobile.jsonl"));
        PlatformServices.Social = new DesktopSocialSdk(File("social.jsonl"));
        PlatformServices.Notifications = new DesktopNotifications();
        PlatformServices.DeviceUniqueIdentifier = deviceId;
    }

    public static void Close()
    {
        foreach (var file in Files) file.Dispose();
        // Emptied so that a later Install and Close never dispose these files again.
        Files.Clear();
        PlatformServices.Reset();
    }
}
