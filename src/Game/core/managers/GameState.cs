/*
 * Names the phases of a level that ILevelState reports and changes.
 */
namespace Core.Managers;

public enum GameState
{
    BeforeGame = 0,
    InGame = 1,
    Lose = 2,
    Win = 3,
}
