namespace Hordekeep.Engine;

/// <summary>Base of the sphere, box and capsule colliders.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
}
