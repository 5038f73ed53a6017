/*
 * Gives each editor test its own copy of the content folder, so files can be saved, broken or
 * deleted freely. The constructor copies the content, points Application.contentPath at the copy
 * and drops the cached level settings; Open then loads the editor's scene on a level, and Dispose
 * removes the folder. Tests that damage a file must do so before Open.
 */
using Game.Editor;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;
using Hordekeep.GameTests.Level;

namespace Hordekeep.GameTests.Editor;

/// <summary>The editor over a copy of the shipped content in a temporary folder, so saves never touch the shipped files.</summary>
public abstract class EditorTest : LevelTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hordekeep-editor-" + Guid.NewGuid().ToString("N"));

    protected EditorTest()
    {
        Copy(ContentFixture.ContentPath, _folder);
        Application.contentPath = _folder;
        // Clears the cached settings after the path has changed, so the next read of the default
        // comes from the copy. Dispose clears them again for the tests that follow.
        Core.Data.LevelManagerSettings.SetDefault(null);
    }

    protected string ScenePath(string name) => Path.Combine(_folder, "scenes", name + ".json");

    protected string LevelsPath => Path.Combine(_folder, "data", "levels.json");

    /// <summary>Opens the editor's scene on <paramref name="level"/>.</summary>
    protected LevelEditor Open(string level)
    {
        // The level is set before the scene loads, because the editor in that scene takes its
        // level from the session.
        EditorSession.Level = level;
        SceneManager.LoadSceneImmediate(EditorSession.SceneName);
        Host.Run(2);
        return EngineObject.FindObjectOfType<LevelEditor>()!;
    }

    public override void Dispose()
    {
        base.Dispose();
        Core.Data.LevelManagerSettings.SetDefault(null);
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // Left for the system's temporary folder cleaning.
        }
        GC.SuppressFinalize(this);
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        // Covers a source without subfolders. Folders come before files because File.Copy does not
        // create missing parents.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
