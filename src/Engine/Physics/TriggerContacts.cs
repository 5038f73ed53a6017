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
        public int hears;     // the trigger phases the objects of the pair handle, a bit per phase
    }

    // Keys are sorted with the index of their pair rather than the pair itself: moving ints is cheaper
    // than moving references.
    private static ulong[] _prevKeys = new ulong[256];
    private static int[] _prevOrder = new int[256];
    private static Pair[] _prevPairs = new Pair[256];
    private static int _prevCount;
    private static ulong[] _curKeys = new ulong[256];
    private static ulong[] _spareKeys = new ulong[256];
    private static int[] _spareOrder = new int[256];
    private static int[] _curOrder = new int[256];
    private static Pair[] _curPairs = new Pair[256];
    private static int _curCount;

    internal static int ContactCount => _prevCount;

    internal static void Step()
    {
        Find();
        Dispatch();
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);
        (_prevPairs, _curPairs) = (_curPairs, _prevPairs);
        (_prevOrder, _curOrder) = (_curOrder, _prevOrder);
        _prevCount = _curCount;
        // Drop references held by the spare buffer so destroyed objects can be collected.
        Array.Clear(_curPairs, 0, _curCount);
        _curCount = 0;
    }

    // The sweep. Colliders no wider than half a grid cell are sorted by band (a strip of the ground
    // along x, at least as deep as two of them) and then by the low x of their bounds; two of them can
    // only touch within one band or in neighbouring bands. The wider ones are few and are tested
    // against everything. Bounds are copied next to each other in sorted order.
    private static ulong[] _sortKeys = new ulong[256];
    private static int[] _sorted = new int[256];
    private static Bounds6[] _sortedBounds = new Bounds6[256];
    private static bool[] _sortedTrigger = new bool[256];
    private static int[] _sortedBand = new int[256];
    // The layer bit of each sorted collider and the bits of the layers its layer ignores: the sweep drops
    // the pairs inside a crowd (most of the touching ones) without a call per pair.
    private static uint[] _sortedLayerBit = new uint[256];
    private static uint[] _sortedIgnores = new uint[256];
    private static int[] _sortedRunEnd = new int[256];
    private static Entry[] _entries = new Entry[256];
    private static int[] _wide = new int[16];

    // What the pair rules read, copied once per collider from the world's arrays rather than once per pair.
    private struct Entry
    {
        public int slot;
        public int serial;
        public int layer;
        public int body; // the body's instance id, 0 for none
        public int hears;
    }

    private struct Bounds6
    {
        public float minX, maxX, minY, maxY, minZ, maxZ;

        public Bounds6(in System.Numerics.Vector3 min, in System.Numerics.Vector3 max)
        {
            minX = min.X; maxX = max.X;
            minY = min.Y; maxY = max.Y;
            minZ = min.Z; maxZ = max.Z;
        }

        public readonly bool Touches(in Bounds6 o) =>
            minX <= o.maxX && maxX >= o.minX && minZ <= o.maxZ && maxZ >= o.minZ && minY <= o.maxY && maxY >= o.minY;
    }

    /// <summary>
    /// Every pair of colliders whose bounds touch, at least one of them a trigger, that passes the body
    /// and layer rules and whose shapes overlap; each pair is looked at once.
    /// </summary>
    private static void Find()
    {
        _curCount = 0;
        var items = PhysicsWorld.Items;
        int count = PhysicsWorld.Count;
        if (_sortKeys.Length < count)
        {
            int size = Math.Max(count, _sortKeys.Length * 2);
            _sortKeys = new ulong[size];
            _sorted = new int[size];
            _sortedBounds = new Bounds6[size];
            _sortedTrigger = new bool[size];
            _sortedBand = new int[size];
            _sortedLayerBit = new uint[size];
            _sortedIgnores = new uint[size];
            _sortedRunEnd = new int[size];
            _entries = new Entry[size];
        }

        // The world's copies of the bounds (kept by slot at each sync), so the sweep does not visit the colliders.
        var boxes = PhysicsWorld.Boxes;
        float limit = PhysicsWorld.CellSize * 0.5f;
        float maxHalfDepth = 0f, maxWidth = 0f;
        int n = 0, wide = 0;
        for (int i = 0; i < count; i++)
        {
            var min = boxes[i].min;
            var max = boxes[i].max;
            // Bounds holding NaN touch nothing.
            if (HasNaN(min) || HasNaN(max)) continue;
            float hx = (max.X - min.X) * 0.5f, hz = (max.Z - min.Z) * 0.5f;
            if (hx <= limit && hz <= limit && float.IsFinite(min.X + max.X) && float.IsFinite(min.Z + max.Z))
            {
                _sorted[n++] = i;
                if (hz > maxHalfDepth) maxHalfDepth = hz;
                if (hx * 2f > maxWidth) maxWidth = hx * 2f;
            }
            else
            {
                if (wide == _wide.Length) Array.Resize(ref _wide, wide * 2);
                _wide[wide++] = i;
            }
        }
        // The wide ones follow the sorted ones in the same arrays.
        for (int w = 0; w < wide; w++) _sorted[n + w] = _wide[w];

        // A little slack keeps rounding from splitting two colliders that just touch.
        float band = MathF.Max(maxHalfDepth * 2.02f, 1e-3f);
        maxWidth = maxWidth * 1.01f + 1e-4f;
        // Bands are counted from the lowest, so that a ground on both sides of zero does not give the sort
        // three more bytes to pass over.
        int minBand = int.MaxValue;
        for (int k = 0; k < n; k++)
        {
            ref var box = ref boxes[_sorted[k]];
            float b = MathF.Floor((box.min.Z + box.max.Z) * 0.5f / band);
            int bandIndex = (int)Math.Clamp(b, -1e9f, 1e9f);
            _sortedBand[k] = bandIndex;
            if (bandIndex < minBand) minBand = bandIndex;
            _sortKeys[k] = OrderedBits(box.min.X);
        }
        for (int k = 0; k < n; k++) _sortKeys[k] |= (ulong)(uint)(_sortedBand[k] - minBand) << 32;
        RadixSort.Sort(_sortKeys, _sorted, n, ref _spareKeys, ref _spareOrder);

        var bounds = _sortedBounds;
        var trigger = _sortedTrigger;
        var bands = _sortedBand;
        var layerBits = _sortedLayerBit;
        var ignores = _sortedIgnores;
        var entries = _entries;
        int all = n + wide;
        var facts = PhysicsWorld.Facts;
        for (int k = 0; k < all; k++)
        {
            // In ground order the slots jump about: ask for the facts of the ones a few places on.
            if (k + 8 < all)
            {
                int soon = _sorted[k + 8];
                Prefetch.Field(ref boxes[soon]);
                Prefetch.Field(ref facts[soon]);
            }
            int slot = _sorted[k];
            ref var box = ref boxes[slot];
            ref var f = ref facts[slot];
            bounds[k] = new Bounds6(box.min, box.max);
            trigger[k] = f.trigger;
            if (k < n) bands[k] = (int)((uint)(_sortKeys[k] >> 32) + (uint)minBand);
            // A layer outside 0 to 31 ignores nothing and is ignored by nothing.
            bool inRange = (uint)f.layer < 32;
            layerBits[k] = inRange ? 1u << f.layer : 0u;
            ignores[k] = inRange ? Physics.IgnoredLayers(f.layer) : 0u;
            entries[k] = new Entry { slot = slot, body = f.body, serial = f.serial, layer = f.layer, hears = f.hears };
        }

        // Where each run of one layer ends in ground order: inside a crowd a strip of the ground holds long runs
        // of followers that ignore each other, which the sweep steps over at once.
        var runEnd = _sortedRunEnd;
        if (n > 0) runEnd[n - 1] = n;
        for (int k = n - 2; k >= 0; k--) runEnd[k] = layerBits[k + 1] == layerBits[k] ? runEnd[k + 1] : k + 1;

        int bandEnd = 0, nextEnd = 0, next = 0;
        for (int a = 0; a < n; a++)
        {
            int bandOf = bands[a];
            if (a == bandEnd)
            {
                while (bandEnd < n && bands[bandEnd] == bandOf) bandEnd++;
                next = nextEnd = bandEnd;
                if (bandEnd < n && bands[bandEnd] == bandOf + 1)
                    while (nextEnd < n && bands[nextEnd] == bandOf + 1) nextEnd++;
            }
            ref var ba = ref bounds[a];
            bool aTrigger = trigger[a];
            uint aIgnores = ignores[a];
            for (int b = a + 1; b < bandEnd;)
            {
                ref var bb = ref bounds[b];
                if (bb.minX > ba.maxX) break;
                if ((aIgnores & layerBits[b]) != 0)
                {
                    // The rest of a run of one layer is ignored as well.
                    b = runEnd[b];
                    continue;
                }
                if ((aTrigger || trigger[b]) && ba.Touches(bb)) Consider(a, b);
                b++;
            }
            // In the next band, anything starting further left than the widest collider cannot reach this one.
            float from = ba.minX - maxWidth - MathF.Abs(ba.minX) * 1e-5f;
            while (next < nextEnd && bounds[next].minX < from) next++;
            for (int b = next; b < nextEnd;)
            {
                ref var bb = ref bounds[b];
                if (bb.minX > ba.maxX) break;
                if ((aIgnores & layerBits[b]) != 0)
                {
                    b = runEnd[b];
                    continue;
                }
                if ((aTrigger || trigger[b]) && ba.Touches(bb)) Consider(a, b);
                b++;
            }
        }

        for (int x = n; x < all; x++)
        {
            ref var bx = ref bounds[x];
            bool xTrigger = trigger[x];
            for (int k = x + 1; k < all; k++)
                if ((xTrigger || trigger[k]) && bx.Touches(bounds[k])) Consider(x, k);
            SweepWide(x, n, band, maxHalfDepth, maxWidth);
        }

        TestCandidates();
        SortPairs();
    }

    /// <summary>
    /// The small colliders a wide one (<paramref name="x"/>, a castle say) touches. Only the bands its
    /// depth reaches are looked at, and in each only the stretch its width reaches: a crowd of thousands
    /// around a few dozen castles is not tested pair by pair.
    /// </summary>
    private static void SweepWide(int x, int n, float band, float maxHalfDepth, float maxWidth)
    {
        var bounds = _sortedBounds;
        var trigger = _sortedTrigger;
        var bands = _sortedBand;
        ref var bx = ref bounds[x];
        bool xTrigger = trigger[x];
        float lo = (bx.minZ - maxHalfDepth) / band, hi = (bx.maxZ + maxHalfDepth) / band;
        // Beyond the bands' range (or more bands than colliders), a plain scan is both right and cheaper.
        if (!(lo > -1e9f && hi < 1e9f) || hi - lo > n)
        {
            for (int k = 0; k < n; k++)
                if ((xTrigger || trigger[k]) && bx.Touches(bounds[k])) Consider(x, k);
            return;
        }
        // One band of slack each way covers rounding of the band a collider was put in.
        int first = (int)MathF.Floor(lo) - 1, last = (int)MathF.Floor(hi) + 1;
        float from = bx.minX - maxWidth - MathF.Abs(bx.minX) * 1e-5f;
        int start = FirstOfBand(bands, 0, n, first);
        while (start < n && bands[start] <= last)
        {
            int bandOf = bands[start];
            int end = FirstOfBand(bands, start, n, bandOf + 1);
            int lowK = start, highK = end;
            while (lowK < highK)
            {
                int mid = (lowK + highK) >>> 1;
                if (bounds[mid].minX < from) lowK = mid + 1;
                else highK = mid;
            }
            for (int k = lowK; k < end && bounds[k].minX <= bx.maxX; k++)
                if ((xTrigger || trigger[k]) && bx.Touches(bounds[k])) Consider(x, k);
            start = end;
        }
    }

    // The first index in [from, to) whose band is at least <paramref name="band"/> (the bands are sorted).
    private static int FirstOfBand(int[] bands, int from, int to, int band)
    {
        while (from < to)
        {
            int mid = (from + to) >>> 1;
            if (bands[mid] < band) from = mid + 1;
            else to = mid;
        }
        return from;
    }

    private static void SortPairs()
    {
        var order = _curOrder;
        for (int k = 0; k < _curCount; k++) order[k] = k;
        if (_curCount > 1) RadixSort.Sort(_curKeys, order, _curCount, ref _spareKeys, ref _spareOrder);
    }

    private static bool HasNaN(System.Numerics.Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    // Unsigned bits that sort as the float does.
    private static uint OrderedBits(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        return (uint)(bits >= 0 ? bits ^ int.MinValue : ~bits);
    }

    // The trigger comes first (of two triggers, the one registered first), as the shape test expects.
    private static void Consider(int x, int y)
    {
        var trigger = _sortedTrigger;
        ref var ex = ref _entries[x];
        ref var ey = ref _entries[y];
        bool xFirst = trigger[x] && (!trigger[y] || ex.serial < ey.serial);
        ref var t = ref xFirst ? ref ex : ref ey;
        ref var c = ref xFirst ? ref ey : ref ex;
        if (t.body == 0 && c.body == 0) return;
        if (t.body != 0 && t.body == c.body) return;
        if (Physics.IgnoresLayers(t.layer, c.layer)) return;
        if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, _candidateCount * 2);
        _candidates[_candidateCount++] = new Candidate { trigger = t.slot, other = c.slot, triggerSerial = t.serial, otherSerial = c.serial, hears = t.hears | c.hears };
    }

    // A pair that passed the rules, waiting for its shape test (the trigger's slot first).
    private struct Candidate
    {
        public int trigger, other;
        public int triggerSerial, otherSerial;
        public int hears;
    }

    private static Candidate[] _candidates = new Candidate[256];
    private static int _candidateCount;

    // The shape tests of the sweep's pairs in one pass: the shapes and colliders lie by slot, all over their
    // arrays, and a pass can ask for those of the pairs a few places on while it tests this one.
    private static void TestCandidates()
    {
        var candidates = _candidates;
        int count = _candidateCount;
        var segments = PhysicsWorld.Segments;
        var items = PhysicsWorld.Items;
        for (int i = 0; i < count; i++)
        {
            if (i + LookAhead < count)
            {
                ref var soon = ref candidates[i + LookAhead];
                Prefetch.Field(ref segments[soon.trigger]);
                Prefetch.Field(ref segments[soon.other]);
                Prefetch.Field(ref items[soon.trigger]);
                Prefetch.Field(ref items[soon.other]);
            }
            ref var k = ref candidates[i];
            if (!Overlap(k.trigger, k.other)) continue;
            if (k.triggerSerial < k.otherSerial) AddPair(items[k.trigger]!, k.triggerSerial, items[k.other]!, k.otherSerial, k.hears);
            else AddPair(items[k.other]!, k.otherSerial, items[k.trigger]!, k.triggerSerial, k.hears);
        }
        _candidateCount = 0;
    }

    private const int LookAhead = 8;

    // The shape test of the pair (the trigger's slot first), from the world's copies for spheres and capsules.
    private static bool Overlap(int x, int y)
    {
        var segments = PhysicsWorld.Segments;
        ref var a = ref segments[x];
        ref var b = ref segments[y];
        if (a.box || b.box) return ShapeMath.Overlap(PhysicsWorld.Shapes[x], PhysicsWorld.Shapes[y]);
        var rr = a.radius + b.radius;
        return ShapeMath.SegmentSegmentDistanceSq(a.a, a.b, b.a, b.b) <= rr * rr;
    }

    // x has the lower serial.
    private static void AddPair(Collider x, int xSerial, Collider y, int ySerial, int hears)
    {
        if (_curCount == _curKeys.Length)
        {
            Array.Resize(ref _curKeys, _curCount * 2);
            Array.Resize(ref _curPairs, _curCount * 2);
            Array.Resize(ref _prevKeys, _curCount * 2);
            Array.Resize(ref _prevPairs, _curCount * 2);
            Array.Resize(ref _curOrder, _curCount * 2);
            Array.Resize(ref _prevOrder, _curCount * 2);
        }
        _curKeys[_curCount] = ((ulong)(uint)xSerial << 32) | (uint)ySerial;
        _curPairs[_curCount++] = new Pair { a = x, b = y, hears = hears };
    }

    private const int StayBit = 1 << (int)TriggerPhase.Stay;

    /// <summary>
    /// Raises exit for pairs gone, enter for new ones and stay for the rest. Which objects handle stay is
    /// taken down at the start of the step: a behaviour added by a callback hears stay from the next step.
    /// </summary>
    private static void Dispatch()
    {
        int i = 0, j = 0;
        // Callbacks may switch colliders off or destroy objects; the buffers are not touched until the step ends.
        while (i < _prevCount || j < _curCount)
        {
            if (j >= _curCount || (i < _prevCount && _prevKeys[i] < _curKeys[j]))
            {
                Send(_prevPairs[_prevOrder[i]], TriggerPhase.Exit);
                i++;
            }
            else if (i >= _prevCount || _curKeys[j] < _prevKeys[i])
            {
                SendIfLive(_curPairs[_curOrder[j]], _curKeys[j], TriggerPhase.Enter);
                j++;
            }
            else
            {
                // Most touching pairs persist, and most objects (crowd followers) have no Stay handler.
                ref readonly var pair = ref _curPairs[_curOrder[j]];
                if ((pair.hears & StayBit) != 0) SendIfLive(pair, _curKeys[j], TriggerPhase.Stay);
                i++;
                j++;
            }
        }
    }

    private static void SendIfLive(in Pair p, ulong key, TriggerPhase phase)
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
        _candidateCount = 0;
    }
}
