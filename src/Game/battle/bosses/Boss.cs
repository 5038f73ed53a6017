using System.Collections;
using System.Numerics;
using Core.Managers;
using Core.Handlers;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// A rival leader with hit points: each rival follower that reaches it takes one, and only the last
/// kills it. A main boss plays an intro that holds the level's start; a crowd-count boss pulls the
/// player's leader in once touched and wins the level for the player when it falls.
/// </summary>
public class Boss : Bot
{
    public const float IntroDelay = 1.5f;
    public const float SoundDelay = 0.5f;

    public HPDisplay? _hpDisplay;
    public float _hpDisplayYOffset = 3f;
    public int _hp;
    public bool _playAttackAnimation;
    public GameObject? _bossCamera;
    public bool _isMainBoss;
    public ParticleSystem? _damageParticles;
    public bool _countMasterBoss;
    public bool _alreadyAttack;
    public int _particlesSpawnRate = 3;
    public int _actualSpawnParticlesRate;
    public int _onPositionSlavesCount;
    public Player? _player;

    private bool _hitByPlayer;
    private bool _defeated;

    /// <summary>Damage bursts made before the fight; more are made only when this many are all in the air.</summary>
    public const int PreparedBursts = 8;
    private readonly List<ParticleSystem> _bursts = new();

    /// <summary>The boss has taken its killing hit at least once (a main boss's fall wins the level).</summary>
    public bool IsDefeated() => _defeated;
    private static readonly WaitForSeconds SoundWait = new(SoundDelay);
    private static readonly WaitForSeconds IntroWait = new(IntroDelay);

    public int GetHP() => _hp;
    public bool IsMainBoss() => _isMainBoss;
    public bool IsCountMasterBoss() => _countMasterBoss;
    public HPDisplay? GetHPDisplay() => _hpDisplay;

    protected override void Init()
    {
        var host = Routines();
        if (_isMainBoss)
        {
            Animator()?.SetTrigger("rar");
            host.StartCoroutine(RoarSound());
        }
        _spawnHat = false;
        AnimatorTriggers.Declare(Animator(), "attack", "end");
        base.Init();
        _hp = _botStats.StartHP;
        host.StartCoroutine(FindPlayer());
    }

    private Animator? Animator() => _characterModel?.GetAnimator();

    private static IEnumerator RoarSound()
    {
        yield return SoundWait;
        if (AudioManager.Instance is { } audio) audio.PlaySound(GameSounds.Boss);
    }

    private IEnumerator FindPlayer()
    {
        while (this && (Level?.GetPlayer() is not Player p || (_player = p) is null))
            yield return WaitForFixedUpdate.Instance;
    }

    public override void Initialize()
    {
        base.Initialize();
        if (_hpDisplay is not null && !_hpDisplay.IsCopy)
        {
            _hpDisplay = Instantiate(_hpDisplay, transform);
            _hpDisplay.gameObject.SetActive(true);
        }
        _hpDisplay?.Initialize(_botStats.StartHP, transform, _hpDisplayYOffset);
        if (_damageParticles is not null)
            while (_bursts.Count < PreparedBursts) _bursts.Add(NewBurst(_damageParticles));
    }

    private static ParticleSystem NewBurst(ParticleSystem template)
    {
        var burst = Instantiate(template);
        burst.gameObject.SetActive(false);
        return burst;
    }

    /// <summary>
    /// A damage burst where the boss stands, from the prepared ones: one whose particles are gone is
    /// switched off and on again, so it starts afresh like a new one.
    /// </summary>
    private void SpawnBurst(ParticleSystem template)
    {
        ParticleSystem? burst = null;
        for (int i = 0; i < _bursts.Count && burst is null; i++)
        {
            var b = _bursts[i];
            if (b && (!b.gameObject.activeSelf || !b.isPlaying)) burst = b;
        }
        if (burst is null)
        {
            burst = NewBurst(template);
            _bursts.Add(burst);
        }
        var go = burst.gameObject;
        go.SetActive(false);
        burst.transform.SetPositionAndRotation(transform.position, transform.rotation);
        go.SetActive(true);
        burst.Play();
    }

    /// <summary>The end of the intro: "end", the boss camera away, and <paramref name="callback"/> 1.5 s later.</summary>
    public void BossInitialize(Action? callback)
    {
        if (_bossCamera is null) return;
        Animator()?.SetTrigger("end");
        _bossCamera.SetActive(false);
        Routines().StartCoroutine(AfterIntro(callback));
    }

    private static IEnumerator AfterIntro(Action? callback)
    {
        yield return IntroWait;
        callback?.Invoke();
    }

    /// <summary>The "Eat" badge shows for the killing hit only; the player's followers ask just before they hit.</summary>
    public override bool ShowsEatWhenKilled()
    {
        _hitByPlayer = true;
        return _hp == 1;
    }

    protected override bool GetsRandomFlag() => false;

    /// <summary>One hit: the last one kills the boss (and, for a crowd-count boss, wins the level).</summary>
    public override void Kill()
    {
        bool byPlayer = _hitByPlayer;
        _hitByPlayer = false;
        if (_playAttackAnimation && !_alreadyAttack)
        {
            _alreadyAttack = true;
            Animator()?.SetTrigger("attack");
        }
        if (_damageParticles is not null && _actualSpawnParticlesRate == _particlesSpawnRate)
        {
            _actualSpawnParticlesRate = 0;
            SpawnBurst(_damageParticles);
        }
        else _actualSpawnParticlesRate++;

        _hp -= 1;
        if (_hp > 0) return;

        if ((byPlayer || _countMasterBoss) && battle is not null) battle.counts.bossesKilled++;
        _defeated = true;
        if (_countMasterBoss) battle?.state?.ChangeState(GameState.Win);
        base.Kill();
        _hp = _botStats.StartHP;
    }

    protected override void BehaviourStep()
    {
        base.BehaviourStep();
        if (_hpDisplay is null) return;
        _hpDisplay.SetValue(_hp);
        _hpDisplay.SetSlaves(_onPositionSlavesCount);
    }

    /// <summary>Counts the followers in formation for the bar; the boss writes nothing on a label.</summary>
    public override void RecalculateSlavesCount()
    {
        int count = 0;
        for (int i = 0; i < slaves.Count; i++)
            if (slaves[i].OnPosition()) count++;
        _onPositionSlavesCount = count;
        _slavesCount = count;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_countMasterBoss) return;
        var player = _player ?? Level?.GetPlayer() as Player;
        if (player is null || !ReferenceEquals(other.gameObject, player.gameObject)) return;
        player.MoveThorwards(transform.position);
        if (player.GetSlavesCount() == 0) player.Kill();
    }
}
