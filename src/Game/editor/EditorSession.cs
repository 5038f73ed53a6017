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

    /// <summary>Plays the saved level as the player would; its result brings the editor back.</summary>
    public static void Play(string level)
    {
        Level = level;
        Playing = level;
        LastResult = null;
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
            return;
        }
        new GameObject("Back to editor").AddComponent<EditorReturn>();
    }

    internal static void Returned(string result)
    {
        LastResult = result;
        Playing = null;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.LoadScene(SceneName);
    }
}
