/*
 * Keeps each crowd's followers as ids in shared arrays and moves them through four states: Free,
 * ToSlot, AtRival and ToCastle. Join takes an id and a ring slot, StepFollowers moves everyone
 * according to state, and Die hands both back. Die leaves the id in _members, so CompactMembers
 * has to run before the next Join, as Tick does; otherwise a reused id would be listed twice.
 */
using System.Numerics;

namespace Hordekeep.Benchmarks.Crowd.Anchor;

/// <summary>The followers' side of the anchor: joining, the step of each, dying.</summary>
public sealed partial class CrowdAnchor
{
    /// <summary>
    /// Drops at the moment of death, while _memberCount still counts the dead until CompactMembers.
    /// </summary>
    private readonly int[] _live;
    /// <summary>
    /// One row per attacking crowd, one column per rival leader, so each crowd has at most one
    /// attacker marked against a given leader.
    /// </summary>
    private readonly bool[] _leaderTargeted;
    private readonly float[] _spawnTimer;

    private static int CrowdOf(int id) => id / PerCrowd;

    /// <summary>A follower joins crowd <paramref name="c"/> at (x, z) on the first free slot; its collider waits until it stands there.</summary>
    private int Join(int c, float x, float z)
    {
        if (_freeCount[c] == 0) return -1;
        int id = _freeIds[c * PerCrowd + --_freeCount[c]];
        int slot = TakeSlot(c);
        _slot[id] = (short)slot;
        _x[id] = x;
        _z[id] = z;
        _state[id] = ToSlot;
        _onPosition[id] = false;
        _collider[id] = false;
        // -1 would also read as leader 0, so _target means a rival only in state AtRival and a
        // castle only in ToCastle.
        _target[id] = -1;
        _members[c * PerCrowd + _memberCount[c]++] = id;
        _live[c]++;
        return id;
    }

    // The first free slot: rings are laid out innermost first, so it lies in the innermost ring with room.
    private int TakeSlot(int c)
    {
        int words = c * _slotWords;
        for (int w = 0; w < _slotWords; w++)
        {
            ulong taken = _slotTaken[words + w];
            if (taken == ulong.MaxValue) continue;
            // The lowest clear bit is the first free slot: with taken ending in 0111 it is bit 3,
            // and in word 1 that is slot 67.
            int bit = BitOperations.TrailingZeroCount(~taken);
            _slotTaken[words + w] = taken | (1UL << bit);
            int slot = w * 64 + bit;
            int ring = _slots.Ring[slot];
            // _maxRing can only move outwards when a ring fills up, so the scan is skipped for
            // other joins.
            if (++_ringFill[c * _slots.Rings + ring] == _slots.RingStart[ring + 1] - _slots.RingStart[ring]) MaxRing(c);
            return slot;
        }
        throw new InvalidOperationException("no free slot");
    }

    private void ReleaseSlot(int id)
    {
        int slot = _slot[id];
        // -1 marks a slot already given back, as when a follower left for a rival or a castle
        // before dying.
        if (slot < 0) return;
        int c = CrowdOf(id);
        _slotTaken[c * _slotWords + (slot >> 6)] &= ~(1UL << (slot & 63));
        _ringFill[c * _slots.Rings + _slots.Ring[slot]]--;
        _slot[id] = -1;
        MaxRing(c);
    }

    // The innermost ring that is not full: the crowd's reach is two more.
    private void MaxRing(int c)
    {
        int rings = _slots.Rings;
        for (int r = 0; r < rings; r++)
        {
            if (_ringFill[c * rings + r] != _slots.RingStart[r + 1] - _slots.RingStart[r])
            {
                _maxRing[c] = r;
                return;
            }
        }
        _maxRing[c] = 0;
    }

    private void Die(int id)
    {
        // A follower can be killed several times in a frame; a second pass would push its id on
        // the free stack twice.
        if (_state[id] == Free) return;
        // Must come before the state changes, and only for AtRival, since ToCastle keeps a castle
        // index in _target.
        if (_state[id] == AtRival) ClearTarget(id);
        ReleaseSlot(id);
        _state[id] = Free;
        _onPosition[id] = false;
        _collider[id] = false;
        _targeted[id] = false;
        int c = CrowdOf(id);
        _freeIds[c * PerCrowd + _freeCount[c]++] = id;
        _live[c]--;
    }

    private void ClearTarget(int id)
    {
        int t = _target[id];
        // Leaders are stored as -leader - 1, so leader 3 is -4 and decodes back to 3.
        if (t >= 0) _targeted[t] = false;
        else _leaderTargeted[CrowdOf(id) * _crowds + (-t - 1)] = false;
    }

