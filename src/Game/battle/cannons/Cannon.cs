using System.Collections;
using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// A cannon on a castle model. Armed with the castle's owner, it fires a homing projectile at every
/// rival leader within <see cref="detectionRadius"/>, then reloads for <see cref="delay"/> seconds.
/// </summary>
public class Cannon : MonoBehaviour, ICastleCannon
{
    /// <summary>The physics layer of the leaders.</summary>
    public const int LeadersLayer = 3;

    public float detectionRadius = 3f;
    public Projectile? projectile;
    public float delay = 2f;
    public ParticleSystem? explosionEffect;
    public float actualDelay;
    public Character? owner;
    public int _damage;
    public Transform? barrel;

    // Shots are kept and reused: a cannon that fires all level long makes nothing new.
    private readonly List<Projectile> _spare = new();
    private bool _counting;
    private static readonly Collider[] Found = new Collider[256];
    private static readonly WaitForSeconds Tick = new(0.01f);

    public void Initialize(Character? owner, int damage)
    {
        this.owner = owner;
        _damage = damage;
        if (!_counting && gameObject.activeInHierarchy)
        {
            _counting = true;
            StartCoroutine(Reload());
        }
    }

    protected override void OnEnable()
    {
        if (_counting) StartCoroutine(Reload());
    }

    private IEnumerator Reload()
    {
        while (this)
        {
            yield return Tick;
            actualDelay -= 0.01f;
        }
    }

    protected override void Update()
    {
        if (owner is null || !owner || actualDelay > 0f) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position, detectionRadius, Found);
        for (int i = 0; i < n; i++)
        {
            var c = Found[i];
            if (c.gameObject.layer != LeadersLayer) continue;
            var leader = c.GetComponent<Character>();
            if (leader is null || ReferenceEquals(leader, owner) || !leader.IsActive()) continue;
            Fire(leader);
        }
        Array.Clear(Found, 0, n);
    }

    private void Fire(Character target)
    {
        // The model's front faces backwards.
        var to = target.transform.position - transform.position;
        float yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI) + 180f;
        transform.rotation = Mathf.Euler(0f, yaw, 0f);
        if (projectile is not null)
        {
            var shot = TakeShot();
            shot.transform.SetPositionAndRotation(barrel is not null ? barrel.position : transform.position, transform.rotation);
            shot.gameObject.SetActive(true);
            shot.Initialize(target, _damage);
        }
        explosionEffect?.Play();
        actualDelay = delay;
    }

    private Projectile TakeShot()
    {
        for (int i = _spare.Count - 1; i >= 0; i--)
        {
            var s = _spare[i];
            _spare.RemoveAt(i);
            if (s) return s;
        }
        var made = Instantiate(projectile!, null);
        made.home = this;
        return made;
    }

    /// <summary>A projectile that has gone off comes back here.</summary>
    internal void Return(Projectile shot)
    {
        shot.gameObject.SetActive(false);
        if (this) _spare.Add(shot);
        else Destroy(shot.gameObject);
    }
}
