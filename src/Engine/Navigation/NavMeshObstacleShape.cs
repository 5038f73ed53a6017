namespace Hordekeep.Engine;

/// <summary>Footprint of a static obstacle on the walkable ground.</summary>
public enum NavMeshObstacleShape
{
    /// <summary>A circle (the capsule seen from above).</summary>
    Capsule = 0,
    Box = 1,
}
