/*
 * Supplies EdgePointer with the chest's transform, or with null, which hides the pointer.
 */
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The pointer to the nearest treasure chest.</summary>
public class NearChestDisplay : EdgePointer
{
    public IPickup? target;

    /// <summary>
    /// The extra bool test drops engine objects that are non-null but already destroyed.
    /// </summary>
    protected override Transform? TargetTransform =>
        target is not null && (target is not EngineObject o || o) ? target.Transform() : null;

    public void SetTarget(IPickup? chest) => target = chest;
}
