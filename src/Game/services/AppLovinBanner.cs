using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Core.Managers;

/// <summary>The banner ad unit: a strip at the bottom centre on a grey background.</summary>
public sealed class AppLovinBanner
{
    /// <summary>The banner's background: the engine's grey.</summary>
    public static readonly Color Background = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly string _bannerId;
    private readonly IAdMediation _mediation;

    public AppLovinBanner(string bannerId, AppLovinHelper appLovinHelper, IAdMediation mediation)
    {
        _bannerId = bannerId;
        _mediation = mediation;
        mediation.CreateBanner(bannerId, BannerPosition.BottomCenter);
        mediation.SetBannerBackgroundColor(bannerId, Background);
    }

    public void Show() => _mediation.ShowBanner(_bannerId);

    public void Hide() => _mediation.HideBanner(_bannerId);
}
