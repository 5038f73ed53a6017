using System.Numerics;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// A simple player for scripted runs. It steers the player's leader through the input manager's
/// scripted stick: away from stronger rival crowds close by, at weaker ones, to the nearest castle its
/// formation can take, and otherwise back to its own castles while the crowd grows.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Rival crowds within this reach (plus the two crowds' sizes) are weighed.</summary>
    public float threatRange = 5f;
    /// <summary>A rival this much stronger is avoided; this much weaker is attacked.</summary>
    public float fleeRatio = 1.1f;
    public float attackRatio = 0.7f;
    /// <summary>Followers the castle needs are multiplied by this before the autopilot goes for it.</summary>
    public float castleMargin = 1.05f;

    /// <summary>What the autopilot is doing (built on request, so steering allocates nothing).</summary>
    public string intent => _intent is "capture" or "wait by" && _intentCastle is not null ? _intent + " " + _intentCastle.name : _intent;

    private string _intent = "";
    private Castle? _intentCastle;

    public void Steer(GameplayManager gameplay, InputManager input)
    {
        var player = gameplay.GetPlayer();
        var entities = EntitiesHandler.Instance;
        if (player is null || !player || player.IsRespawning() || !player.IsInitialized() || entities is null)
        {
            input.SetScripted(0f, 0f);
            _intent = "wait";
            return;
        }

        var at = Flat(player.transform.position);
        int mine = player.GetOnPositionSlavesCount();
        float myReach = Reach(player.GetSlavesCount());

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
            Push(input, away);
            _intent = "flee";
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
            float ratio = nearMine ? 0.95f : attackRatio;
            float weight = nearMine ? d * 0.5f : d;
            if (mine >= 8 && theirs < mine * ratio && (d < chaseRange || nearMine) && weight < preyDistance)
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
            if (Guarded(gameplay, player, cp, mine - need, 6f)) continue;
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
            _intent = "attack";
            return;
        }

        _target = best;
        if (best is not null)
        {
            var target = Flat(best.transform.position);
            if (Vector2.Distance(at, target) < 2.5f) input.SetScripted(0f, 0f);
            else Push(input, target - at);
            _intent = "capture";
            _intentCastle = best;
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
            _intent = "wait by";
            _intentCastle = next;
            return;
        }

        var own = entities.GetNearCastle(player);
        if (own is not null)
        {
            var spot = Flat(own.GetInteractPoint());
            if (Vector2.Distance(at, spot) > 2f) Push(input, spot - at);
            else input.SetScripted(0f, 0f);
            _intent = "gather";
            return;
        }
        input.SetScripted(0f, 0f);
        _intent = "idle";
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

    private bool IsStronger(Character rival, int mine) => rival.GetSlavesCount() > mine * fleeRatio + 2;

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

    private static void Push(InputManager input, Vector2 direction)
    {
        var n = Normal(direction);
        input.SetScripted(n.X, n.Y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Normal(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }
}
