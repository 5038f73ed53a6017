namespace Game.Battle;

/// <summary>What leaders and followers share: something a follower can be sent to kill.</summary>
public interface IEntity
{
    void Kill();

    /// <summary>The entity's object is active in the hierarchy.</summary>
    bool IsActive();

    Hordekeep.Engine.Transform Transform();
}
