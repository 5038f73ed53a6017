using System.Collections;
using System.Numerics;
using Core.Patterns;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Game.Battle;

public partial class Character
{
    private const string CastleTag = "Castle";

    // One buffer for every leader: the checks run one after another on the main thread.
    private static readonly Collider[] Overlap = new Collider[4096];

    private IEnumerator CaptureTimerRoutine()
    {
        while (this)
        {
            yield return Tick;
            slaveCaptureTimer -= 0.01f;
        }
    }

    // Everything within the crowd's reach, for this frame's capture and fight checks. One query
    // serves both: the capture check only changes orders, and the colliders it switches off are
    // this leader's own followers, which the fight check skips anyway.
    private int GatherInReach() => Physics.OverlapSphereNonAlloc(transform.position, maxLayer + 2, Overlap);

    /// <summary>Sends a wave of followers against every castle within reach that is not this leader's.</summary>
    private void CaptureCheck(int found)
    {
        if (slaveCaptureTimer > 0f) return;
        for (int c = 0; c < found; c++)
        {
            var collider = Overlap[c];
            if (!collider.CompareTag(CastleTag)) continue;
            var castle = collider.GetComponent<Castle>();
            if (castle is null) continue;

            int count = castle.GetOccupiedSlavesCount();
            if (castle.GetOwner() == this) continue;

            bool sent = false;
            int next = 0;
            for (int n = 0; n < count; n++)
            {
                while (next < slaves.Count && !slaves[next].OnPosition()) next++;
                if (next >= slaves.Count) break;
                slaves[next++].SetCastleDestanation(castle);
                slaveCaptureTimer = slavesCaptureTime;
                sent = true;
            }
            if (sent) needSort = true;
        }
    }

    /// <summary>Sends at most one follower against the first rival crowd within reach.</summary>
    private void FightCheck(int found)
    {
        for (int c = 0; c < found; c++)
        {
            var collider = Overlap[c];
            var rivalSlave = collider.GetComponent<Slave>();
            if (rivalSlave is not null && rivalSlave.GetCharacter() is { } rootOfRival && rootOfRival != this && rivalSlave.OnPosition())
            {
                if (rootOfRival.IsImmunity()) return;
                var sender = PickSender(rootOfRival.transform.position);
                if (sender is not null)
                {
                    Attack(rootOfRival, sender);
                    return;
                }
            }

            var rival = collider.GetComponent<Character>();
            if (rival is not null && rival != this)
            {
                if (rival.IsImmunity()) return;
                var sender = PickSender(rival.transform.position);
                if (sender is null) continue;
                Attack(rival, sender);
                return;
            }
        }
        inAttack = false;
    }

    // Drop the references so the shared buffer keeps nothing alive between frames.
    private static void ClearOverlap(int found) => Array.Clear(Overlap, 0, found);

    // What the crowd's followers were attacking when the sender was picked: the attack that follows asks
    // whether one of them already goes for its target, and this spares it another walk over the crowd.
    private readonly List<IEntity> _attacking = new();

    // How many followers are in formation, counted by the sender pick of this frame's fight check and kept
    // true through the attack that follows; -1 when no pick counted them. The label's count after the
    // fight check takes it instead of walking the crowd again.
    private int _fightOnPosition = -1;
    private int _knownOnPosition = -1;

    private Slave? PickSender(Vector3 target)
    {
        _attacking.Clear();
        _fightOnPosition = 0;
        if (slaves.Count == 0) return null;
        var sender = slaves[0];
        float best = Vector3.Distance(sender.transform.position, target);
        int onPosition = 0;
        for (int i = 0; i < slaves.Count; i++)
        {
            LoadAhead(slaves, i, true);
            var s = slaves[i];
            if (s.entity is { } attacked) _attacking.Add(attacked);
            if (!s.OnPosition()) continue;
            onPosition++;
            float d = Vector3.Distance(s.transform.position, target);
            if (d < best)
            {
                best = d;
                sender = s;
            }
        }
        _fightOnPosition = onPosition;
        return sender;
    }

