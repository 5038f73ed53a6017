namespace Hordekeep.Benchmarks.Crowd.Anchor;

/// <summary>The physics and the leaders' side of the anchor: contacts, reach queries, waves, fights, refills.</summary>
public sealed partial class CrowdAnchor
{
    private const float ContactDistance = 2 * ContactRadius;

    // The followers whose colliders are on, in crowd order.
    private int GatherColliders()
    {
        int n = 0;
        for (int c = 0; c < _crowds; c++)
        {
            int from = c * PerCrowd, to = from + _memberCount[c];
            for (int m = from; m < to; m++)
            {
                int id = _members[m];
                if (_collider[id]) _colliders[n++] = id;
            }
        }
        return n;
    }

    // Each touching pair of different crowds once, cell by cell: a cell with itself and the cell east of it,
    // then with the three cells of the row ahead; a follower not standing on its slot dies on a rival.
    private void Contacts()
    {
        var g = _grid;
        var start = g.Start;
        int buckets = g.Mask + 1;
        for (int b = 0; b < buckets; b++)
        {
            int from = start[b], to = start[b + 1];
            if (from == to) continue;
            if (b < g.Mask) Pairs(from, to, to, start[b + 2]);
            else Pairs(from, to, start[0], start[1]);
            int ahead = (b - 1 + AnchorGrid.RowWidth) & g.Mask;
            if (ahead + 3 <= buckets) Pairs(from, to, start[ahead], start[ahead + 3]);
            else
                for (int k = 0; k < 3; k++) Pairs(from, to, start[(ahead + k) & g.Mask], start[((ahead + k) & g.Mask) + 1]);
        }
    }

    // Entries from … to − 1 against the run otherFrom … otherTo − 1; a run that starts inside the first is
    // taken from the entry after each one, so each pair comes once.
    private void Pairs(int from, int to, int otherFrom, int otherTo)
    {
        var g = _grid;
        var crowd = g.Crowd;
        var xs = g.X;
        var zs = g.Z;
        if ((uint)otherTo > (uint)crowd.Length || (uint)otherTo > (uint)xs.Length || (uint)otherTo > (uint)zs.Length) return;
        for (int i = from; i < to; i++)
        {
            float ax = xs[i], az = zs[i];
            int ca = crowd[i];
            for (int k = Math.Max(otherFrom, i + 1); k < otherTo; k++)
            {
                if (crowd[k] == ca) continue;
                float dx = xs[k] - ax, dz = zs[k] - az;
                if (dx * dx + dz * dz >= ContactDistance * ContactDistance) continue;
                Touch(g.Items[i], g.Items[k]);
            }
        }
    }

    private void Touch(int a, int b)
    {
        if (!_onPosition[a]) Die(a);
        if (!_onPosition[b]) Die(b);
    }

    private void Leader(int c)
    {
        float lx = _lx[c], lz = _lz[c];
        float reach = _maxRing[c] + 2;
        if (_waveTimer[c] <= 0f) CaptureWaves(c, lx, lz, reach);

        // The reach query: the first rival follower in formation, else a rival leader.
        int rival = -1;
        float r2 = (reach + ContactRadius) * (reach + ContactRadius);
        var g = _grid;
        int x0 = g.CellOf(lx - reach - ContactRadius), x1 = g.CellOf(lx + reach + ContactRadius);
        int z0 = g.CellOf(lz - reach - ContactRadius), z1 = g.CellOf(lz + reach + ContactRadius);
        var start = g.Start;
        for (int gz = z0; gz <= z1 && rival < 0; gz++)
        {
            for (int gx = x0; gx <= x1 && rival < 0; gx++)
            {
                int b0 = g.Bucket(gx, gz);
                for (int k = start[b0], end = start[b0 + 1]; k < end; k++)
                {
                    if (g.Crowd[k] == c) continue;
                    float dx = g.X[k] - lx, dz = g.Z[k] - lz;
                    if (dx * dx + dz * dz > r2) continue;
                    int b = g.Items[k];
                    if (_state[b] == Free || !_onPosition[b]) continue;
                    rival = g.Crowd[k];
                    break;
                }
            }
        }
        if (rival < 0)
        {
            for (int o = 0; o < _crowds && rival < 0; o++)
            {
                if (o == c || !_alive[o]) continue;
                float dx = _lx[o] - lx, dz = _lz[o] - lz;
                if (dx * dx + dz * dz <= (reach + 0.5f) * (reach + 0.5f)) rival = o;
            }
        }
        if (rival >= 0) Attack(c, rival);
    }

