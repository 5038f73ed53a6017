using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// What the autopilot keeps clear of and reaches for in one level: the traps (spikes, flames and
/// their trigger pads, grinders and their roads, moving obstacles), the pick-ups and the fence pairs.
/// Gathered once per level; asked every frame without allocating.
/// </summary>
internal sealed class PilotHazards
{
    private readonly List<SpikesView> _spikes = new();
    private readonly List<FlamethrowerTrap> _flames = new();
    private readonly List<RollingGrinderTrap> _grinders = new();
    private readonly List<MovingObstacle> _movers = new();
    private readonly List<TrapTrigger> _pads = new();
    public readonly List<Collectable> pickups = new();
    public readonly List<FenceMultiplier> fences = new();
    public readonly List<Gift> gifts = new();
    private readonly List<Vector3> _solids = new();
    private GameplayManager? _level;

    public void Refresh(GameplayManager level)
    {
        if (ReferenceEquals(level, _level)) return;
        _level = level;
        _spikes.Clear();
        _spikes.AddRange(EngineObject.FindObjectsOfType<SpikesView>(true));
        _flames.Clear();
        _flames.AddRange(EngineObject.FindObjectsOfType<FlamethrowerTrap>(true));
        _grinders.Clear();
        _grinders.AddRange(EngineObject.FindObjectsOfType<RollingGrinderTrap>(true));
        _movers.Clear();
        _movers.AddRange(EngineObject.FindObjectsOfType<MovingObstacle>(true));
        _pads.Clear();
        _pads.AddRange(EngineObject.FindObjectsOfType<TrapTrigger>(true));
        pickups.Clear();
        fences.Clear();
        foreach (var c in EngineObject.FindObjectsOfType<Collectable>(true))
        {
            if (c is FenceMultiplier f) fences.Add(f);
            else pickups.Add(c);
        }
        gifts.Clear();
        gifts.AddRange(EngineObject.FindObjectsOfType<Gift>(true));
        // Castles and the princess's tower stand in the way: the leader slides round them.
        _solids.Clear();
        foreach (var c in EngineObject.FindObjectsOfType<Castle>(true)) _solids.Add(new Vector3(c.transform.position.X, c.transform.position.Z, 2.0f));
        foreach (var p in EngineObject.FindObjectsOfType<Princess>(true)) _solids.Add(new Vector3(p.transform.position.X, p.transform.position.Z, 1.8f));
    }

    /// <summary>
    /// The heading <paramref name="direction"/> bent away from the traps near <paramref name="at"/>
    /// for a crowd reaching <paramref name="reach"/> around its leader.
    /// </summary>
    public Vector2 Avoid(Vector2 at, Vector2 direction, float reach, int crowd)
    {
        var d = direction;
        for (int i = 0; i < _solids.Count; i++) d = Slide(at, d, new Vector2(_solids[i].X, _solids[i].Y), _solids[i].Z);
        for (int i = 0; i < _spikes.Count; i++)
        {
            var s = _spikes[i];
            if (!Alive(s)) continue;
            var size = s.damage is BoxCollider box ? new Vector2(box.size.X, box.size.Z) : new Vector2(3f, 3f);
            d = Repel(at, d, Flat(s.transform.position), MathF.Max(size.X, size.Y) * 0.6f, reach);
        }
        for (int i = 0; i < _flames.Count; i++)
        {
            var f = _flames[i];
            if (Alive(f) && f.actived) d = Repel(at, d, Flat(f.transform.position), 5.5f, reach);
        }
        for (int i = 0; i < _pads.Count; i++)
        {
            var p = _pads[i];
            if (!Alive(p) || p.fired) continue;
            float r = p.GetComponent<SphereCollider>()?.radius ?? 2f;
            d = Repel(at, d, Flat(p.transform.position), r, 0.6f);
        }
        for (int i = 0; i < _grinders.Count; i++)
        {
            var g = _grinders[i];
            if (!Alive(g) || g.spent) continue;
            var from = Flat(g.Actived ? g.transform.position : g.transform.position);
            var to = from + Flat(g.transform.right) * (g.Actived ? g.MoveDist - Vector3.Distance(g.transform.position, g.start_pos) : g.MoveDist);
            d = Repel(at, d, Closest(at, from, to), 1.6f, reach);
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!Alive(m)) continue;
            float half = m.GetComponent<BoxCollider>() is { } b ? MathF.Max(b.size.X, b.size.Z) * 0.55f : 1.5f;
            // Ahead of a moving log is where it will be.
            var c = Flat(m.transform.position) + (m.stopped ? Vector2.Zero : new Vector2(0f, 1.5f));
            d = Repel(at, d, c, half, reach);
        }
        for (int i = 0; i < fences.Count; i++)
        {
            var f = fences[i];
            if (!Alive(f) || !f.IsActive() || f.PlayerResult(crowd, 500) >= crowd) continue;
            var partner = f._connectedMultiplier;
            // A losing gate beside a winning one is kept clear of; a pair that only loses too.
            float w = f.GetComponent<BoxCollider>()?.size.X ?? 4f;
            d = Repel(at, d, Flat(f.transform.position), w * 0.5f, reach);
            _ = partner;
        }
        return d;
    }

    // Round a solid: only the part of the heading that runs into it turns aside.
    private static Vector2 Slide(Vector2 at, Vector2 d, Vector2 centre, float radius)
    {
        var off = at - centre;
        float dist = off.Length();
        if (dist > radius + 2.5f || dist < 1e-4f) return d;
        var away = off / dist;
        float into = -Vector2.Dot(Normal(d), away);
        if (into <= 0.2f) return d;
        var tangent = new Vector2(-away.Y, away.X);
        if (Vector2.Dot(tangent, d) < 0f) tangent = -tangent;
        float w = Math.Clamp((radius + 2.5f - dist) / 2.5f, 0f, 1f);
        return d + tangent * (2f * w) + away * (into * w);
    }

    private static bool Alive(Component c) => c is not null && c && c.gameObject.activeInHierarchy;

    // Pushes the heading away from a round danger and slides it round the danger's side.
    private static Vector2 Repel(Vector2 at, Vector2 d, Vector2 centre, float radius, float reach)
    {
        var off = at - centre;
        float dist = off.Length() - radius;
        // The edge of a big crowd may brush a trap; keeping all of it clear would keep it from everything.
        float margin = MathF.Min(reach, 3f) + 1f;
        // Look a little ahead too: a danger straight on the way is met before it is close.
        var ahead = at + Normal(d) * 4f;
        float aheadDist = (ahead - centre).Length() - radius;
        float near = MathF.Min(dist, aheadDist);
        if (near > margin) return d;
        var away = Normal(off);
        if (away == Vector2.Zero) away = new Vector2(1f, 0f);
        float w = Math.Clamp((margin - near) / margin, 0f, 1f) * 2f;
        var tangent = new Vector2(-away.Y, away.X);
        if (Vector2.Dot(tangent, d) < 0f) tangent = -tangent;
        // Only what points into the danger is taken away; going past it is fine.
        if (Vector2.Dot(d, away) < 0f) d -= away * Vector2.Dot(d, away);
        return d + away * (w * 0.8f) + tangent * w;
    }

    private static Vector2 Closest(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-6f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector2 Normal(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }
}
