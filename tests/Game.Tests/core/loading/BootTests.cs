using Core.Data;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.CoreTests.Loading;

public class BootTests : LoadingTest
{
    [Fact]
    public void Boot_waits_a_second_then_shows_the_formation_build_and_opens_the_menu_in_the_background()
    {
        BootScene.Register(new Game.Services.GameServices());
        int menuBuilds = 0;
        SceneManager.Register(SceneNames.Menu, _ => menuBuilds++);
        SceneManager.LoadSceneImmediate(SceneNames.Boot);
        var boot = EngineObject.FindObjectOfType<PreInitManager>()!;
        var bar = boot.progressBar!;

        Host.Run(58);
        Assert.Equal(0f, bar.value);
        Assert.Null(PointsManager.Instance!.pointsPool);

        var seen = new List<float>();
        float widest = 0f;
        Assert.True(Host.RunUntil(() =>
        {
            seen.Add(bar.value);
            widest = MathF.Max(widest, bar.fillRect!.GetCanvasRect().width);
            return boot.menuLoad is not null;
        }, 200));
        // The fill grows with the bar's value (over half of the bar before the menu loads).
        Assert.True(widest > 0.5f * ((RectTransform)bar.transform).GetCanvasRect().width - 16f, $"the fill only reached {widest}");
        var master = PointsManager.Instance!.pointsPool!;
        Assert.True(master.GetProgress() >= 0.9f);
        // The bar follows the build ring by ring and stops short of the menu threshold.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Contains(seen, v => v > 0.5f && v < 0.9f);
        Assert.All(seen, v => Assert.True(v < 0.9f));

        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 30));
        Assert.Equal(1, menuBuilds);
        // The long-lived managers came along; the build finishes in the menu.
        Assert.True(Host.RunUntil(() => master.Count() == PointsManager.MasterLayersCount, 30));
        Assert.Same(master, PointsManager.Instance!.pointsPool);
        Assert.NotNull(AudioManager.Instance);
        Assert.NotNull(TunerManager.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Slider>());
    }

    [Fact]
    public void The_routine_runs_once_and_finds_a_builder_when_none_was_given()
    {
        Scenes(SceneNames.Menu);
        var boot = new GameObject("PreInit").AddComponent<PreInitManager>();
        boot.StartInitialize();
        boot.StartInitialize();

        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 200));
        var points = EngineObject.FindObjectsOfType<PointsManager>();
        Assert.Single(points);
        Assert.NotNull(points[0].pointsPool);
        // A second run of the routine would have asked for a second menu load.
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_missing_menu_scene_is_logged_instead_of_stopping_the_boot()
    {
        var boot = new GameObject("PreInit").AddComponent<PreInitManager>();
        Host.Run(100);

        Assert.Null(boot.menuLoad);
        // The failed load is reported, and the boot goes on without a menu.
        Assert.Single(Lines(LogLevel.Error));
    }
}