    private void StepFollowers(float dt)
    {
        float step = Speed * dt;
        for (int c = 0; c < _crowds; c++)
        {
            float lx = _lx[c], lz = _lz[c];
            // The leaders face along +z; the slot is still turned by the leader's heading, as a transform would.
            const float cos = 1f, sin = 0f;
            int from = c * PerCrowd, to = from + _memberCount[c];
            for (int m = from; m < to; m++)
            {
                int id = _members[m];
                // Free has no case, so followers killed earlier in this same walk are passed over.
                switch (_state[id])
                {
                    case ToSlot:
                    {
                        int slot = _slot[id];
                        float sx = _slots.X[slot], sz = _slots.Z[slot];
                        float tx = lx + cos * sx + sin * sz, tz = lz - sin * sx + cos * sz;
                        float dx = tx - _x[id], dz = tz - _z[id];
                        float d = MathF.Sqrt(dx * dx + dz * dz);
                        MoveBy(id, dx, dz, d, step);
                        // d is the distance before this step's move. Attack can clear _onPosition
                        // of a follower still on its slot, and this sets it again.
                        if (d < 1f && !_onPosition[id])
                        {
                            _onPosition[id] = true;
                            _collider[id] = true;
                        }
                        _yaw[id] = _onPosition[id] ? _yaw[id] + (0f - _yaw[id]) * 0.3f : MathF.Atan2(dx, dz);
                        break;
                    }
                    case AtRival:
                        StepAttack(id, step);
                        break;
                    case ToCastle:
                        StepCastle(c, id, step);
                        break;
                }
            }
        }
    }

    private void MoveBy(int id, float dx, float dz, float d, float step)
    {
        // Landing exactly on the goal prevents overshoot, and d of 0 never reaches the division.
        if (d <= step || d == 0f)
        {
            _x[id] += dx;
            _z[id] += dz;
        }
        else
        {
            float k = step / d;
            _x[id] += dx * k;
            _z[id] += dz * k;
        }
    }

    private void StepAttack(int id, float step)
    {
        int t = _target[id];
        float tx, tz;
        if (t >= 0)
        {
            if (_state[t] == Free)
            {
                Die(id);
                return;
            }
            tx = _x[t];
            tz = _z[t];
        }
        else
        {
            int leader = -t - 1;
            if (!_alive[leader])
            {
                Die(id);
                return;
            }
            tx = _lx[leader];
            tz = _lz[leader];
        }
        float dx = tx - _x[id], dz = tz - _z[id];
        float d = MathF.Sqrt(dx * dx + dz * dz);
        _yaw[id] = MathF.Atan2(dx, dz);
        MoveBy(id, dx, dz, d, step);
        // Tests the distance left after the move: at 60 frames a second a step is about 0.208 m,
        // so a rival 2.2 m away is struck now.
        if (d - MathF.Min(d, step) >= AttackReach) return;
        if (t >= 0) Die(t);
        else KillLeader(-t - 1);
        Die(id);
    }

    private void StepCastle(int c, int id, float step)
    {
        int k = _target[id];
        // The castle fell to this crowd while the follower was running, so it is spent without
        // costing hit points.
        if (_owner[k] == c)
        {
            Die(id);
            return;
        }
        float dx = _enterX[k] - _x[id], dz = _enterZ[k] - _z[id];
        float d = MathF.Sqrt(dx * dx + dz * dz);
        _yaw[id] = MathF.Atan2(dx, dz);
        MoveBy(id, dx, dz, d, step);
        if (d - MathF.Min(d, step) >= CastleReach) return;
        // Each arrival takes one hit point, so a neutral castle at 40 changes hands on the
        // fortieth.
        if (--_hp[k] <= 0)
        {
            _owner[k] = c;
            _hp[k] = 30;
        }
        Die(id);
    }

    private void KillLeader(int c)
    {
        if (!_alive[c]) return;
        _alive[c] = false;
        _respawn[c] = RespawnTime;
        int from = c * PerCrowd, to = from + _memberCount[c];
        for (int m = from; m < to; m++) Die(_members[m]);
        _lx[c] = _homeX[c];
        _lz[c] = _homeZ[c];
    }

    // The crowd lists keep their joining order; the dead leave them once a frame.
    private void CompactMembers()
    {
        for (int c = 0; c < _crowds; c++)
        {
            int from = c * PerCrowd, to = from + _memberCount[c], kept = from;
            for (int m = from; m < to; m++)
            {
                int id = _members[m];
                // kept never passes m, so the list is packed in place without overwriting an
                // unread id.
                if (_state[id] != Free) _members[kept++] = id;
            }
            _memberCount[c] = kept - from;
        }
    }
}
