/*
 * Numbers two animations explicitly: running is 0, idling is 1.
 */
namespace Game.Battle;

public enum BotAnimation
{
    Run = 0,
    Idle = 1,
}
