namespace Game.Battle;

/// <summary>A cannon that a castle model may carry; it fires for the castle's owner.</summary>
public interface ICastleCannon
{
    void Initialize(Character? owner, int damage);
}
