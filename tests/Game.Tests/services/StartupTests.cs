using Core.Data;
using Core.Managers;
using global::Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Platform;

namespace Hordekeep.Game.Tests.Services;

public class StartupTests : ServicesTest
{
    [Fact]
    public void The_boot_scene_starts_the_services_and_sends_the_session_events()
    {
        global::Game.Level.BootScene.Register();
        SceneManager.Register(SceneNames.Menu, _ => { });
        SceneManager.LoadSceneImmediate(SceneNames.Boot);
        Host.Run(5);

        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, Application.vSyncCount);
        Assert.Equal(["session_first", "session_start"], Analytics.Names(RecordingAnalytics.Product));
        var channel = Assert.Single(PlatformServices.Notifications.Channels);
        Assert.Equal(new NotificationChannel("notification", "notification", "game notification"), channel);
    }
}
