/*
 * Steers a walker by handing a target to its NavMeshAgent and checking each frame, ignoring
 * height, whether it has arrived; each SetDestination flips the direction flag.
 */
using System.Numerics;
using Hordekeep.Engine;

namespace Game.CastleMenu;

/// <summary>A character walking between the castle menu's ground spots.</summary>
public class CastleMenuBot : MonoBehaviour
{
    public const float ArriveDistance = 0.1f;

    public NavMeshAgent? agent;
    public bool isReverse;
    public Vector3 targetPosition;

    /// <summary>Raised on arrival with <see cref="isReverse"/>.</summary>
    public event Action<bool>? OnEndMove;

    public void SetDestination(Vector3 point)
    {
        targetPosition = point;
        isReverse = !isReverse;
        if (agent is not null) agent.destination = point;
    }

    protected override void Update()
    {
        var here = transform.position;
        var flat = new Vector2(here.X - targetPosition.X, here.Z - targetPosition.Z);
        // Raised again each frame while the walker stays within range, until a handler sets a
        // farther target.
        if (flat.Length() < ArriveDistance) OnEndMove?.Invoke(isReverse);
    }
}
