using Hordekeep.Engine;

namespace Game.Services;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneManager.Register("Boot", scene => new GameObject("BootPlaceholder").AddComponent<BootPlaceholder>());
        SceneManager.Register("Menu", scene => new GameObject("MenuPlaceholder"));
    }

    private sealed class BootPlaceholder : MonoBehaviour
    {
        protected override void Start() => SceneManager.LoadSceneAsync("Menu");
    }
}
