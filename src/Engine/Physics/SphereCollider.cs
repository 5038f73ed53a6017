namespace Hordekeep.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); PhysicsWorld.MarkDirty(); }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        return WorldShape.Sphere(t.TransformPoint(center), _radius * MaxAbs(t.lossyScale));
    }
}
