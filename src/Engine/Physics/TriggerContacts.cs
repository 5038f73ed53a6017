namespace Hordekeep.Engine;

/// <summary>
/// Trigger pairs found in each fixed step, compared with the previous step's to raise enter, stay
/// and exit. A pair is keyed by the registration serials of its two colliders, so a collider that
/// was switched off (or destroyed, or deactivated) between steps leaves its pairs, which exit, and
/// comes back with new ones, which enter.
/// </summary>
internal static class TriggerContacts
{
    private struct Pair
    {
        public Collider a, b; // a has the lower serial
    }

    private static long[] _prevKeys = new long[256];
    private static Pair[] _prevPairs = new Pair[256];
    private static int _prevCount;
    private static long[] _curKeys = new long[256];
    private static Pair[] _curPairs = new Pair[256];
    private static int _curCount;

    internal static int ContactCount => _prevCount;

    internal static void Step()
    {
        Find();
        Dispatch();
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);
        (_prevPairs, _curPairs) = (_curPairs, _prevPairs);
        _prevCount = _curCount;
        // Drop references held by the spare buffer so destroyed objects can be collected.
        Array.Clear(_curPairs, 0, _curCount);
        _curCount = 0;
    }

    private static void Find()
    {
        _curCount = 0;
        var items = PhysicsWorld.Items;
        int count = PhysicsWorld.Count;
        for (int i = 0; i < count; i++)
        {
            var t = items[i]!;
            if (!t.isTrigger) continue;
            var tBody = t.attachedRigidbody;
            int n = PhysicsWorld.Gather(t.shape.min, t.shape.max);
            var cand = PhysicsWorld.Candidates;
            for (int k = 0; k < n; k++)
            {
                var c = items[cand[k]]!;
                if (ReferenceEquals(c, t)) continue;
                if (c.isTrigger && c.serial < t.serial) continue; // the pair is found from c's side
                var cBody = c.attachedRigidbody;
                if (tBody is null && cBody is null) continue;
                if (tBody is not null && ReferenceEquals(tBody, cBody)) continue;
                if (Physics.IgnoresLayers(t.gameObject.layer, c.gameObject.layer)) continue;
                if (!ShapeMath.Overlap(t.shape, c.shape)) continue;
                AddPair(t, c);
            }
        }
        if (_curCount > 1) _curKeys.AsSpan(0, _curCount).Sort(_curPairs.AsSpan(0, _curCount));
    }

    private static void AddPair(Collider x, Collider y)
    {
        if (_curCount == _curKeys.Length)
        {
            Array.Resize(ref _curKeys, _curCount * 2);
            Array.Resize(ref _curPairs, _curCount * 2);
            Array.Resize(ref _prevKeys, _curCount * 2);
            Array.Resize(ref _prevPairs, _curCount * 2);
        }
        if (x.serial > y.serial) (x, y) = (y, x);
        _curKeys[_curCount] = ((long)x.serial << 32) | (uint)y.serial;
        _curPairs[_curCount++] = new Pair { a = x, b = y };
    }

    private static void Dispatch()
    {
        int i = 0, j = 0;
        // Callbacks may switch colliders off or destroy objects; the buffers are not touched until the step ends.
        while (i < _prevCount || j < _curCount)
        {
            if (j >= _curCount || (i < _prevCount && _prevKeys[i] < _curKeys[j]))
            {
                Send(_prevPairs[i], TriggerPhase.Exit);
                i++;
            }
            else if (i >= _prevCount || _curKeys[j] < _prevKeys[i])
            {
                SendIfLive(_curPairs[j], _curKeys[j], TriggerPhase.Enter);
                j++;
            }
            else
            {
                SendIfLive(_curPairs[j], _curKeys[j], TriggerPhase.Stay);
                i++;
                j++;
            }
        }
    }

    private static void SendIfLive(in Pair p, long key, TriggerPhase phase)
    {
        // A collider switched off by an earlier callback in this step gets its exit in the next step.
        if (p.a.slot < 0 || p.b.slot < 0 || p.a.serial != (int)(key >> 32) || p.b.serial != (int)(uint)key) return;
        Send(p, phase);
    }

    private static void Send(in Pair p, TriggerPhase phase)
    {
        var ga = p.a.gameObject;
        var gb = p.b.gameObject;
        TriggerDispatch.Send(ga, phase, p.b);
        var ba = p.a.attachedRigidbody;
        if (ba is not null && !ReferenceEquals(ba.gameObject, ga)) TriggerDispatch.Send(ba.gameObject, phase, p.b);
        TriggerDispatch.Send(gb, phase, p.a);
        var bb = p.b.attachedRigidbody;
        if (bb is not null && !ReferenceEquals(bb.gameObject, gb)) TriggerDispatch.Send(bb.gameObject, phase, p.a);
    }

    internal static void Reset()
    {
        Array.Clear(_prevPairs);
        Array.Clear(_curPairs);
        _prevCount = _curCount = 0;
    }
}
