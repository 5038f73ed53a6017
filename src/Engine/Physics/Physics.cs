using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>Queries and the fixed-step simulation of colliders and bodies.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly uint[] IgnoredPairs = new uint[32];
    private static Collider[] _overlapBuffer = new Collider[64];

    /// <summary>Kept for the game's setting; contacts are always delivered without allocating.</summary>
    public static bool reuseCollisionCallbacks { get; set; } = true;

    /// <summary>Whether queries report trigger colliders when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Sync every transform before each query. Off by default: the grid is synced in each fixed step and
    /// before the first query of each frame phase (fixed step, update), which is enough for a game that
    /// moves objects once per phase.
    /// </summary>
    public static bool autoSyncTransforms { get; set; }

    public static Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Edge length of the query grid's cells on the ground plane.</summary>
    public static float gridCellSize
    {
        get => PhysicsWorld.CellSize;
        set => PhysicsWorld.CellSize = value;
    }

    /// <summary>Moves every collider in the query grid to where its transform is now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();

    // ---- layers -------------------------------------------------------------------------------------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            IgnoredPairs[layer1] |= 1u << layer2;
            IgnoredPairs[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoredPairs[layer1] &= ~(1u << layer2);
            IgnoredPairs[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return IgnoresLayers(layer1, layer2);
    }

    internal static bool IgnoresLayers(int a, int b) =>
        (uint)a < 32 && (uint)b < 32 && (IgnoredPairs[a] & (1u << b)) != 0;

    /// <summary>The layers that <paramref name="layer"/> (0 to 31) ignores, a bit per layer.</summary>
    internal static uint IgnoredLayers(int layer) => IgnoredPairs[layer];

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31");
    }

    // ---- overlap queries --------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere, in a new array (use <see cref="OverlapSphereNonAlloc"/> every frame).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = Overlap(position, radius, layerMask, queryTriggerInteraction, ref _overlapBuffer, true);
        var result = n == 0 ? Array.Empty<Collider>() : new Collider[n];
        Array.Copy(_overlapBuffer, result, n);
        Array.Clear(_overlapBuffer, 0, n);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere, up to its length; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(position, radius, layerMask, queryTriggerInteraction, ref results, false);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidSphere(position, radius)) return false;
        PhysicsWorld.EnsureSynced();
        bool triggers = HitsTriggers(queryTriggerInteraction);
        var rv = new Vector3(radius);
        int n = PhysicsWorld.Gather(position - rv, position + rv);
        var items = PhysicsWorld.Items;
        var cand = PhysicsWorld.Candidates;
        for (int k = 0; k < n; k++)
        {
            var c = items[cand[k]]!;
            if (Accepts(c, layerMask, triggers) && ShapeMath.OverlapsSphere(c.Shape, position, radius)) return true;
        }
        return false;
    }

    private static int Overlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction qti, ref Collider[] results, bool grow)
    {
        if (!ValidSphere(position, radius)) return 0;
        PhysicsWorld.EnsureSynced();
        bool triggers = HitsTriggers(qti);
        var rv = new Vector3(radius);
        int n = PhysicsWorld.Gather(position - rv, position + rv);
        var items = PhysicsWorld.Items;
        var cand = PhysicsWorld.Candidates;
        // The world's copies by slot (flags, layers, segments) answer for most candidates, so a query
        // over a crowd reads arrays rather than visiting every collider and its object.
        bool described = PhysicsWorld.Described;
        var facts = PhysicsWorld.Facts;
        var segments = PhysicsWorld.Segments;
        int found = 0;
        for (int k = 0; k < n; k++)
        {
            int s = cand[k];
            bool accepted = described
                ? (triggers || !facts[s].trigger) && (layerMask & (1 << (facts[s].layer & 31))) != 0
                : Accepts(items[s]!, layerMask, triggers);
            if (!accepted) continue;
            ref var seg = ref segments[s];
            bool touches = seg.box
                ? ShapeMath.OverlapsSphere(PhysicsWorld.Shapes[s], position, radius)
                : ShapeMath.SegmentOverlapsSphere(seg.a, seg.b, seg.radius, position, radius);
            if (!touches) continue;
            if (found == results.Length)
            {
                if (!grow) break;
                Array.Resize(ref results, results.Length * 2);
            }
            Store(results, found++, items[s]!);
        }
        return found;
    }

    // An array that is exactly Collider[] takes any collider without the element type check, which would
    // read the header of every collider found.
    private static void Store(Collider[] results, int at, Collider c)
    {
        if (results.GetType() == typeof(Collider[]))
            System.Runtime.CompilerServices.Unsafe.Add(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(results), at) = c;
        else
            results[at] = c;
    }

    private static bool ValidSphere(Vector3 p, float r) =>
        r >= 0 && float.IsFinite(r) && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (triggers || !c.isTrigger) && (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    // ---- rays -------------------------------------------------------------------------------------

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (ray.direction == Vector3.Zero || !(maxDistance > 0)) return false;
        // Taps are rare: a scan of every collider is cheaper than walking the grid along the ray.
        PhysicsWorld.EnsureSynced();
        bool triggers = HitsTriggers(queryTriggerInteraction);
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        var items = PhysicsWorld.Items;
        for (int i = 0; i < PhysicsWorld.Count; i++)
        {
            var c = items[i]!;
            if (!Accepts(c, layerMask, triggers)) continue;
            if (ShapeMath.Raycast(c.Shape, ray.origin, ray.direction, best, out var d, out var nrm) && (bestCollider is null || d < best))
            {
                best = d;
                bestCollider = c;
                bestNormal = nrm;
            }
        }
        if (bestCollider is null) return false;
        hitInfo = new RaycastHit(bestCollider, ray.GetPoint(best), bestNormal, best);
        return true;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    // ---- the step ---------------------------------------------------------------------------------

    /// <summary>One fixed step: bodies move, dynamic ones are kept out of solid colliders, the grid follows, trigger contacts are raised.</summary>
    internal static void Simulate(float dt)
    {
        PhysicsWorld.StepBodies(dt);
        PhysicsWorld.Sync();
        PhysicsWorld.ResolveDynamicBodies();
        TriggerContacts.Step();
    }

    internal static void Reset()
    {
        PhysicsWorld.Reset();
        TriggerContacts.Reset();
        Array.Clear(IgnoredPairs);
        Array.Clear(_overlapBuffer);
        queriesHitTriggers = true;
        autoSyncTransforms = false;
        reuseCollisionCallbacks = true;
        gravity = new Vector3(0, -9.81f, 0);
        // The walkable ground is engine state of the same lifetime; the frame loop resets it with physics.
        NavMesh.Reset();
    }
}
