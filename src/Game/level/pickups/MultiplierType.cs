/*
 * Selects the crowd arithmetic in Multiplier; Divine and Minus cut only the player's crowd.
 */
namespace Game.Level;

public enum MultiplierType
{
    Multiplie = 0,
    Add = 1,
    Divine = 2,
    Minus = 3,
}
