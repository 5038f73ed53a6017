/*
 * Plain result value whose fields engine code fills through internal setters, so callers outside
 * the assembly only read it.
 */
using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>Result of a walkable-ground query.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; internal set; }
    public Vector3 normal { get; internal set; }
    public float distance { get; internal set; }
    public bool hit { get; internal set; }
    public int mask { get; internal set; }
}
