using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Core.Managers;

/// <summary>Keeps the social SDK's app-activation tracking alive and reports achieved levels to it.</summary>
public class FacebookManager : Singleton<FacebookManager>
{
    protected override void Awake()
    {
        base.Awake();
        Activate();
    }

    /// <summary>The app goes into (true) or returns from (false) the background; a desktop never pauses.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) Activate();
    }

    public void LogAchieveLevelEvent(string level)
    {
        PlatformServices.Social.LogAppEvent("fb_mobile_level_achieved", null, [new("fb_level", level)]);
    }

    private static void Activate()
    {
        var social = PlatformServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(social.ActivateApp);
    }
}
