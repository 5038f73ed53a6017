using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hordekeep.Engine;

/// <summary>
/// The registered colliders and bodies, and a uniform grid over the ground plane (x, z).
/// Each collider sits in the bucket of the cell that holds the centre of its bounds; buckets are
/// intrusive linked lists in arrays, so moving a collider between cells relinks it in place and a
/// steady state allocates nothing. Colliders wider than half a cell go to a separate list that every
/// query scans. The grid is synced in every fixed step and lazily before the first query of each
/// frame phase, so objects moved between steps are found where they are; a sync works out again only
/// the shapes whose transforms changed since: a transform that carries registered colliders (its own or
/// below it) marks their slots when it changes, and the sync refreshes the marked slots in slot order.
/// </summary>
internal static class PhysicsWorld
{
    private const int LargeBucket = -2;
    private const int NoBucket = -1;

    internal static Collider?[] Items = new Collider?[256];
    internal static int Count;
    private static int[] _bucketOf = new int[256];
    private static int[] _next = new int[256];
    private static int[] _prev = new int[256];
    private static int[] _cellX = new int[256];
    private static int[] _cellZ = new int[256];
    // Bounds by slot, next to each other in memory, so walking a bucket does not chase collider objects.
    private static SlotBox[] _boxes = new SlotBox[256];
    // What the trigger rules and queries read, by slot, gathered in each sync (see Describe) so the contact
    // sweep reads one array rather than collider, object and body one after another.
    internal static SlotFacts[] Facts = new SlotFacts[256];
    internal static Rigidbody?[] Body = new Rigidbody?[256];

    internal struct SlotBox
    {
        public Vector3 min, max;
    }

    // One entry per slot, so the sweep's visit to a collider in ground order is one load, not one per fact.
    internal struct SlotFacts
    {
        public int serial;
        public int layer;
        public int body;   // the body's instance id, 0 for none
        public byte hears; // the trigger phases the objects handle, a bit per phase
        public bool trigger;
    }
    // The segment form of each sphere and capsule (boxes are flagged), for the pair tests of the sweep.
    internal static Segment[] Segments = new Segment[256];

    internal struct Segment
    {
        public Vector3 a, b;
        public float radius;
        public bool box;
    }

    // The transform of each slot, and the next slot on the same transform (-1 ends; the transform holds
    // the first): what a change of the transform marks.
    private static Transform?[] _transforms = new Transform?[256];
    private static int[] _sameTransform = new int[256];
    // The slots marked since the last sync, a bit each, and the transforms with colliders below them that
    // changed (their colliders are marked at the sync, by walking down to them).
    private static ulong[] _marked = new ulong[4];
    private static bool _anyMarked;
    private static readonly List<Transform> MovedParents = new(64);
    // The marked slots in slot order, taken from the bits for the refresh loop (which loads ahead).
    private static int[] _refresh = new int[256];

    // The half-width each slot counts in the widest extent of the grid's cells (-1: in no cell), and how
    // many slots have the widest: the widest is worked out again only when its last holder shrank or left.
    private static float[] _extent = NewExtents(256);
    private static int _widestCount;
    private static bool _widestStale;
    // The world shape of each registered collider (what Collider.Shape refers to while registered), and for
    // spheres their centre and radius: a sync works out a moved sphere from its transform and these,
    // without visiting the collider (in a crowd, another object scattered over the heap). Centres and radii
    // are read again at registration and whenever a size or centre changed (a full sync).
    internal static WorldShape[] Shapes = new WorldShape[256];
    private static bool[] _sphere = new bool[256];
    private static Vector3[] _sphereCenter = new Vector3[256];
    private static float[] _sphereRadius = new float[256];
    // Changes whenever something Describe reads may have changed: a trigger flag, a layer, the components
    // of an object, a body (see BodiesChanged).
    private static int _rulesVersion;
    private static int _describedVersion = -1;

    internal static void RulesChanged() => _rulesVersion++;

    /// <summary>Whether the trigger flags and layers by slot are current (nothing they come from changed since the last sync).</summary>
    internal static bool Described => _describedVersion == _rulesVersion;

    internal static SlotBox[] Boxes => _boxes;
    private static int[] _heads = NewHeads(256);
    private static int _bucketMask = 255;
    private static int _largeHead = -1;

