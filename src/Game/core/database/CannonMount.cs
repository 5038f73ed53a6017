using System.Numerics;

namespace Core.Data;

/// <summary>
/// A castle model that carries a cannon (castles.json "cannons"): where the cannon sits on the model, with its
/// reach, reload time and shot.
/// </summary>
public sealed class CannonMount
{
    public string model = "";
    public Vector3 position;
    public float detectionRadius = 9f;
    public float delay = 2.5f;
    public float moveSpeed = 14f;
    public float explosionRadius = 2.5f;
}
