/*
 * Turns a local centre and size into a world box, marking physics dirty when the size is set.
 */
using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>A box that turns and scales with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = Vector3.Abs(value); PhysicsWorld.MarkDirty(); }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        // Size 2 under scale -3 gives half-size 3.
        return WorldShape.Box(t.TransformPoint(center), Vector3.Abs(_size * t.lossyScale) * 0.5f, t.rotation);
    }
}
