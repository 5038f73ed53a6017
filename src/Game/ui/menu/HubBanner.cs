using Core.Managers;

namespace Game.UI.Menu;

/// <summary>The menu hides the bottom banner straight on the banner, without telling analytics.</summary>
internal static class HubBanner
{
    public static void Hide() => AppLovinHelper.Banner?.Hide();
}
