using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Level;
using Game.Scenes;
using Hordekeep.Engine;

namespace Game.Editor;

/// <summary>
/// Builds the "Editor" scene over the level named by <see cref="EditorSession.Level"/>: the run's database (for the
/// castles' and leaders' models), a light, the camera from above, the canvas and the editor. A level file that is
/// missing, damaged or refused still opens: the editor shows the fault instead of the level (and saves nothing it
/// could not read).
/// </summary>
public static class EditorSceneBuilder
{
    public static void Register(GameContent content)
    {
        SceneManager.Register(EditorSession.SceneName, scene => Build(content));
        EditorKey.Install();
    }

    public static LevelEditor Build(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        SceneContext.Create();
        var database = Database.Instance ?? new GameObject("Database").AddComponent<Database>();
        if (database.castleStatsDatabase.Count == 0)
        {
            database.Use(content);
            database.RestoreWorn();
        }

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.color = Color.Html("#FFF4E0");
        light.intensity = 1f;
        light.transform.rotation = Mathf.LookRotation(Mathf.Normalized(new Vector3(-0.4f, -1f, 0.5f)), Vector3.UnitY);
        RenderSettings.ambientLight = Color.Html("#8FA3BF");

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = Color.Html("#0F172A");
        camera.farClipPlane = 600f;

        var editor = new GameObject("Level editor").AddComponent<LevelEditor>();
        editor.database = database;
        editor.view = camera;
        editor.balance = new EditorBalance();
        editor.buildCheck = data => BuildCheck(data, database, content);
        editor.screen = new EditorScreen(editor);

        string? fault = null;
        try
        {
            editor.document = LevelFiles.Open(EditorSession.Level);
            var data = editor.document.Check();
            FitView(editor, data);
        }
        catch (ContentException e)
        {
            // A hand-edited file the reader refuses still opens, so it can be mended here; a file that is no JSON cannot.
            fault = e.Message;
            Log.Warning("Editor: " + e.Message);
            if (editor.document is not null) FitView(editor, null);
        }
        editor.Begin(fault is null ? null : (editor.document is null ? "Cannot open: " : "The reader refuses this file: ") + fault);
        return editor;
    }

    /// <summary>What the level's builder checks beyond the reader: castle stats for every castle, cannons, bosses.</summary>
    private static void BuildCheck(LevelSceneData data, Database database, GameContent content)
    {
        var stats = new CastleStats[data.castles.Count];
        for (int i = 0; i < data.castles.Count; i++)
        {
            var c = data.castles[i];
            stats[i] = database.GetCastleStatsByLevel(c.type, c.level)
                ?? throw new ContentException(data.file, $"castle \"{c.name}\"", $"no castle stats for type {c.type} at level {(int)c.level}");
        }
        LevelPiecesBuilder.Check(data, stats, content.Cannons);
    }

    private static void FitView(LevelEditor editor, LevelSceneData? data)
    {
        var size = data?.groundSize ?? new Vector2(50f, 90f);
        // The free view lies between the palette and the panel; the whole field fits it lengthwise.
        editor.height = Math.Clamp(size.Y * 1.9f, 20f, 300f);
        editor.focus = new Vector2(0f, -size.Y * 0.03f);
    }
}