    // A big fight's followers lie all over the heap, and each frame a leader walks its whole crowd a few
    // times: the loops ask for the followers a few places on (their flags, and the transforms of those
    // nearer, whose references have arrived by then).
    private const int LookAhead = 8;

    private static void LoadAhead(List<Slave> crowd, int i, bool positions)
    {
        int n = crowd.Count;
        if (i + LookAhead < n)
        {
            var s = crowd[i + LookAhead];
            Prefetch.Field(ref s.onPosition);
            if (positions) Prefetch.Object(s, 1);
        }
        if (positions && i + LookAhead / 2 < n) Prefetch.Object(crowd[i + LookAhead / 2].transform);
    }

    // Called straight after PickSender picked the sender: nothing changes the crowd's orders in between.
    private void Attack(Character rival, Slave sender)
    {
        inAttack = true;
        var target = rival.GetAttacked(sender);
        var attacking = _attacking;
        for (int i = 0; i < attacking.Count; i++)
            if (ReferenceEquals(attacking[i], target)) return;
        needSort = true;
        if (sender.OnPosition() && _fightOnPosition > 0) _fightOnPosition--;
        sender.ResetDestanation(target);
    }

    /// <summary>
    /// What a rival follower should attack: the follower in formation nearest to it, taken out of
    /// the formation; the leader itself once no follower is in formation.
    /// </summary>
    public IEntity GetAttacked(Slave sender)
    {
        // One walk: the nearest follower in formation (the first of equals), and the last one in formation,
        // which keeps the pick when it is as near as the nearest (or its distance is not a number).
        var from = sender.transform.position;
        Slave? nearest = null, last = null;
        float nearestDistance = float.PositiveInfinity, lastDistance = 0f;
        for (int i = 0; i < slaves.Count; i++)
        {
            LoadAhead(slaves, i, true);
            var s = slaves[i];
            if (!s.OnPosition()) continue;
            float d = Vector3.Distance(s.transform.position, from);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = s;
            }
            last = s;
            lastDistance = d;
        }
        if (last is null) return this;
        var chosen = nearest is not null && nearestDistance < lastDistance ? nearest : last;
        chosen.OnPosition(false);
        return chosen;
    }

    /// <summary>Dies with the whole crowd, then comes back at the nearest owned castle or is out for good.</summary>
    public virtual void Kill()
    {
        if (immunity || immortal) return;

        if (immortalityRoutine is not null)
        {
            StopCoroutine(immortalityRoutine);
            StopEffect(immortalityBoostEffect);
            immortalityRoutine = null;
        }
        if (speedRoutine is not null)
        {
            StopCoroutine(speedRoutine);
            targetSpeed = moveSpeed;
            StopEffect(speedBoostEffect);
            speedRoutine = null;
        }

        SpawnDeathEffects(_inksPool, _blinksPool, transform.position);

        for (int i = slaves.Count - 1; i >= 0; i--)
        {
            if (i >= slaves.Count) continue;
            slaves[i].Kill();
        }

        isRespawning = true;
        immunity = true;
        Routines().RunCoroutine(NextRespawn());
        if (battle?.entities?.GetNearCastle(this) is null) isDead = true;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// The ink splash and the flash left where a leader or a follower died. The pools are filled for the
    /// fiercest fights; a death beyond what they hold at that moment leaves no splash or flash rather than
    /// making new ones in the middle of the fight (the draws of the splash's yaw and size happen either way).
    /// </summary>
    internal static void SpawnDeathEffects(ObjectPool<Ink>? inks, ObjectPool<Blink>? blinks, Vector3 at)
    {
        if (inks is not null)
        {
            var rotation = Mathf.Euler(0f, Random.Range(0, 360), 0f);
            float scale = Random.Range(0.25f, 0.5f);
            if (inks.Count > 0) inks.Get(at, rotation).transform.localScale = new Vector3(scale, scale, scale);
        }
        if (blinks is not null && blinks.Count > 0) blinks.Get(at, Quaternion.Identity).Play();
    }

    // The wait, the return at the nearest castle and the immunity after it, as steps kept by the leader and
    // replayed at each death: dying allocates nothing. A leader killed again while a run is still going
    // (its routines stopped midway) gets a fresh one.
    private sealed class RespawnSteps : IEnumerator
    {
        private readonly Character _leader;
        private WaitForSeconds? _respawnWait;
        private WaitForSeconds? _immunityWait;
        private int _step;

        public RespawnSteps(Character leader) => _leader = leader;

        public bool Running { get; private set; }

        public void Prepare()
        {
            Wait(ref _respawnWait, _leader.respawnTime);
            Wait(ref _immunityWait, _leader.immunityTime);
        }

        public object? Current { get; private set; }

        public RespawnSteps Begin()
        {
            _step = 0;
            Current = null;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait(ref _respawnWait, _leader.respawnTime);
                    return true;
                case 1:
                    if (!_leader.ComeBack()) return End();
                    Current = Wait(ref _immunityWait, _leader.immunityTime);
                    return true;
                case 2:
                    if (_leader) _leader.EndImmunity();
                    return End();
                default:
                    return End();
            }
        }

        private bool End()
        {
            Current = null;
            Running = false;
            return false;
        }

        private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds) =>
            cached is not null && cached.seconds == seconds ? cached : cached = new WaitForSeconds(seconds);

        public void Reset() => Begin();
    }

    private RespawnSteps? _respawnSteps;

    /// <summary>Makes the respawn steps before the fight, so that the first death allocates nothing either.</summary>
    private void PrepareRespawn() => (_respawnSteps ??= new RespawnSteps(this)).Prepare();

    private RespawnSteps NextRespawn() =>
        (_respawnSteps is { Running: false } ? _respawnSteps : _respawnSteps = new RespawnSteps(this)).Begin();

    /// <summary>Back at the nearest owned castle, flickering while immune; out for good without one.</summary>
    private bool ComeBack()
    {
        var castle = battle?.entities?.GetNearCastle(this);
        if (castle is null || !this)
        {
            isDead = true;
            return false;
        }

        transform.position = castle.GetInteractPoint();
        gameObject.SetActive(true);
        isRespawning = false;
        _characterModel?.EnableFlickerMaterial();
        return true;
    }

    private void EndImmunity()
    {
        _characterModel?.EnableDefaultMaterial();
        immunity = false;
    }

    /// <summary>Starts a timed boost; a boost of a kind that already runs is not extended.</summary>
    public void AddBonus(BoostType boostType, float time, float props)
    {
        switch (boostType)
        {
            case BoostType.Immortality:
                if (immortalityRoutine is not null) return;
                immortalityRoutine = StartCoroutine(ImmortalityRoutine(time));
                if (immortalityRoutine.isDone) immortalityRoutine = null;
                break;
            case BoostType.SpeedBoost:
                if (speedRoutine is not null) return;
                speedRoutine = StartCoroutine(SpeedRoutine(time, props));
                if (speedRoutine.isDone) speedRoutine = null;
                break;
        }
    }

    private IEnumerator ImmortalityRoutine(float time)
    {
        immortalityBoostEffect?.Play();
        SetImmortal(true);
        yield return new WaitForSeconds(time);
        SetImmortal(false);
        StopEffect(immortalityBoostEffect);
        immortalityRoutine = null;
    }

    private IEnumerator SpeedRoutine(float time, float speed)
    {
        speedBoostEffect?.Play();
        float remaining = time;
        while (remaining > 0f)
        {
            targetSpeed = speed;
            remaining -= 0.01f;
            yield return Tick;
        }
        targetSpeed = moveSpeed;
        StopEffect(speedBoostEffect);
        speedRoutine = null;
    }

    private void SetImmortal(bool value)
    {
        immortal = value;
        for (int i = 0; i < slaves.Count; i++) slaves[i].CanBeKilled(value);
    }

    private static void StopEffect(ParticleSystem? effect)
    {
        if (effect is null) return;
        effect.Stop();
        effect.Clear();
    }
}
