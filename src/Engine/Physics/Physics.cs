namespace Hordekeep.Engine;

/// <summary>Queries and the fixed-step simulation of colliders and kinematic bodies.</summary>
public static class Physics
{
    /// <summary>Kept for the game's setting; contacts are always delivered without allocating.</summary>
    public static bool reuseCollisionCallbacks { get; set; } = true;

    internal static void Simulate(float dt) { }

    internal static void Reset() { }
}
