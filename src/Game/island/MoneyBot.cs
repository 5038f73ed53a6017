using Core.Patterns;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>
/// One walking character of the island: it follows its castle's path to the ship, whose trigger takes
/// it aboard and hands it back to the pool.
/// </summary>
public class MoneyBot : PoolObject
{
    public enum PathInstruction { Stop }

    public float moveSpeed = 5f;
    public PathInstruction pathInstruction = PathInstruction.Stop;
    public IslandPath? path;
    public float distanceComplete;
    /// <summary>How far to the side of the path this character walks, so a group walks side by side.</summary>
    public float sideOffset;

    public void Spawn(IslandPath walk)
    {
        path = walk;
        distanceComplete = 0f;
        sideOffset = Hordekeep.Engine.Random.Range(-0.6f, 0.6f);
        Place();
    }

    protected override void Update()
    {
        if (path is null) return;
        distanceComplete += moveSpeed * Time.deltaTime;
        // Stop: the character stays at the end of its walk.
        if (pathInstruction == PathInstruction.Stop && distanceComplete > path.Length) distanceComplete = path.Length;
        Place();
    }

    private void Place()
    {
        if (path is null) return;
        path.Evaluate(distanceComplete, out var position, out var forward);
        // Side by side on the way, in line at the end where the ship takes them.
        float side = sideOffset * Math.Clamp((path.Length - distanceComplete) / 2f, 0f, 1f);
        transform.position = position + new System.Numerics.Vector3(forward.Z, 0f, -forward.X) * side;
        transform.rotation = Mathf.LookRotation(forward, System.Numerics.Vector3.UnitY);
    }
}
