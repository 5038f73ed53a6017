using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// What the battle sees of a pick-up of the level: bots go for the nearest one that is up for grabs, the registry
/// keeps the treasure chests and the chest pointer shows the nearest. The level's pick-ups implement it.
/// </summary>
public interface IPickup
{
    /// <summary>Up for grabs: shown, with its trigger on.</summary>
    bool IsActive();

    Transform Transform();
}
