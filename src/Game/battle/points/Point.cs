using System.Numerics;

namespace Game.Battle;

/// <summary>One formation place around a leader, in the leader's local space (y is always 0).</summary>
public sealed class Point
{
    // Fixed once the ring is built: the spacing grid indexes points by place.
    public Vector3 position { get; internal set; }
    public bool pointTaken;
    public readonly int layer;

    public Point(Vector3 position, int layer)
    {
        this.position = position;
        this.layer = layer;
    }

    public Point(Point other)
    {
        position = other.position;
        pointTaken = other.pointTaken;
        layer = other.layer;
    }

    public override string ToString() => $"Point(layer {layer}, {position}, {(pointTaken ? "taken" : "free")})";
}
