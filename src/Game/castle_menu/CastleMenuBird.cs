using System.Numerics;
using Hordekeep.Engine;

namespace Game.CastleMenu;

/// <summary>A bird flying straight between the castle menu's air spots, its model turned to face its way.</summary>
public class CastleMenuBird : MonoBehaviour
{
    public const float Speed = 5f;
    public const float ArriveDistance = 0.1f;

    public bool isReverse;
    public Vector3 targetPosition;

    public event Action<bool>? OnEndMove;

    public void SetDestination(Vector3 point)
    {
        targetPosition = point;
        isReverse = !isReverse;
    }

    protected override void Update()
    {
        var here = transform.position;
        var next = Mathf.MoveTowards(here, targetPosition, Speed * Time.deltaTime);
        transform.position = next;
        var way = targetPosition - here;
        if (way.LengthSquared() > 1e-6f)
        {
            transform.LookAt(targetPosition);
            // The bird model faces backwards.
            transform.rotation = transform.rotation * Mathf.Euler(0f, 180f, 0f);
        }
        if (Vector3.Distance(next, targetPosition) < ArriveDistance) OnEndMove?.Invoke(isReverse);
    }
}