    private void CaptureWaves(int c, float lx, float lz, float reach)
    {
        for (int k = 0; k < _cx.Length; k++)
        {
            float dx = _cx[k] - lx, dz = _cz[k] - lz;
            if (dx * dx + dz * dz > (reach + CastleRadius) * (reach + CastleRadius) || _owner[k] == c) continue;
            int count = _hp[k] + 10;
            bool sent = false;
            int from = c * PerCrowd, to = from + _memberCount[c];
            // Followers already under way keep their place in formation and are queued again.
            for (int m = from; m < to && count > 0; m++)
            {
                int id = _members[m];
                if (!_onPosition[id] || _state[id] == Free) continue;
                if (_state[id] == ToSlot) ReleaseSlot(id);
                _state[id] = ToCastle;
                _target[id] = k;
                _collider[id] = false;
                count--;
                sent = true;
            }
            if (sent) _waveTimer[c] = WaveTime;
        }
    }

    private void Attack(int c, int rival)
    {
        // The sender: the crowd's first follower, then any in formation strictly closer to the rival leader.
        int from = c * PerCrowd, to = from + _memberCount[c];
        int sender = -1;
        float best = float.MaxValue;
        float rx = _lx[rival], rz = _lz[rival];
        for (int m = from; m < to; m++)
        {
            int id = _members[m];
            if (_state[id] == Free) continue;
            float dx = _x[id] - rx, dz = _z[id] - rz, d = dx * dx + dz * dz;
            if (sender < 0 || (_onPosition[id] && d < best))
            {
                sender = id;
                best = d;
            }
        }
        if (sender < 0) return;

        // The target: the rival's follower in formation nearest to the sender, else the rival leader.
        int target = -1;
        best = float.MaxValue;
        float sx = _x[sender], sz = _z[sender];
        int rFrom = rival * PerCrowd, rTo = rFrom + _memberCount[rival];
        for (int m = rFrom; m < rTo; m++)
        {
            int id = _members[m];
            if (_state[id] == Free || !_onPosition[id]) continue;
            float dx = _x[id] - sx, dz = _z[id] - sz, d = dx * dx + dz * dz;
            if (d < best)
            {
                target = id;
                best = d;
            }
        }
        if (target >= 0)
        {
            _onPosition[target] = false;
            if (_targeted[target]) return;
            _targeted[target] = true;
            _target[sender] = target;
        }
        else
        {
            if (_leaderTargeted[c * _crowds + rival]) return;
            _leaderTargeted[c * _crowds + rival] = true;
            _target[sender] = -rival - 1;
        }
        if (_state[sender] == ToSlot) ReleaseSlot(sender);
        else if (_state[sender] == AtRival) ClearTarget(sender);
        _state[sender] = AtRival;
        _collider[sender] = false;
        _onPosition[sender] = false;
    }

    // Crowds under 95 % are filled up at their leader, and owned castles send their owners a follower every 0.2 s.
    private void Rearm(float dt)
    {
        for (int c = 0; c < _crowds; c++)
        {
            if (!_alive[c] || _live[c] >= Cap * 95 / 100) continue;
            for (int n = PerCrowd - _live[c]; n > 0; n--) Join(c, _lx[c], _lz[c]);
        }
        for (int k = 0; k < _cx.Length; k++)
        {
            int owner = _owner[k];
            if (owner < 0 || !_alive[owner]) continue;
            _spawnTimer[k] -= dt;
            if (_spawnTimer[k] > 0f) continue;
            _spawnTimer[k] = 0.2f;
            Join(owner, _enterX[k], _enterZ[k]);
        }
    }
}
