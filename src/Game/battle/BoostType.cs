/*
 * Tells two boosts apart by explicit numbers, which reordering the members leaves unchanged.
 */
namespace Game.Battle;

public enum BoostType
{
    SpeedBoost = 0,
    Immortality = 1,
}
