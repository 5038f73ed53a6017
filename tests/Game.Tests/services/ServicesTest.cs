using Hordekeep.Engine;
using Hordekeep.Engine.Platform;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Services;

/// <summary>A blank engine with recording analytics back-ends and a desktop ad network on the game clock.</summary>
public abstract class ServicesTest : CoreTest
{
    protected readonly RecordingAnalytics Analytics = new();
    protected readonly AdMediationSettings AdSettings = new() { AutoClose = true };
    protected DesktopAdMediation Ads;

    protected ServicesTest()
    {
        PlatformServices.Reset();
        Analytics.Install();
        Ads = new DesktopAdMediation(AdSettings);
        PlatformServices.AdMediation = Ads;
        PlatformServices.DeviceUniqueIdentifier = "device-1";
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    protected void Wait(double seconds) => Host.Run((int)Math.Ceiling(seconds * 60) + 1);

    public override void Dispose()
    {
        base.Dispose();
        PlatformServices.Reset();
    }
}
