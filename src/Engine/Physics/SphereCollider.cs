using System.Numerics;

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

    internal override WorldShape ComputeShape(Transform t) => WorldShapeOf(t, center, _radius);

    /// <summary>The world shape of a sphere of <paramref name="radius"/> at <paramref name="center"/> in the space of <paramref name="t"/>.</summary>
    internal static WorldShape WorldShapeOf(Transform t, Vector3 center, float radius) =>
        WorldShape.Sphere(t.TransformPoint(center), radius * MaxAbs(t.lossyScale));
}
