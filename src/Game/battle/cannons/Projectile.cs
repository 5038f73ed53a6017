using System.Numerics;
using Core.Handlers;
using Core.Managers;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// A cannon ball that homes on its target leader and, arriving, kills up to <see cref="_damage"/> of
/// that leader's followers within <see cref="_explosionForce"/> (always one, when one is there). It
/// never hurts the leader itself.
/// </summary>
public class Projectile : MonoBehaviour
{
    public const float ArriveDistance = 0.1f;

    public float _moveSpeed = 14f;
    public float _explosionForce = 2.5f;
    public ParticleSystem? explosionVFX;
    public int _damage;
    public Character? _target;
    internal Cannon? home;

    /// <summary>Where the target was last seen, so a shot at a leader that vanished still lands.</summary>
    private Vector3 _aim;
    private static readonly Collider[] Blast = new Collider[512];

    public void Initialize(Character target, int damage)
    {
        _target = target;
        _damage = damage;
        _aim = target.transform.position;
    }

    protected override void Update()
    {
        if (_target is not null && _target && _target.IsActive()) _aim = _target.transform.position;
        transform.position = Mathf.MoveTowards(transform.position, _aim, _moveSpeed * Time.deltaTime);
        if (Vector3.Distance(transform.position, _aim) < ArriveDistance) Explode();
    }

    /// <summary>The blast: the target's followers within reach die, as many as the damage allows.</summary>
    public int Explode()
    {
        int killed = 0;
        var target = _target;
        if (target is not null)
        {
            int n = Physics.OverlapSphereNonAlloc(transform.position, _explosionForce, Blast);
            int damage = _damage;
            for (int i = 0; i < n; i++)
            {
                var slave = Blast[i].GetComponent<Slave>();
                if (slave is null || !ReferenceEquals(slave.GetCharacter(), target) || slave.alreadyDead) continue;
                slave.Kill();
                killed++;
                damage--;
                if (damage < 1) break;
            }
            Array.Clear(Blast, 0, n);
            if (LevelCounts.Of(target) is { } counts) counts.cannonShots++;
            target.battle?.shotLanded?.Invoke(target, killed);
            // The player's own castle gunning down rival followers earns the "Kill!" badge.
            if (killed > 0 && home?.owner is { } shooter && shooter && BattleHost.IsPlayersLeader(shooter))
                Congrats.Show(shooter.battle, shooter.transform.position, CongratsType.Kill);
        }
        if (explosionVFX is not null)
        {
            explosionVFX.transform.SetParent(null, true);
            explosionVFX.transform.SetPositionAndRotation(transform.position, transform.rotation);
            explosionVFX.Play();
        }
        if (AudioManager.Instance is { } audio) audio.PlaySound(GameSounds.Explosion);
        _target = null;
        if (home is not null) home.Return(this);
        else Destroy(gameObject);
        return killed;
    }
}
