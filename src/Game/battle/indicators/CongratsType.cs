/*
 * Selects a Congrats badge's text, tint and sprite; unlisted values are treated as Collect.
 */
namespace Game.Battle;

public enum CongratsType
{
    Eat = 0,
    Kill = 1,
    Collect = 2,
}
