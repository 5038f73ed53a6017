using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The recycled followers of one leader, oldest handed out first.</summary>
public sealed class SlavesPool
{
#pragma warning disable IDE1006 // private field names the design gives
    private readonly Queue<Slave> slaves = new();
    private readonly Slave slave;
#pragma warning restore IDE1006
    private readonly int _solverIterations;

    public SlavesPool(Slave template, int solverIterations = 1)
    {
        slave = template;
        _solverIterations = solverIterations;
    }

    public Slave Get(Vector3 position, Quaternion rotation)
    {
        Slave s;
        if (slaves.Count == 0)
        {
            s = EngineObject.Instantiate(slave, position, rotation);
            var body = s.GetComponent<Rigidbody>();
            if (body is not null) body.solverIterations = _solverIterations;
        }
        else
        {
            s = slaves.Dequeue();
            s.inPool = false;
            // A follower still showing its death is finished before it serves again.
            if (s.IsDying) s.FinishDeath();
        }
        s.transform.SetPositionAndRotation(position, rotation);
        s.gameObject.SetActive(true);
        return s;
    }

    /// <summary>Queues the follower; the caller deactivates it.</summary>
    public void Put(Slave s)
    {
        if (s.inPool) return;
        s.inPool = true;
        slaves.Enqueue(s);
    }

    public int Count() => slaves.Count;
}
