using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// One member of a leader's crowd: runs to its formation point and keeps it, and can be sent into a
/// castle (one hit point) or against a rival (both die).
/// </summary>
public class Slave : MonoBehaviour, IEntity
{
    private const string ObstacleTag = "Obstacle";
    private const float AttackReach = 2.0f;
    private const float CastleReach = 0.2f;
    private const float DeathGrowTime = 0.2f;
    private const float DeathGrow = 0.5f;

    public Character? root;
    public Point? point;
    public Vector3 targetPosition;
    public float step;
    public float moveSpeed;
    public bool onPosition;
    public Castle? castle;
    public IEntity? entity;
    public bool alreadyDead;
    public bool canBeKilled = true;
    public NavMeshAgent? agent;
    public GameObject? runAnimation;
    public GameObject? idleAnimation;
    public Collider? collider;
    public Rigidbody? rigidbody;
    public AudioClip? popSound;

    private BotAnimation? _animation;
    // Mirrors agent.enabled (only this class switches a follower's agent): a follower in formation reads
    // it every frame, and the flag here spares a visit to the agent.
    private bool _agentOn;
    private float _deathTime;
    private Vector3 _scaleBeforeDeath;
    internal bool inPool;

    protected override void Awake()
    {
        agent ??= GetComponent<NavMeshAgent>();
        collider ??= GetComponent<Collider>();
        rigidbody ??= GetComponent<Rigidbody>();
        _agentOn = agent is not null && agent.enabled;
    }

    // ---- Orders from the leader ----

    /// <summary>Joins <paramref name="newRoot"/> on <paramref name="newPoint"/>; a multiplier's follower keeps its collider off until in formation.</summary>
    public void SetDestanation(Character newRoot, Point? newPoint, float speed, bool isMultiplieng)
    {
        targetPosition = newPoint?.position ?? Vector3.Zero;
        ResetPoint(newPoint);
        root = newRoot;
        moveSpeed = speed;
        if (agent is not null) agent.speed = speed;
        SetCollider(!isMultiplieng);
    }

    /// <summary>Moves to another formation point (the reorder pass).</summary>
    public void ResetDestanation(Point? newPoint)
    {
        onPosition = false;
        ResetPoint(newPoint);
        targetPosition = newPoint?.position ?? Vector3.Zero;
    }

    /// <summary>Attacks a rival follower or leader.</summary>
    public void ResetDestanation(IEntity target)
    {
        SetCollider(false);
        // It runs straight at the target, as into a castle: a path agent left on would hold it where it stood.
        SetAgent(false);
        onPosition = false;
        ResetPoint(null);
        entity = target;
    }

    /// <summary>Runs into <paramref name="target"/>; it stays in the crowd list until it gets there.</summary>
    public void SetCastleDestanation(Castle target)
    {
        SetCollider(false);
        SetAgent(false);
        ResetPoint(null);
        castle = target;
        canBeKilled = true;
    }

    /// <summary>Leaves the crowd at once, without an effect.</summary>
    public void Disable()
    {
        SetCollider(false);
        ResetPoint(null);
        root?.PutSlave(this);
        gameObject.SetActive(false);
    }

    /// <summary>The leader passes true while it is immortal.</summary>
    public void CanBeKilled(bool isEnabled) => canBeKilled = !isEnabled;

    public bool OnPosition() => onPosition;
    public void OnPosition(bool value) => onPosition = value;
    public Point? GetPoint() => point;
    public Character? GetCharacter() => root;
    public IEntity? GetEntity() => entity;
    public int GetLayer() => point?.layer ?? -1;
    public bool IsActive() => gameObject.activeInHierarchy;
    public Transform Transform() => transform;

    /// <summary>Hands the point held back to the leader held, then holds <paramref name="newPoint"/>.</summary>
    public void ResetPoint(Point? newPoint)
    {
        if (point is not null) root?.PutPoint(point);
        point = newPoint;
    }

    // ---- Per frame ----

    protected override void Update()
    {
        if (root is not null && root.IsRespawning()) Kill();

        if (castle is not null && !alreadyDead)
        {
            RunToCastle(castle);
            return;
        }
        if (!alreadyDead)
        {
            Move();
            return;
        }

        SetAnimation(BotAnimation.Idle);
        SetAgent(false);
        _deathTime += Time.deltaTime;
        float grown = DeathGrow * MathF.Min(1f, _deathTime / DeathGrowTime);
        transform.localScale = _scaleBeforeDeath + new Vector3(grown, grown, grown);
        if (_deathTime >= DeathGrowTime) FinishDeath();
    }

    private void RunToCastle(Castle target)
    {
        if (target.GetOwner() == root)
        {
            Kill();
            return;
        }
        targetPosition = target.GetEnter();
        step = moveSpeed * Time.deltaTime;
        MoveStraight(targetPosition);
        float d = Vector3.Distance(transform.position, targetPosition);
        SetAnimation(d > CastleReach ? BotAnimation.Run : BotAnimation.Idle);
        if (d < CastleReach)
        {
            var attacker = root;
            if (attacker is not null)
            {
                target.GetDamage(attacker);
                attacker.PutSlave(this);
            }
            gameObject.SetActive(false);
        }
    }

