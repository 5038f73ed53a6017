using System.Collections;
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Core.Managers;

/// <summary>
/// The boot routine: after a second of real time it starts the formation-points build, shows its progress
/// and loads "Menu" in the background once the build is far enough. Nothing else gates the menu.
/// </summary>
public class PreInitManager : MonoBehaviour
{
    public const float BootDelay = 1f;
    public const float MenuLoadProgress = 0.9f;

    public Slider? progressBar;
    public PointsManager? pointsManager;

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
