using Hordekeep.Engine;

namespace Game.Services;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public static void Register()
    {
        Game.Level.BootScene.Register();
        if (!SceneManager.IsRegistered("Menu"))
            SceneManager.Register("Menu", scene => new GameObject("MenuPlaceholder"));
    }
}
