using Core.Data;
using Game.Level;
using Game.UI;
using Hordekeep.Engine;

namespace Game.Services;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public static void Register()
    {
        Game.Level.BootScene.Register();
        SceneManager.Register(SceneNames.Menu, Game.UI.Menu.MenuSceneBuilder.Build);
        SceneManager.Register(SceneNames.Shop, Game.UI.Shop.ShopScene.Build);
        SceneManager.Register(SceneNames.CastleMenu, Game.CastleMenu.CastleMenuScene.Build);
        Game.Island.IslandSceneBuilder.Register();
        LevelSceneBuilder.RegisterResolver();
    }
}
