using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>Keeps a body that moves by velocity on the walkable ground (inside the area, out of obstacles).</summary>
public class StayOnGround : MonoBehaviour
{
    protected override void FixedUpdate() => Clamp();

    protected override void LateUpdate() => Clamp();

    private void Clamp()
    {
        if (!NavMesh.hasWalkableArea) return;
        var p = transform.position;
        if (NavMesh.SamplePosition(p, out var hit, 50f) && (hit.position.X != p.X || hit.position.Z != p.Z))
            transform.position = new System.Numerics.Vector3(hit.position.X, p.Y, hit.position.Z);
    }
}
