using Core.Data;
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;

namespace Game.Editor;

/// <summary>
/// The menu's debug way into the editor: F2 opens it on the level the menu's start would play. Put into every
/// "Menu" scene as it loads, so the menu's own screens know nothing of it.
/// </summary>
public sealed class EditorKey : MonoBehaviour
{
    public const KeyCode Key = KeyCode.F2;

    public static void Install()
    {
        SceneManager.sceneLoaded -= OnLoaded;
        SceneManager.sceneLoaded += OnLoaded;
    }

    private static void OnLoaded(Scene scene)
    {
        if (scene.name == SceneNames.Menu) new GameObject("Edit key").AddComponent<EditorKey>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key)) return;
        var levels = LevelManagerSettings.Default.levels;
        if (levels.Count == 0) return;
        int index = Math.Clamp(LevelManager.StoredLevelNumber(), 0, levels.Count - 1);
        EditorSession.Open(levels[index]);
    }
}
