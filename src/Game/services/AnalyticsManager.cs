using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>
/// The game's analytics entry point. For now each named operation only writes an info line; the
/// back-ends plug in behind these same operations.
/// </summary>
public class AnalyticsManager : MonoBehaviour
{
    /// <summary>The app-wide instance, or null when none exists (callers then skip analytics).</summary>
    public static AnalyticsManager? Inctance
    {
        get => _instance != null ? _instance : null;
        private set => _instance = value;
    }

    private static AnalyticsManager? _instance;

    protected override void Awake()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Inctance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void TutorialStarted() => SendEvent("tutorial_started");

    public void TutorialCompleted() => SendEvent("tutorial_completed");

    public void LevelStarted(int level) => SendEvent("level_started", ("level_id", level));

    public void LevelFailed(int level) => SendEvent("level_failed", ("level_id", level));

    public void LevelCompleted(int level) => SendEvent("level_completed", ("level_id", level));

    public void SendEvent(string name, params (string key, object value)[] parameters)
    {
        var text = parameters.Length == 0 ? name : $"{name} {string.Join(" ", parameters.Select(p => $"{p.key}={p.value}"))}";
        Log.Info($"Analytics: {text}");
    }
}
