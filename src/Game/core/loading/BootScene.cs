/*
 * Assembles the boot scene in code when the builder registered for it runs. Build first creates
 * the managers, then a canvas holding backdrop, title, progress bar and label, and finally the
 * PreInitManager. That last object ties the rest together: it receives the slider and the points
 * manager made earlier, and is itself handed to the start-up manager. Child creates the UI objects
 * below the canvas and sets their anchors.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>
/// Builds the boot scene: the managers that live for the whole run (formation points, sound, remote
/// settings, ads, analytics), the start-up manager and the loading screen whose bar the boot routine fills.
/// </summary>
public static class BootScene
{
    private static readonly Color Backdrop = Color.Html("#1E2A44");
    private static readonly Color BarBack = Color.Html("#0F172A");
    private static readonly Color BarFill = Color.Html("#FFC83D");

    /// <summary>Registers <see cref="Build"/> under <see cref="SceneNames.Boot"/>.</summary>
    public static void Register() => SceneManager.Register(SceneNames.Boot, Build);

    public static void Build(Scene scene)
    {
        var points = new GameObject("PointsManager").AddComponent<PointsManager>();
        AudioManager.Create();
        new GameObject("TunerManager").AddComponent<TunerManager>();
        Game.Services.GameServices.EnsureCreated();
        var startup = Game.Services.GameServices.CreateStartupManager();

        var canvas = new GameObject("BootCanvas", ui: true);
        canvas.AddComponent<Canvas>();
        var backdrop = Child(canvas, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().color = Backdrop;

        var title = Child(canvas, "Title", new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 200));
        var titleText = title.AddComponent<Text>();
        titleText.text = "HORDEKEEP";
        titleText.fontSize = 120f;
        titleText.bold = true;
        titleText.color = Color.white;

        var bar = Child(canvas, "ProgressBar", new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(800, 56));
        var back = bar.AddComponent<Image>();
        back.color = BarBack;
        back.cornerRadius = 28f;
        // Stretched over the bar but 16 units smaller both ways: 800 x 56 leaves 784 x 40. The
        // fill's corner radius of 20 is therefore half its height, as 28 is half the bar's.
        var fillArea = Child(bar, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -16));
        // Both x anchors start at 0, so the fill has full height and no width until the slider,
        // given it as fillRect, widens it.
        var fill = Child(fillArea, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = BarFill;
        fillImage.cornerRadius = 20f;
        var slider = bar.AddComponent<Slider>();
        // The bar only displays progress; the player must not be able to drag it.
        slider.interactable = false;
        slider.targetGraphic = back;
        slider.fillRect = (RectTransform)fill.transform;
        slider.value = 0f;

        var label = Child(canvas, "Loading", new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), new Vector2(0, 90), new Vector2(800, 80));
        var labelText = label.AddComponent<Text>();
        labelText.text = "Loading...";
        labelText.fontSize = 48f;
        labelText.color = Color.white;

        // Comes last because it needs the finished slider and the points manager.
        var boot = new GameObject("PreInitManager").AddComponent<PreInitManager>();
        boot.progressBar = slider;
        boot.pointsManager = points;
        startup.preInitManager = boot;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, ui: true);
        go.transform.SetParent(parent.transform, false);
        // The cast holds because the object was created with ui: true; a plain Transform here
        // would throw.
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }
}
