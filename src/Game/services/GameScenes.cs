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
        SceneManager.Register(SceneNames.Menu, MenuScene.Build);
        Game.Island.IslandSceneBuilder.Register();
        LevelSceneBuilder.RegisterResolver();
    }
}
