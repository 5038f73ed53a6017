using Core.Data;
using Game.Level;
using Game.Scenes;
using Game.UI;
using Hordekeep.Engine;

namespace Game.Services;

/// <summary>
/// Registers every scene of the game with the engine, each builder with the content it builds from, and the boot
/// scene with the run's services (their build settings) and where the boot ends.
/// </summary>
public static class GameScenes
{
    public static void Register(ContentSet content, GameServices services, StartChoice? start = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        Game.Level.BootScene.Register(services, start);
        SceneManager.Register(SceneNames.Menu, scene => Game.UI.Menu.MenuSceneBuilder.Build(scene, content.Game));
        SceneManager.Register(SceneNames.Shop, scene => Game.UI.Shop.ShopScene.Build(scene, content.Game));
        SceneManager.Register(SceneNames.CastleMenu, scene => Game.CastleMenu.CastleMenuScene.Build(scene, content.Game));
        Game.Island.IslandSceneBuilder.Register(content);
        LevelSceneBuilder.RegisterResolver(content.Game);
        Game.Editor.EditorSceneBuilder.Register(content.Game);
    }
}
