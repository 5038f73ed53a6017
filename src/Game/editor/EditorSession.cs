using System.Text.Json.Nodes;
using Core.Data;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;

namespace Game.Editor;

/// <summary>
/// What carries over between the editor's scene and the level it plays: the level open in the editor and whether
/// that level is being played from it (then its result brings the editor back). Set by the command line's
/// "--edit NAME", the menu's debug key and the editor's own "Play".
/// </summary>
public static class EditorSession
{
    public const string SceneName = "Editor";

    /// <summary>The level the editor opens.</summary>
    public static string Level { get; set; } = "Level_1";

    /// <summary>The level being played from the editor, or null.</summary>
    public static string? Playing { get; private set; }

    /// <summary>The last result of a level played from the editor ("won", "lost"), shown when the editor opens again.</summary>
    public static string? LastResult { get; set; }

    /// <summary>Seconds the result stays on screen before the editor comes back.</summary>
    public const float ResultSeconds = 2f;

    public static void Open(string level)
    {
        Level = level;
        Playing = null;
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>The player's progress as it stood before the level played from the editor, put back when it ends.</summary>
    private static LevelStart? _progress;
    private static int? _pendingClaim;

    /// <summary>
    /// Plays the saved level; its result brings the editor back. A level of the regular list plays as that level
    /// (its number, its step on the world's road), any other as the first level after the tutorial under its own
    /// name. The player's progress is put back afterwards: a test game neither moves the level counter nor banks coins.
    /// </summary>
    public static void Play(string level)
    {
        Level = level;
        Playing = level;
        LastResult = null;
        _progress ??= SaveProgress();
        var settings = LevelManagerSettings.Default;
        int index = settings.levels.IndexOf(level);
        LevelManager.StoreReached(index >= 0 ? index : 1, settings.worldsCount);
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.LoadScene(level);
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (Playing is null) return;
        if (scene.name != Playing)
        {
            // The player left the level some other way (the menu): the run is no longer the editor's.
            if (scene.name != SceneName) Playing = null;
            SceneManager.sceneLoaded -= OnSceneLoaded;
            RestoreProgress();
            return;
        }
        var back = new GameObject("Back to editor").AddComponent<EditorReturn>();
        if (LevelManagerSettings.Default.levels.IndexOf(scene.name) < 0) back.banner = scene.name;
    }

    internal static void Returned(string result)
    {
        LastResult = result;
        Playing = null;
        RestoreProgress();
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>Puts back the progress saved when the editor's game began (also when the app closes during it).</summary>
    internal static void RestoreProgress()
    {
        if (_progress is null) return;
        // A win's unclaimed coins would otherwise be paid at the next level.
        if (_pendingClaim is { } coins) PlayerPrefs.SetInt(PendingClaim.Key, coins);
        else PlayerPrefs.DeleteKey(PendingClaim.Key);
        _progress.Restore();
        _progress = null;
    }

    private static LevelStart SaveProgress()
    {
        _pendingClaim = PendingClaim.IsPending ? PendingClaim.Amount : null;
        var saved = new LevelStart();
        foreach (var (key, whole) in LevelStart.Keys)
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            saved.progress[key] = whole ? JsonValue.Create(PlayerPrefs.GetInt(key)) : JsonValue.Create(PlayerPrefs.GetString(key));
        }
        return saved;
    }
}
