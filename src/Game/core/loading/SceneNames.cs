namespace Core.Data;

/// <summary>Scene names the game loads by name. Regular and bonus level names come from the level settings.</summary>
public static class SceneNames
{
    /// <summary>The scene the app starts in: the boot routine and the start-up of the services.</summary>
    public const string Boot = "Boot";
    public const string Menu = "Menu";
    public const string Shop = "Shop";
    public const string CastleMenu = "CastleMenu";
    public const string MiniGame = "Mini_Game";
    public const string MiniGameTutorial = "Mini_Game_Tutorial";
}
