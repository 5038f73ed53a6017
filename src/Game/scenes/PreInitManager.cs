using System.Collections;
using System.Diagnostics;
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Core.Managers;

/// <summary>
/// The boot routine: after a second of real time it starts the formation-points build, shows its progress
/// and loads "Menu" in the background once the build is far enough. Nothing else gates the menu.
/// A run asked to start elsewhere (a level, another screen) goes the same way and then waits for the whole
/// build and the end of the service start-up, so the chosen scene starts as it would for a player who reached it.
/// </summary>
public class PreInitManager : MonoBehaviour
{
    public const float BootDelay = 1f;
    public const float MenuLoadProgress = 0.9f;

    public Slider? progressBar;
    public PointsManager? pointsManager;

    /// <summary>The scene the run starts in instead of the menu, or null.</summary>
    public string? startScene;

    /// <summary>Whether the service start-up chain has ended (succeeded, failed or offline); a chosen start waits for it.</summary>
    public Func<bool>? startupEnded;

    /// <summary>Called just before the chosen scene is loaded (the run's own preparations).</summary>
    public Action<string>? beforeStartScene;

    /// <summary>The longest a chosen start waits for the service start-up, in real seconds.</summary>
    public float startupWaitSeconds = 30f;

    private bool _started;

    /// <summary>The value the progress bar shows, 0 to 1.</summary>
    public float progress { get; private set; }

    /// <summary>The background load of the menu once it has started.</summary>
    public AsyncOperation? menuLoad { get; private set; }

    protected override void Start() => StartInitialize();

    /// <summary>Starts the boot routine; it runs once however often this is called.</summary>
    public void StartInitialize()
    {
        if (_started) return;
        _started = true;
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        ShowProgress(0f);
        yield return new WaitForSecondsRealtime(BootDelay);

        var points = pointsManager != null ? pointsManager : PointsManager.Instance;
        if (points == null)
        {
            Log.Warning("PreInitManager: no formation-points builder in the boot scene; making one");
            points = new GameObject("PointsManager").AddComponent<PointsManager>();
        }
        pointsManager = points;
        points.Initialize();

        if (startScene is { } chosen)
        {
            while (!points.IsBuilt())
            {
                ShowProgress(points.GetProgress());
                yield return null;
            }
            ShowProgress(1f);
            var waited = Stopwatch.StartNew();
            while (!(startupEnded?.Invoke() ?? true) && waited.Elapsed.TotalSeconds < startupWaitSeconds)
            {
                // Headless the wait takes no frame: however long the services take, the chosen scene starts on
                // the same frame and at the same game time, so a seeded run repeats exactly.
                if (Application.isHeadless)
                {
                    MainThreadContext.Instance.Pump();
                    Thread.Sleep(1);
                }
                else yield return null;
            }
            if (!(startupEnded?.Invoke() ?? true)) Log.Warning($"PreInitManager: the services were still starting after {startupWaitSeconds:0} s; \"{chosen}\" starts without them");
            beforeStartScene?.Invoke(chosen);
            SceneManager.LoadScene(chosen);
            yield break;
        }

        while (points.GetProgress() < MenuLoadProgress)
        {
            ShowProgress(points.GetProgress());
            yield return null;
        }

        try
        {
            menuLoad = SceneManager.LoadSceneAsync(SceneNames.Menu);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"PreInitManager: cannot load \"{SceneNames.Menu}\": {e.Message}");
        }
    }

    private void ShowProgress(float value)
    {
        progress = value;
        if (progressBar != null) progressBar.value = value;
    }
}