    private static float _cellSize = 1f;
    private static float _gridMaxExtent;
    private static int _nextSerial;

    internal static Rigidbody?[] Bodies = new Rigidbody?[64];
    // By body slot: whether the body rests (see Rigidbody.Resting), kept by the body's setters.
    internal static bool[] BodyResting = new bool[64];
    internal static int BodyCount;
    // Changes when a body is added or destroyed anywhere or an object changes parent: what a collider's
    // cached body depends on. Switching bodies on and off leaves it (and every cache) alone.
    internal static int BodyVersion;

    private static bool _dirty = true;
    private static int _syncFrame = -1;
    private static float _syncFixedTime = -1;
    private static bool _syncInFixed;

    internal static int[] Candidates = new int[256];

    private const int PrefetchAhead = 24;

    internal static float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "cell size must be positive");
            _cellSize = value;
            for (int i = 0; i < Count; i++) Unlink(i);
            _dirty = true;
        }
    }

    private static int[] NewHeads(int n)
    {
        var h = new int[n];
        Array.Fill(h, -1);
        return h;
    }

    private static float[] NewExtents(int n)
    {
        var e = new float[n];
        Array.Fill(e, -1f);
        return e;
    }

    internal static void MarkDirty() => _dirty = true;

    // ---- registration -----------------------------------------------------------------------------

    internal static void Register(Collider c)
    {
        if (c.slot >= 0) return;
        if (Count == Items.Length) Grow();
        int s = Count++;
        Items[s] = c;
        c.slot = s;
        c.serial = ++_nextSerial;
        _bucketOf[s] = NoBucket;
        var t = c.transform;
        _sameTransform[s] = t.physicsSlot;
        t.physicsSlot = s;
        for (var p = t.parent; p is not null; p = p.parent) p.physicsBelow++;
        ReadSize(s, c);
        c.RefreshShape(t);
        Place(s, t);
        Describe(s);
        if (Count > _heads.Length) RebuildHeads(_heads.Length * 2);
    }

    private static void ReadSize(int s, Collider c)
    {
        if (c is SphereCollider sphere)
        {
            _sphere[s] = true;
            _sphereCenter[s] = sphere.center;
            _sphereRadius[s] = sphere.radius;
        }
        else
        {
            _sphere[s] = false;
        }
    }

    /// <summary>Takes down slot <paramref name="s"/>'s trigger flag, layer, body and the trigger phases its objects handle.</summary>
    private static void Describe(int s)
    {
        var c = Items[s]!;
        var go = c.gameObject;
        var body = c.attachedRigidbody;
        int hears = go.TriggerPhases;
        if (body is not null && !ReferenceEquals(body.gameObject, go)) hears |= body.gameObject.TriggerPhases;
        Facts[s] = new SlotFacts { trigger = c.isTrigger, serial = c.serial, layer = go.layer, body = body?.instanceId ?? 0, hears = (byte)hears };
        Body[s] = body;
    }

    internal static void Unregister(Collider c)
    {
        int s = c.slot;
        if (s < 0) return;
        // The collider keeps its last shape while it is out of the world.
        c.KeepShape(Shapes[s]);
        Unlink(s);
        CountExtent(s, -1f);
        var t = _transforms[s]!;
        Unchain(t, s, _sameTransform[s]);
        for (var p = t.parent; p is not null; p = p.parent) p.physicsBelow--;
        int last = --Count;
        bool lastMarked = IsMarked(last);
        Unmark(s);
        if (s != last)
        {
            var moved = Items[last]!;
            bool wasPlaced = _bucketOf[last] != NoBucket;
            Unlink(last);
            Items[s] = moved;
            moved.slot = s;
            _bucketOf[s] = NoBucket;
            Shapes[s] = Shapes[last];
            _sphere[s] = _sphere[last];
            _sphereCenter[s] = _sphereCenter[last];
            _sphereRadius[s] = _sphereRadius[last];
            _extent[s] = _extent[last];
            _extent[last] = -1f;
            var movedTransform = _transforms[last]!;
            Unchain(movedTransform, last, s);
            _sameTransform[s] = _sameTransform[last];
            if (wasPlaced) Place(s, movedTransform);
            Facts[s] = Facts[last];
            Body[s] = Body[last];
            Segments[s] = Segments[last];
            _transforms[s] = movedTransform;
            if (lastMarked) Mark(s);
            Unmark(last);
        }
        Items[last] = null;
        Body[last] = null;
        _transforms[last] = null;
        c.slot = -1;
    }

    internal static void RegisterBody(Rigidbody b)
    {
        if (b.slot >= 0) return;
        if (BodyCount == Bodies.Length)
        {
            Array.Resize(ref Bodies, Bodies.Length * 2);
            Array.Resize(ref BodyResting, Bodies.Length);
        }
        Bodies[BodyCount] = b;
        BodyResting[BodyCount] = b.Resting;
        b.slot = BodyCount++;
    }

    internal static void BodiesChanged()
    {
        BodyVersion++;
        _rulesVersion++;
    }

    internal static void UnregisterBody(Rigidbody b)
    {
        int s = b.slot;
        if (s < 0) return;
        int last = --BodyCount;
        if (s != last)
        {
            Bodies[s] = Bodies[last];
            BodyResting[s] = BodyResting[last];
            Bodies[s]!.slot = s;
        }
        Bodies[last] = null;
        b.slot = -1;
    }

    // ---- marks: what moved since the last sync -------------------------------------------------------

    /// <summary>
    /// Called by a transform that carries registered colliders when it changes: its own colliders' slots
    /// are marked now, and a transform with colliders below it is kept so the sync marks those.
    /// </summary>
    internal static void Moved(Transform t)
    {
        _anyMarked = true;
        for (int s = t.physicsSlot; s >= 0; s = _sameTransform[s]) Mark(s);
        if (t.physicsBelow != 0 && !t.physicsQueued)
        {
            t.physicsQueued = true;
            MovedParents.Add(t);
        }
    }

    /// <summary>How many registered colliders sit on <paramref name="t"/> itself.</summary>
    internal static int CollidersOn(Transform t)
    {
        int n = 0;
        for (int s = t.physicsSlot; s >= 0; s = _sameTransform[s]) n++;
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Mark(int s) => _marked[s >> 6] |= 1UL << s;

    private static void Unmark(int s) => _marked[s >> 6] &= ~(1UL << s);

    private static bool IsMarked(int s) => (_marked[s >> 6] & (1UL << s)) != 0;

    /// <summary>In the chain of slots on <paramref name="t"/>, puts <paramref name="replacement"/> where <paramref name="s"/> was (-1 for the next: takes it out).</summary>
    private static void Unchain(Transform t, int s, int replacement)
    {
        if (replacement < 0) replacement = _sameTransform[s];
        if (t.physicsSlot == s)
        {
            t.physicsSlot = replacement;
            return;
        }
        for (int k = t.physicsSlot; k >= 0; k = _sameTransform[k])
            if (_sameTransform[k] == s)
            {
                _sameTransform[k] = replacement;
                return;
            }
    }

    /// <summary>Marks the colliders on every transform below <paramref name="t"/>.</summary>
    private static void MarkBelow(Transform t)
    {
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            for (int s = k.physicsSlot; s >= 0; s = _sameTransform[s]) Mark(s);
            if (k.physicsBelow != 0) MarkBelow(k);
        }
    }

    private static void Grow()
    {
        int n = Items.Length * 2;
        Array.Resize(ref Items, n);
        Array.Resize(ref _bucketOf, n);
        Array.Resize(ref _next, n);
        Array.Resize(ref _prev, n);
        Array.Resize(ref _cellX, n);
        Array.Resize(ref _cellZ, n);
        Array.Resize(ref _boxes, n);
        Array.Resize(ref Facts, n);
        Array.Resize(ref Body, n);
        Array.Resize(ref Segments, n);
        Array.Resize(ref _transforms, n);
        Array.Resize(ref _sameTransform, n);
        Array.Resize(ref _marked, n / 64);
        Array.Resize(ref _refresh, n);
        int had = _extent.Length;
        Array.Resize(ref _extent, n);
        Array.Fill(_extent, -1f, had, n - had);
        Array.Resize(ref Shapes, n);
        Array.Resize(ref _sphere, n);
        Array.Resize(ref _sphereCenter, n);
        Array.Resize(ref _sphereRadius, n);
    }

    private static void RebuildHeads(int n)
    {
        _heads = NewHeads(n);
        _bucketMask = n - 1;
        _largeHead = -1;
        for (int i = 0; i < Count; i++) _bucketOf[i] = NoBucket;
        for (int i = 0; i < Count; i++) Place(i, _transforms[i]!);
    }

    // ---- the grid ---------------------------------------------------------------------------------

    private static int Hash(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & _bucketMask;

    // Cells are counted within ±2^30, so a walk from one cell to the next (x0..x1) can always step past its
    // last cell: a runaway position (a huge speed, an infinite or NaN coordinate) saturated the cell to
    // int.MaxValue, where "cx <= x1" held for ever. Every position a level reaches lies far inside.
    private const int CellLimit = 1 << 30;

    private static int CellOf(float v)
    {
        float c = MathF.Floor(v / _cellSize);
        if (c >= CellLimit) return CellLimit;
        return c > -CellLimit ? (int)c : -CellLimit; // NaN too
    }

    /// <summary>Puts slot <paramref name="s"/> where its current shape belongs, relinking only when that changed.</summary>
    private static void Place(int s, Transform t)
    {
        ref var sh = ref Shapes[s];
        if (!ReferenceEquals(_transforms[s], t)) _transforms[s] = t;
        _boxes[s] = new SlotBox { min = sh.min, max = sh.max };
        Segments[s] = new Segment { a = sh.segA, b = sh.segB, radius = sh.radius, box = sh.kind == ShapeKind.Box };
        float ex = (sh.max.X - sh.min.X) * 0.5f, ez = (sh.max.Z - sh.min.Z) * 0.5f;
        float ext = MathF.Max(ex, ez);
        if (ext > _cellSize * 0.5f || float.IsNaN(ext))
        {
            CountExtent(s, -1f);
            if (_bucketOf[s] == LargeBucket) return;
            Unlink(s);
            Link(s, LargeBucket);
            return;
        }
        CountExtent(s, ext);
        int cx = CellOf((sh.min.X + sh.max.X) * 0.5f), cz = CellOf((sh.min.Z + sh.max.Z) * 0.5f);
        if (_bucketOf[s] >= 0 && _cellX[s] == cx && _cellZ[s] == cz) return;
        Unlink(s);
        _cellX[s] = cx;
        _cellZ[s] = cz;
        Link(s, Hash(cx, cz));
    }

    /// <summary>
    /// Sets the half-width slot <paramref name="s"/> counts in the widest extent of the grid's cells (-1:
    /// none). The widest only grows here; when its last holder shrank or left it is worked out again at the
    /// next sync, so between syncs it may still count colliders gone since, and after one it is exact.
    /// </summary>
    private static void CountExtent(int s, float ext)
    {
        float old = _extent[s];
        if (old == ext) return;
        _extent[s] = ext;
        if (old >= 0 && old == _gridMaxExtent && --_widestCount == 0) _widestStale = true;
        if (ext < 0) return;
        if (ext > _gridMaxExtent)
        {
            _gridMaxExtent = ext;
            _widestCount = 1;
            _widestStale = false;
        }
        else if (ext == _gridMaxExtent)
        {
            _widestCount++;
            _widestStale = false;
        }
    }

    private static void RecountWidest()
    {
        float widest = 0;
        int holders = 0;
        var extents = _extent;
        for (int i = 0; i < Count; i++)
        {
            float e = extents[i];
            if (e > widest)
            {
                widest = e;
                holders = 1;
            }
            else if (e == widest && e >= 0) holders++;
        }
        _gridMaxExtent = widest;
        _widestCount = holders;
        _widestStale = false;
    }

    private static void Link(int s, int bucket)
    {
        ref int head = ref bucket == LargeBucket ? ref _largeHead : ref _heads[bucket];
        _bucketOf[s] = bucket;
        _prev[s] = -1;
        _next[s] = head;
        if (head >= 0) _prev[head] = s;
        head = s;
    }

    private static void Unlink(int s)
    {
        int bucket = _bucketOf[s];
        if (bucket == NoBucket) return;
        int p = _prev[s], n = _next[s];
        if (p >= 0) _next[p] = n;
        else if (bucket == LargeBucket) _largeHead = n;
        else _heads[bucket] = n;
        if (n >= 0) _prev[n] = p;
        _bucketOf[s] = NoBucket;
    }

    /// <summary>
    /// Refreshes the shapes whose transforms (or parents) changed since the last sync, in slot order, and
    /// moves them to their cells (every shape after a size or centre changed).
    /// </summary>
    internal static void Sync()
    {
        var transforms = _transforms;
        int count = Count;
        if (_dirty)
        {
            _gridMaxExtent = 0;
            _widestCount = 0;
            Array.Fill(_extent, -1f, 0, count);
            var items = Items;
            for (int i = 0; i < count; i++)
            {
                var c = items[i]!;
                var t = transforms[i]!;
                ReadSize(i, c);
                c.RefreshShape(t);
                Place(i, t);
            }
            ClearMarks();
        }
        else if (_anyMarked)
        {
            RefreshMarked(TakeMarked(count));
        }
        if (_widestStale) RecountWidest();
        if (_describedVersion != _rulesVersion)
        {
            for (int i = 0; i < Count; i++) Describe(i);
            _describedVersion = _rulesVersion;
        }
        _dirty = false;
        _syncFrame = Time.frameCount;
        _syncFixedTime = Time.fixedTime;
        _syncInFixed = Time.inFixedTimeStep;
    }

    /// <summary>The marked slots below <paramref name="count"/> into <see cref="_refresh"/> in slot order, marks cleared; returns how many.</summary>
    private static int TakeMarked(int count)
    {
        for (int i = 0; i < MovedParents.Count; i++)
        {
            var t = MovedParents[i];
            t.physicsQueued = false;
            MarkBelow(t);
        }
        MovedParents.Clear();
        _anyMarked = false;
        var marked = _marked;
        var refresh = _refresh;
        int n = 0;
        int words = (count + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            ulong bits = marked[w];
            if (bits == 0) continue;
            marked[w] = 0;
            int at = w << 6;
            while (bits != 0)
            {
                refresh[n++] = at + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }
        return n;
    }

    private static void RefreshMarked(int n)
    {
        var refresh = _refresh;
        var transforms = _transforms;
        var spheres = _sphere;
        var shapes = Shapes;
        for (int k = 0; k < n; k++)
        {
            // A crowd's transforms lie all over the heap: ask for the ones a few slots on.
            if (k + PrefetchAhead < n) Prefetch.Bytes(transforms[refresh[k + PrefetchAhead]], Transform.HotBytes, Transform.HotStart);
            int i = refresh[k];
            var t = transforms[i]!;
            // A moved sphere, as SphereCollider works it out, from the sizes kept here.
            if (spheres[i]) shapes[i] = SphereCollider.WorldShapeOf(t, _sphereCenter[i], _sphereRadius[i]);
            else Items[i]!.RefreshShape(t);
            Place(i, t);
        }
    }

    private static void ClearMarks()
    {
        for (int i = 0; i < MovedParents.Count; i++) MovedParents[i].physicsQueued = false;
        MovedParents.Clear();
        Array.Clear(_marked);
        _anyMarked = false;
    }

    /// <summary>Syncs when transforms may have moved since the last sync (a new frame phase or a changed shape).</summary>
    internal static void EnsureSynced()
    {
        if (Physics.autoSyncTransforms || _dirty || _syncFrame != Time.frameCount || _syncFixedTime != Time.fixedTime || _syncInFixed != Time.inFixedTimeStep)
            Sync();
    }

    /// <summary>
    /// Slots whose bounds may overlap the box (min, max), into <see cref="Candidates"/>; returns the count.
    /// Every collider's bounds are tested, so the result holds no false positive at the bounds level.
    /// </summary>
    internal static int Gather(Vector3 min, Vector3 max)
    {
        int n = 0;
        float pad = _gridMaxExtent;
        int x0 = CellOf(min.X - pad), x1 = CellOf(max.X + pad);
        int z0 = CellOf(min.Z - pad), z1 = CellOf(max.Z + pad);
        long w = (long)x1 - x0 + 1, d = (long)z1 - z0 + 1;
        if (w > Count || d > Count || w * d > Count || w * d > _heads.Length)
        {
            for (int i = 0; i < Count; i++)
                if (Overlaps(i, min, max)) Add(ref n, i);
            return n;
        }
        for (int s = _largeHead; s >= 0; s = _next[s])
            if (Overlaps(s, min, max)) Add(ref n, s);
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
                for (int s = _heads[Hash(cx, cz)]; s >= 0; s = _next[s])
                    if (_cellX[s] == cx && _cellZ[s] == cz && Overlaps(s, min, max)) Add(ref n, s);
        return n;
    }

    private static bool Overlaps(int s, Vector3 min, Vector3 max)
    {
        ref var box = ref _boxes[s];
        var a = box.min;
        var b = box.max;
        return a.X <= max.X && b.X >= min.X && a.Z <= max.Z && b.Z >= min.Z && a.Y <= max.Y && b.Y >= min.Y;
    }

    private static void Add(ref int n, int slot)
    {
        if (n == Candidates.Length) Array.Resize(ref Candidates, n * 2);
        Candidates[n++] = slot;
    }

    internal static void StepBodies(float dt)
    {
        // Body steps may run user-visible setters only; the list does not change meanwhile. A resting
        // body's step does nothing, so a resting crowd is skipped by its flags alone.
        var resting = BodyResting;
        for (int i = 0; i < BodyCount; i++)
            if (!resting[i]) Bodies[i]!.Step(dt);
    }

    /// <summary>
    /// Keeps dynamic bodies out of solid colliders: each non-trigger sphere or capsule of a
    /// non-kinematic body is pushed out of the static and kinematic non-trigger colliders it overlaps,
    /// and the body loses the part of its velocity that points into them, so it slides along walls.
    /// </summary>
    internal static void ResolveDynamicBodies()
    {
        if (BodyCount == 0) return;
        var items = Items;
        var facts = Facts;
        var segments = Segments;
        var bodies = Body;
        for (int i = 0; i < Count; i++)
        {
            // The slot arrays (current after the sync) spare a visit to every trigger of a crowd.
            if (facts[i].trigger || segments[i].box) continue;
            var body = bodies[i];
            var c = items[i]!;
            if (body is null || body.isKinematic || !body.detectCollisions) continue;
            for (int pass = 0; pass < 3; pass++)
            {
                var push = Vector3.Zero;
                int n = Gather(c.Shape.min, c.Shape.max);
                for (int k = 0; k < n; k++)
                {
                    var o = items[Candidates[k]]!;
                    if (ReferenceEquals(o, c) || o.isTrigger) continue;
                    var ob = o.attachedRigidbody;
                    if (ob is not null && (ReferenceEquals(ob, body) || !ob.isKinematic)) continue;
                    if (Physics.IgnoresLayers(c.gameObject.layer, o.gameObject.layer)) continue;
                    if (!ShapeMath.Penetration(c.Shape, o.Shape, out var normal, out var depth)) continue;
                    if (depth > push.Length()) push = normal * depth; // deepest contact first; the next pass takes the rest
                    var v = body.velocity;
                    var into = Vector3.Dot(v, normal);
                    if (into < 0) body.velocity = v - normal * into;
                }
                if (push == Vector3.Zero) break;
                body.transform.position += push * 1.001f;
                c.RefreshShape();
                Place(c.slot, c.transform);
            }
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < Count; i++)
        {
            Items[i]!.slot = -1;
            for (var t = _transforms[i]; t is not null; t = t.parent)
            {
                t.physicsSlot = -1;
                t.physicsBelow = 0;
            }
        }
        ClearMarks();
        Array.Fill(_extent, -1f);
        _widestCount = 0;
        _widestStale = false;
        for (int i = 0; i < BodyCount; i++) Bodies[i]!.slot = -1;
        Array.Clear(Items);
        Array.Clear(Bodies);
        Array.Clear(Body);
        Array.Clear(_transforms);
        _describedVersion = -1;
        Count = BodyCount = 0;
        _heads = NewHeads(256);
        _bucketMask = 255;
        _largeHead = -1;
        _cellSize = 1f;
        _gridMaxExtent = 0;
        _dirty = true;
        _syncFrame = -1;
        BodyVersion++;
    }
}
