using System.Collections;
using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

public partial class Character
{
    private readonly List<Slave> _aside = new();

    /// <summary>Joins a follower: it takes the next free formation point and runs to it.</summary>
    public void AddSlave(Slave slave)
    {
        if (points is null)
        {
            // Not started yet: there is no formation to join.
            slavesPool?.Put(slave);
            slave.gameObject.SetActive(false);
            return;
        }
        var point = points.GetPoint();
        slave.SetDestanation(this, point, slaveSpeedMultiplier * moveSpeed, false);
        slaves.Add(slave);
        if (immortal) slave.CanBeKilled(true);
    }

    /// <summary>A follower from this leader's pool, placed at <paramref name="at"/> but not yet joined.</summary>
    public Slave? GetSlave(Transform at) => slavesPool?.Get(at.position, at.rotation);

    /// <summary>Takes a follower out of the crowd and back into the pool.</summary>
    public void PutSlave(Slave slave)
    {
        RemoveFromCrowd(slave);
        if (points is not null) maxLayer = points.GetMaxLayer();
        needSort = true;
        slavesPool?.Put(slave);
    }

    // As List.Remove, without an Equals call per follower: deaths come in hundreds a second in a big fight.
    private void RemoveFromCrowd(Slave slave)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(slaves);
        for (int i = 0; i < span.Length; i++)
        {
            if (!ReferenceEquals(span[i], slave)) continue;
            slaves.RemoveAt(i);
            return;
        }
    }

    public Point? GetPoint() => points?.GetPoint();

    public void PutPoint(Point? point) => points?.PutPoint(point);

    public void SlaveOnPosition(Slave slave)
    {
        if (points is not null) maxLayer = points.GetMaxLayer();
    }

    public int GetSlavesCount() => slaves.Count;
    public int GetMaxSlavesCount() => maxSlavesCount;
    public int GetOnPositionSlavesCount() => _slavesCount;

    /// <summary>
    /// A multiplier: with <paramref name="multiplie"/> the crowd grows to <paramref name="count"/> times
    /// its size, else by <paramref name="count"/>; either way to at most the cap + 1.
    /// </summary>
    public void MultiplieSlaves(int count, bool multiplie)
    {
        if (slavesPool is null || points is null) return;
        int s = slaves.Count;
        long limit = (long)maxSlavesCount + 1;
        long add = multiplie ? Math.Min((long)count * s, limit) - s : Math.Min(count, limit - s);
        for (long i = 0; i < add; i++)
        {
            var slave = slavesPool.Get(transform.position, Quaternion.Identity);
            var point = points.GetPoint();
            slave.SetDestanation(this, point, slaveSpeedMultiplier * moveSpeed, true);
            slaves.Add(slave);
            if (immortal) slave.CanBeKilled(true);
        }
    }

    /// <summary>
    /// A divider or a loss: removes <paramref name="count"/> followers (with <paramref name="divine"/>,
    /// the crowd size divided by it), the oldest first, never the last one.
    /// </summary>
    public void DecreaseSlaves(int count, bool divine)
    {
        int s = slaves.Count;
        int remove = divine ? (count == 0 ? 0 : s / count) : count;
        remove = Mathf.Clamp(remove, 0, Math.Max(0, s - 1));
        if (remove == 0) return;

        _aside.Clear();
        for (int i = 0; i < remove; i++) _aside.Add(slaves[i]);
        for (int i = 0; i < _aside.Count; i++) _aside[i].Disable();
        _aside.Clear();
    }

    private IEnumerator ReorderRoutine()
    {
        while (this)
        {
            yield return ReorderWait;
            if (needSort) Reorder();
        }
    }

    /// <summary>Pulls followers of outer rings into holes of the rings inside them, one ring step per layer.</summary>
    internal void Reorder()
    {
        if (points is null) return;
        bool hole = false;
        for (int i = 0; i < points.Count(); i++)
        {
            if (hole)
            {
                int layer = points[i].layer;
                bool stopped = false;
                for (int s = 0; s < slaves.Count; s++)
                {
                    var slave = slaves[s];
                    var held = slave.GetPoint();
                    if (slave.gameObject.activeInHierarchy && held is not null && held.layer == layer && slave.OnPosition())
                        slave.ResetDestanation(points.GetPoint());
                    if (i > 0 && IsFull(points[i - 1]))
                    {
                        hole = false;
                        stopped = true;
                        break;
                    }
                }
                if (!stopped) hole = true;
            }
            if (!IsFull(points[i])) hole = true;
        }
    }

    private static bool IsFull(PointsArray layer) => layer.PointsCount() == layer.GetMaxPointsCount();
}
