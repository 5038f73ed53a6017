/*
 * Turns radius, height and axis into a world capsule, or a sphere when no straight part is left.
 * Each setter marks physics dirty after storing a value within range.
 */
using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// A capsule along one local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="height"/>
/// includes both caps, so a capsule shorter than its diameter is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); PhysicsWorld.MarkDirty(); }
    }

    public float height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); PhysicsWorld.MarkDirty(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            PhysicsWorld.MarkDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var scale = Vector3.Abs(t.lossyScale);
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            // Height follows the scale of the capsule's own axis; the radius takes the larger of
            // the other two, since the cross-section stays round under uneven scale.
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); axis = Vector3.UnitX; break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); axis = Vector3.UnitZ; break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); axis = Vector3.UnitY; break;
        }
        var r = _radius * across;
        // Half the distance between the cap centres. The defaults at scale 1 give 2 * 0.5 - 0.5 =
        // 0.5; height 1 gives 0 and so a sphere.
        var halfSegment = MathF.Max(0f, _height * along * 0.5f - r);
        var c = t.TransformPoint(center);
        if (halfSegment <= 0f) return WorldShape.Sphere(c, r);
        var dir = Vector3.Transform(axis, t.rotation) * halfSegment;
        return WorldShape.Capsule(c - dir, c + dir, r);
    }
}