    private void Move()
    {
        var leader = root;
        if (leader is null) return;
        step = moveSpeed * Time.deltaTime;

        if (entity is not null)
        {
            Attack(leader, entity);
            return;
        }

        var target = leader.transform.TransformPoint(targetPosition);
        float d = Vector3.Distance(transform.position, target);
        if (_agentOn) agent!.SetDestination(target);
        else transform.position = Mathf.MoveTowards(transform.position, target, step);

        if (d < 1.0f && !onPosition)
        {
            onPosition = true;
            SetCollider(true);
            leader.SlaveOnPosition(this);
        }
        if (d <= 0.5f) SetAgent(false);

        var v = leader.GetVelocity();
        SetAnimation(onPosition && v.X == 0f && v.Z == 0f ? BotAnimation.Idle : BotAnimation.Run);

        if (onPosition) transform.rotation = Normal(Quaternion.Slerp(transform.rotation, leader.GetRotation(), 0.3f));
        else LookAtFlat(target);
    }

    // Turning toward the leader's facing by 30 % a frame takes the parts of the turn that should end at
    // zero down through the subnormal floats, where every operation is many times slower (the slerp, and
    // whatever reads the turn: the collider sync, drawing); below the smallest normal float they are zero.
    private static Quaternion Normal(Quaternion q)
    {
        if (float.IsSubnormal(q.X)) q.X = 0f;
        if (float.IsSubnormal(q.Y)) q.Y = 0f;
        if (float.IsSubnormal(q.Z)) q.Z = 0f;
        if (float.IsSubnormal(q.W)) q.W = 0f;
        return q;
    }

    private void Attack(Character leader, IEntity target)
    {
        if (!IsAlive(target))
        {
            Kill();
            return;
        }
        var at = target.Transform().position;
        MoveStraight(at);
        if (Vector3.Distance(transform.position, at) >= AttackReach) return;

        var battle = leader.battle;
        bool byPlayer = battle is not null && battle.IsPlayer(leader);
        if (byPlayer && target is Character rival && rival.ShowsEatWhenKilled() && target.IsActive())
            battle!.level?.ShowEat();
        target.Kill();
        if (byPlayer) battle!.hapticLight?.Invoke();
        if (popSound is not null) battle?.popSound?.Invoke(popSound);
        Kill();
    }

    private static bool IsAlive(IEntity target) =>
        (target is not EngineObject o || o) && target.IsActive();

    private void MoveStraight(Vector3 to)
    {
        LookAtFlat(to);
        transform.position = Mathf.MoveTowards(transform.position, to, step);
    }

    private void LookAtFlat(Vector3 to)
    {
        var dir = to - transform.position;
        if (dir.LengthSquared() > 1e-8f) transform.LookAt(to);
    }

    // ---- Death ----

    /// <summary>Pops: leaves the crowd at once, grows for a moment, then vanishes in ink and a flash.</summary>
    public void Kill()
    {
        if (alreadyDead) return;
        alreadyDead = true;
        SetCollider(false);
        ResetPoint(null);
        root?.PutSlave(this);
        _deathTime = 0f;
        _scaleBeforeDeath = transform.localScale;
        if (!gameObject.activeInHierarchy) FinishDeath();
    }

    internal bool IsDying => alreadyDead && gameObject.activeSelf;

    /// <summary>Ends the death effect: gone, with the ink and the flash left behind.</summary>
    internal void FinishDeath()
    {
        var at = transform.position;
        var leader = root;
        gameObject.SetActive(false);
        if (leader is not null) Character.SpawnDeathEffects(leader.GetInksObjectPool(), leader.GetBlinksObjectPool(), at);
    }

    protected override void OnDisable()
    {
        if (alreadyDead) transform.localScale = _scaleBeforeDeath;
        canBeKilled = true;
        castle = null;
        onPosition = false;
        if (agent is not null)
        {
            agent.enabled = true;
            _agentOn = true;
            agent.speed = moveSpeed;
        }
        alreadyDead = false;
        SetCollider(false);
        entity = null;
        ResetPoint(null);
        _animation = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ObstacleTag))
        {
            if (canBeKilled) Kill();
            return;
        }
        if (onPosition) return;
        var rival = other.GetComponent<Slave>();
        if (rival is null || rival.root is null || rival.root == root) return;
        Log.Debug(other.gameObject.name);
        if (canBeKilled) Kill();
    }

    private void SetCollider(bool on)
    {
        if (collider is not null) collider.enabled = on;
    }

    private void SetAgent(bool on)
    {
        if (agent is null || _agentOn == on) return;
        agent.enabled = on;
        _agentOn = on;
    }

    private void SetAnimation(BotAnimation animation)
    {
        if (_animation == animation) return;
        _animation = animation;
        runAnimation?.SetActive(animation == BotAnimation.Run);
        idleAnimation?.SetActive(animation == BotAnimation.Idle);
    }
}
