using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The pointer to the nearest castle the player does not own, in the owner's colour.</summary>
public class NearPointDisplay : EdgePointer
{
    public Castle? target;

    protected override Transform? TargetTransform => target is not null && target ? target.transform : null;

    public void SetTarget(Castle? castle)
    {
        var owner = castle is not null ? castle.GetOwner() : null;
        Colour(owner is not null ? owner.GetCharacterColor() : defaultColor);
        target = castle;
    }
}
