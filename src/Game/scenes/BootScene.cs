using System.Numerics;
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;
using Game.Scenes;
using Game.UI;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>
/// Builds the boot scene: the managers that live for the whole run (formation points, sound, remote
/// settings, ads, analytics), the start-up manager and the loading screen whose bar the boot routine fills.
/// </summary>
public static class BootScene
{
    private static readonly Color Backdrop = Color.Html("#1E2A44");

    /// <summary>
    /// Registers <see cref="Build"/> under <see cref="SceneNames.Boot"/>, creating the run's managers with
    /// <paramref name="services"/>; the boot ends in <paramref name="start"/>'s scene when it names one, else in the menu.
    /// </summary>
    public static void Register(Game.Services.GameServices services, StartChoice? start = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        SceneManager.Register(SceneNames.Boot, scene => Build(scene, services, start));
    }

    public static void Build(Scene scene, Game.Services.GameServices services, StartChoice? start = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        var context = SceneContext.Create();
        var points = new GameObject("PointsManager").AddComponent<PointsManager>();
        context.audio = AudioManager.Create();
        context.remoteSettings = new GameObject("TunerManager").AddComponent<TunerManager>();
        services.EnsureCreated();
        context.analytics = AnalyticsManager.Inctance;
        context.ads = ADManager.Instance;
        var startup = services.CreateStartupManager();

        var canvas = new GameObject("BootCanvas", ui: true);
        canvas.AddComponent<Canvas>();
        var backdrop = Child(canvas, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().color = Backdrop;

        var title = UIKit.Label("Title", canvas.transform, "HORDEKEEP", UITheme.TitleSize * 1.25f, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 200));

        var slider = UIKit.ProgressBar("ProgressBar", canvas.transform, new Vector2(800, 56));
        slider.rectTransform.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(800, 56));

        var label = UIKit.Label("Loading", canvas.transform, "Loading...", UITheme.BodySize * 1.2f);
        label.rectTransform.Place(new Vector2(0.5f, 0.2f), new Vector2(0, 90), new Vector2(800, 80));

        var boot = new GameObject("PreInitManager").AddComponent<PreInitManager>();
        boot.progressBar = slider;
        boot.pointsManager = points;
        boot.startScene = start?.Scene;
        boot.beforeStartScene = start?.BeforeScene;
        boot.startupEnded = () => startup == null || startup.Startup is { IsCompleted: true };
        startup.preInitManager = boot;
        _ = scene;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        // The ui flag is what makes the cast to RectTransform below valid.
        var go = new GameObject(name, ui: true);
        go.transform.SetParent(parent.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }
}
