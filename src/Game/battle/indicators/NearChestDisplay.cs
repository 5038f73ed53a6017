using Game.Level;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The pointer to the nearest treasure chest.</summary>
public class NearChestDisplay : EdgePointer
{
    public TreasureChest? target;

    protected override Transform? TargetTransform => target is not null && target ? target.transform : null;

    public void SetTarget(TreasureChest? chest) => target = chest;
}
