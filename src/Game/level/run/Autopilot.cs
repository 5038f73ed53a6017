using System.Numerics;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// A simple player for scripted runs. It steers the player's leader through the input manager's
/// scripted stick: away from stronger rival crowds close by, through the better gate of a fence pair,
/// to pick-ups on its way, at weaker crowds, to the nearest castle its formation can take, and
/// otherwise back to its own castles while the crowd grows; round traps all the while. A crowd near
/// the cap takes on equal rivals, so that two full crowds do not stand off for ever.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Rival crowds within this reach (plus the two crowds' sizes) are weighed.</summary>
    public float threatRange = 5f;
    /// <summary>A rival this much stronger is avoided; this much weaker is attacked.</summary>
    public float fleeRatio = 1.1f;
    public float attackRatio = 0.7f;
    /// <summary>Followers the castle needs are multiplied by this before the autopilot goes for it.</summary>
    public float castleMargin = 0.8f;

    private readonly PilotHazards _hazards = new();
    private Vector2 _at;
    private float _reach;
    private int _crowd;

    /// <summary>A crowd this share of the cap or more fights rivals of its own size.</summary>
    public float fullShare = 0.85f;
    /// <summary>Pick-ups this close are taken on the way; further ones only while nothing better is to do.</summary>
    public float pickupRange = 3.5f;
    public float idlePickupRange = 10f;
    public float fenceRange = 14f;

    public void Steer(GameplayManager gameplay, InputManager input)
    {
        if (!ReferenceEquals(gameplay, _level))
        {
            _level = gameplay;
            _engaged = false;
            _levelStart = Time.time;
            _hazards.Refresh(gameplay);
        }
        var player = gameplay.GetPlayer();
        var entities = GameManager.Instance?.entitiesHandler;
        if (player is null || !player || player.IsRespawning() || !player.IsInitialized() || entities is null)
        {
            input.SetScripted(0f, 0f);
            return;
        }

        var at = Flat(player.transform.position);
        // Followers held off their places by a wall still fight: most of the crowd counts.
        int mine = Math.Max(player.GetOnPositionSlavesCount(), (int)(player.GetSlavesCount() * 0.85f));
        float myReach = Reach(player.GetSlavesCount());
        _at = at;
        _reach = myReach;
        _crowd = player.GetSlavesCount();
        // Once near the cap it keeps fighting until the crowd has shrunk well below it, rather than
        // turning back each time a clash costs it a few followers.
        int cap = player.GetMaxSlavesCount();
        if (player.GetSlavesCount() >= cap * fullShare) _engaged = true;
        else if (player.GetSlavesCount() < cap * engagedShare) _engaged = false;
        // A level that has run long is settled by fighting: no more running from crowds of any size.
        bool late = Time.time - _levelStart > endgameSeconds;
        bool full = _engaged || late;
        _late = late;
        _full = full;

        // The money level is a race for coins.
        if (gameplay.IsMoneyBonusGame() && NearestPickup(at, float.MaxValue, coinsOnly: true) is { } coin)
        {
            Push(input, Flat(coin) - at);
            return;
        }

        // Nothing left and no castle to come back at: running from the rivals for ever (it is the faster) would
        // hold the level open, so it makes for anything that gives a crowd again, or a free castle, as a person would.
        if (player.GetSlavesCount() == 0 && entities.GetCastlesCount(player) == 0)
        {
            if (Comeback(entities, at) is { } chance) Push(input, chance - at);
            else input.SetScripted(0f, 0f);
            return;
        }

        var threat = StrongestThreat(gameplay, player, at, myReach, mine);
        if (threat is not null)
        {
            var away = Normal(at - Flat(threat.transform.position));
            // Run toward home when home does not lie behind the threat.
            if (entities.GetNearCastle(player) is { } home)
            {
                var toHome = Flat(home.GetInteractPoint()) - at;
                if (toHome.LengthSquared() > 4f && Vector2.Dot(Normal(toHome), away) > -0.2f) away += Normal(toHome);
            }
            Push(input, AlongWalls(at, away));
            return;
        }

        if (FenceGate(at, player.GetSlavesCount(), player.GetMaxSlavesCount()) is { } gate)
        {
            Push(input, gate - at);
            return;
        }
        if (NearestPickup(at, pickupRange, coinsOnly: false) is { } near)
        {
            Push(input, Flat(near) - at);
            return;
        }

        Character? prey = null;
        float preyDistance = float.MaxValue;
        for (int i = 0; i < gameplay.characters.Count; i++)
        {
            var rival = gameplay.characters[i];
            if (!IsRival(rival, player) || rival.IsImmunity()) continue;
            int theirs = rival.GetSlavesCount();
            float d = Vector2.Distance(at, Flat(rival.transform.position));
            bool nearMine = NearOwnCastle(entities, player, Flat(rival.transform.position));
            float ratio = late ? 10f : full ? 1.05f : nearMine ? 0.95f : attackRatio;
            float weight = nearMine || full ? d * 0.5f : d;
            theirs = Strength(rival);
            if (mine >= 8 && theirs < mine * ratio && (d < chaseRange || nearMine || full) && weight < preyDistance)
            {
                prey = rival;
                preyDistance = weight;
            }
        }

        Castle? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < entities.castles.Count; i++)
        {
            var c = entities.castles[i];
            if (ReferenceEquals(c.GetOwner(), player)) continue;
            int need = c.GetOccupiedSlavesCount();
            if (mine <= need * castleMargin) continue;
            var cp = Flat(c.transform.position);
            // A castle just taken has one hit point: do not take it under the eyes of a crowd that can take it back.
            if (!full && Guarded(gameplay, player, cp, mine - need, 6f)) continue;
            float d = Vector2.Distance(at, cp);
            // Neutral castles come a little cheaper than defended ones.
            float score = d + (c.GetOwner() is null ? 0f : 6f);
            // Keep to the castle already chosen unless another is much better.
            if (ReferenceEquals(c, _target)) score -= 8f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (prey is not null && (best is null || preyDistance < bestScore * 0.6f))
        {
            Push(input, Flat(prey.transform.position) - at);
            return;
        }

        _target = best;
        if (best is not null)
        {
            var target = Flat(best.transform.position);
            if (Vector2.Distance(at, target) < 2.5f) input.SetScripted(0f, 0f);
            else Push(input, target - at);
            return;
        }

        if (NearestPickup(at, idlePickupRange, coinsOnly: false) is { } spare)
        {
            Push(input, Flat(spare) - at);
            return;
        }

        // Nothing affordable yet: wait in front of the cheapest castle nearby, out of its reach, while the crowd grows.
        Castle? next = null;
        float nextScore = float.MaxValue;
        for (int i = 0; i < entities.castles.Count; i++)
        {
            var c = entities.castles[i];
            if (ReferenceEquals(c.GetOwner(), player)) continue;
            var cp = Flat(c.transform.position);
            if (Guarded(gameplay, player, cp, mine, 0f)) continue;
            float score = Vector2.Distance(at, cp) * 0.5f + c.GetOccupiedSlavesCount() + (c.GetOwner() is null ? 0f : 8f);
            if (score < nextScore)
            {
                nextScore = score;
                next = c;
            }
        }
        if (next is not null && player.GetSlavesCount() >= 4)
        {
            var cp = Flat(next.transform.position);
            var from = Normal(at - cp);
            if (from == Vector2.Zero) from = new Vector2(0f, -1f);
            var spot = cp + from * (standOff + myReach);
            if (Vector2.Distance(at, spot) > 1.5f) Push(input, spot - at);
            else input.SetScripted(0f, 0f);
            return;
        }

        var own = entities.GetNearCastle(player);
        if (own is not null)
        {
            var spot = Flat(own.GetInteractPoint());
            if (Vector2.Distance(at, spot) > 2f) Push(input, spot - at);
            else input.SetScripted(0f, 0f);
            return;
        }
        input.SetScripted(0f, 0f);
    }

    /// <summary>Where a leader with nothing left goes: the nearest pick-up worth having, else the nearest free castle.</summary>
    private Vector2? Comeback(EntitiesHandler entities, Vector2 at) =>
        NearestPickup(at, float.MaxValue, coinsOnly: false) is { } pickup ? Flat(pickup) : NearestFreeCastle(entities, at);

    private static Vector2? NearestFreeCastle(EntitiesHandler entities, Vector2 at)
    {
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < entities.castles.Count; i++)
        {
            var c = entities.castles[i];
            if (c.GetOwner() is not null) continue;
            var cp = Flat(c.GetInteractPoint());
            float d = Vector2.Distance(at, cp);
            if (d > 2f && d < bestDistance)
            {
                bestDistance = d;
                best = cp;
            }
        }
        return best;
    }

    private Castle? _target;

    private static bool NearOwnCastle(EntitiesHandler entities, Character player, Vector2 at)
    {
        for (int i = 0; i < entities.castles.Count; i++)
        {
            var c = entities.castles[i];
            if (ReferenceEquals(c.GetOwner(), player) && Vector2.Distance(at, Flat(c.transform.position)) < 10f) return true;
        }
        return false;
    }

    /// <summary>How far from a castle it cannot take yet the autopilot waits, beyond its crowd's reach.</summary>
    public float standOff = 5f;

    /// <summary>Chases weaker crowds up to this far.</summary>
    public float chaseRange = 22f;

    // How far a crowd of n reaches around its leader, roughly: its rings plus the fight reach.
    private static float Reach(int n) => 2f + MathF.Sqrt(n) * 0.3f;

    private static bool IsRival(Character? rival, Character player) =>
        rival is not null && rival && !ReferenceEquals(rival, player) && !rival.IsDead() && !rival.IsRespawning() && rival.IsActive();

    // A crowd near the cap stands its ground against one that is only a little bigger.
    private bool IsStronger(Character rival, int mine) => !_late && Strength(rival) > mine * (_full ? fullFleeRatio : fleeRatio) + 2;

    private bool _full;
    private bool _engaged;
    private GameplayManager? _level;
    private float _levelStart;
    private bool _late;

    /// <summary>Game seconds after which the autopilot stops running from stronger crowds and fights it out.</summary>
    public float endgameSeconds = 140f;

    /// <summary>A crowd that reached the cap keeps fighting until it falls below this share of it.</summary>
    public float engagedShare = 0.55f;

    /// <summary>How much stronger a rival must be before a crowd near the cap runs from it.</summary>
    public float fullFleeRatio = 1.3f;

    // A boss's hit points stand for followers it has yet to lose.
    private static int Strength(Character rival) => rival.GetSlavesCount() + (rival is Boss boss ? boss.GetHP() : 0);

    /// <summary>The nearest pick-up worth having within <paramref name="range"/>: coins, chests, boosts, gifts and gaining orbs.</summary>
    private Vector3? NearestPickup(Vector2 at, float range, bool coinsOnly)
    {
        Vector3? best = null;
        float bestScore = range;
        var list = _hazards.pickups;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || !c || !c.IsActive()) continue;
            if (coinsOnly && c is not (Coin or TreasureChest)) continue;
            if (c is Multiplier m && m.PlayerResult(_crowd, 500) <= _crowd) continue;
            float d = Vector2.Distance(at, Flat(c.transform.position));
            float score = c is TreasureChest ? d - 3f : d;
            if (score < bestScore)
            {
                bestScore = score;
                best = c.transform.position;
            }
        }
        if (coinsOnly) return best;
        for (int i = 0; i < _hazards.gifts.Count; i++)
        {
            var g = _hazards.gifts[i];
            if (g is null || !g || !g.gameObject.activeInHierarchy) continue;
            float d = Vector2.Distance(at, Flat(g.transform.position)) - 3f;
            if (d < bestScore)
            {
                bestScore = d;
                best = g.transform.position;
            }
        }
        return best;
    }

    /// <summary>Where to run through the better gate of the nearest fence pair that gains, or null.</summary>
    private Vector2? FenceGate(Vector2 at, int crowd, int cap)
    {
        Vector2? best = null;
        float bestDistance = fenceRange;
        var list = _hazards.fences;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f is null || !f || !f.IsActive() || f.PlayerResult(crowd, cap) <= crowd) continue;
            var partner = f._connectedMultiplier;
            if (partner is not null && partner && partner.IsActive() && partner.PlayerResult(crowd, cap) > f.PlayerResult(crowd, cap)) continue;
            var gate = Flat(f.transform.position);
            float d = Vector2.Distance(at, gate);
            if (d >= bestDistance) continue;
            // Through the outer half of the gate, away from its partner.
            if (partner is not null && partner && partner.IsActive())
            {
                float w = f.GetComponent<BoxCollider>()?.size.X ?? 4f;
                gate += Normal(gate - Flat(partner.transform.position)) * (w * 0.25f);
            }
            bestDistance = d;
            best = gate;
        }
        return best;
    }

    private Character? StrongestThreat(GameplayManager gameplay, Character player, Vector2 at, float myReach, int mine)
    {
        Character? threat = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < gameplay.characters.Count; i++)
        {
            var rival = gameplay.characters[i];
            if (!IsRival(rival, player) || !IsStronger(rival!, mine)) continue;
            float d = Vector2.Distance(at, Flat(rival!.transform.position));
            if (d < threatRange + myReach + Reach(rival.GetSlavesCount()) && d < nearest)
            {
                nearest = d;
                threat = rival;
            }
        }
        return threat;
    }

    /// <summary>A stronger rival crowd stands near <paramref name="at"/>.</summary>
    private bool Guarded(GameplayManager gameplay, Character player, Vector2 at, int mine, float extra)
    {
        for (int i = 0; i < gameplay.characters.Count; i++)
        {
            var rival = gameplay.characters[i];
            if (!IsRival(rival, player) || !IsStronger(rival!, mine)) continue;
            if (Vector2.Distance(at, Flat(rival!.transform.position)) < threatRange + Reach(rival.GetSlavesCount()) + 2f + extra) return true;
        }
        return false;
    }

    private void Push(InputManager input, Vector2 direction)
    {
        // Held in one place for a while by the traps it steers round: go straight for a moment.
        var now = Time.time;
        if (Vector2.Distance(_at, _anchor) > 1.5f)
        {
            _anchor = _at;
            _anchorTime = now;
        }
        else if (now - _anchorTime > stuckSeconds)
        {
            _straightUntil = now + 3f;
            _anchorTime = now;
        }
        var heading = now < _straightUntil ? Normal(direction) : _hazards.Avoid(_at, Normal(direction), _reach, _crowd);
        var n = Normal(heading);
        input.SetScripted(n.X, n.Y);
    }

    /// <summary>Seconds without getting anywhere before the autopilot stops steering round traps for a moment.</summary>
    public float stuckSeconds = 8f;
    private Vector2 _anchor;
    private float _anchorTime;
    private float _straightUntil;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Running from a crowd into a wall or a corner ends the run there: the part of the heading that
    // leaves the field is dropped, and in a corner the run turns along the far wall.
    private static Vector2 AlongWalls(Vector2 at, Vector2 away)
    {
        if (!NavMesh.hasWalkableArea) return away;
        var (minX, minZ, maxX, maxZ) = NavMesh.walkableArea;
        const float edge = 3f;
        var d = away;
        bool left = at.X < minX + edge, right = at.X > maxX - edge, back = at.Y < minZ + edge, front = at.Y > maxZ - edge;
        if ((left && d.X < 0f) || (right && d.X > 0f)) d.X = 0f;
        if ((back && d.Y < 0f) || (front && d.Y > 0f)) d.Y = 0f;
        if (d.LengthSquared() < 0.04f)
        {
            // Cornered: along the wall toward the middle of the field.
            d = new Vector2(left || right ? 0f : (at.X > (minX + maxX) / 2f ? -1f : 1f), back || front ? 0f : (at.Y > (minZ + maxZ) / 2f ? -1f : 1f));
            if (d == Vector2.Zero) d = new Vector2((minX + maxX) / 2f - at.X, (minZ + maxZ) / 2f - at.Y);
        }
        return d;
    }

    private static Vector2 Normal(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }
}
