using Core.Managers;

namespace Game.Level;

/// <summary>
/// The level's one way to analytics: hears the level state's start and result and the player's restarts and
/// sends the matching events, while an analytics manager exists. The scene's builder attaches it to the game
/// manager before anything else subscribes, so each event goes out before the rest of the level reacts (and
/// reads the level number before the win moves it on).
/// </summary>
public static class LevelAnalytics
{
    public static void Attach(GameManager game)
    {
        game.GameStartEvent += () =>
        {
            var analytics = AnalyticsManager.Inctance;
            if (game.isTutorial) analytics?.TutorialStarted();
            else analytics?.LevelStarted(LevelManager.StoredLevelNumber());
        };
        game.GameOverEvent += () => AnalyticsManager.Inctance?.LevelFailed(LevelManager.StoredLevelNumber());
        game.WinEvent += () =>
        {
            var analytics = AnalyticsManager.Inctance;
            if (game.isTutorial) analytics?.TutorialCompleted();
            else analytics?.LevelCompleted(LevelManager.StoredLevelNumber());
        };
    }

    public static void Attach(LevelManager levels) =>
        levels.LevelRestarted += () => AnalyticsManager.Inctance?.LevelRestart(levels.GetLevelNumber());
}
