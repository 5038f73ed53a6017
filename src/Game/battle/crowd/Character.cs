using System.Collections;
using System.Numerics;
using Core.Data;
using Core.Managers;
using Core.Patterns;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// A crowd leader: the base of the player's leader, the rival bots and the bosses. It keeps its
/// followers on its formation points, sends them against castles and rival crowds, dies and
/// comes back at its nearest castle.
/// </summary>
public partial class Character : MonoBehaviour, IEntity
{
    private const string SpeedParameter = "speed";

    public float circleRadiusRatio = 2f;
    public float moveSpeed = 5f;
    public float attackMoveSpeed = 2f;
    public CharacterModel? _defaultCharacterModel;
    public Material? characterMaterial;
    public Slave? characterSlave;
    public float slavesCaptureTime = 0.5f;
    public float respawnTime = 1.5f;
    public int maxSlavesCount = 500;
    public int pointsLayersCount = 20;
    public int maxAndroidSlavesCount = 200;
    public float immunityTime = 3f;
    public ParticleSystem? speedBoostEffect;
    public ParticleSystem? immortalityBoostEffect;
    public float slaveSpeedMultiplier = 2.5f;
    public Transform? halo;
    public Display? displayTemplate;
    public Display? moneyBonusDisplayTemplate;
    public float displayYOffset = 2f;
    public Ink? ink;
    public Blink? blink;
    public Color characterColor = Color.white;
    public string characterName = "";
    /// <summary>What the leader uses of its level; set by the scene's builder.</summary>
    public BattleHost? battle;

    public PointsPool? points;
    public readonly List<Slave> slaves = new();

    protected CharacterModel? _characterModel;
    protected float turnSmoothVelocity;
    protected Rigidbody? rigidbody;
    protected NavMeshAgent? agent;
    protected SlavesPool? slavesPool;
    protected float actualSpeed;
    protected float targetSpeed;
    protected ObjectPool<Ink>? _inksPool;
    protected ObjectPool<Blink>? _blinksPool;
    protected Coroutine? immortalityRoutine;
    protected Coroutine? speedRoutine;
    protected int maxLayer;
    protected bool isRespawning;
    protected bool isDead;
    protected bool isInitialized;
    protected bool inAttack;
    protected bool immunity;
    protected bool immortal;
    protected bool needSort;
    protected float slaveCaptureTimer;
    protected Display? display;
    protected int _slavesCount;

    private static readonly WaitForSeconds Tick = new(0.01f);
    private static readonly WaitForSeconds ReorderWait = new(0.3f);

    // ---- Lifecycle ----

    protected override void Start()
    {
        Routines().StartCoroutine(StartRoutine());
    }

    /// <summary>The host of the leader's long routines: the level's, else the leader itself.</summary>
    protected MonoBehaviour Routines() => battle?.routines ?? this;

    /// <summary>The level as the battle sees it, or null outside a level.</summary>
    protected ILevelContext? Level => battle?.level;

    /// <summary>This leader, or <paramref name="character"/>, is the player's.</summary>
    protected bool IsPlayer(Character? character) => battle is { } b && b.IsPlayer(character);

    private IEnumerator StartRoutine()
    {
        ILevelContext? level;
        while ((level = Level) is null || !level.IsInitialized())
            yield return null;

        ReadSpeedSettings(level);

        if (Application.platform == "android") maxSlavesCount = maxAndroidSlavesCount;
        targetSpeed = moveSpeed;
        Log.Debug("-----------------------------------\r\n Target Speed: " + targetSpeed);

        points = PointsManager.Instance is { } manager ? manager.Copy() : new PointsPool(circleRadiusRatio, pointsLayersCount);

        rigidbody = GetComponent<Rigidbody>();
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.speed = actualSpeed;
            agent.updateRotation = false;
        }

        var host = Routines();
        host.StartCoroutine(CaptureTimerRoutine());
        host.StartCoroutine(ReorderRoutine());
        PrepareRespawn();

        PreInit();
        if (_defaultCharacterModel is not null)
        {
            _characterModel = _defaultCharacterModel;
            if (Level?.GetLevelHat() is { } hat) _characterModel.SetHat(hat);
        }
        _characterModel?.Initialize(host);
        Init();
    }

    private void ReadSpeedSettings(ILevelContext level)
    {
        try
        {
            bool found = level.TryGetSpeedSettingsModel(out var model);
            Log.Debug("-----------------------------------------\r\n Speed Model Complete: " + (found ? "True" : "False"));
            if (found && model is not null)
                moveSpeed = IsPlayer(this) ? model.player_speed : model.enemy_speed;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Runs in the start routine before the model is set up.</summary>
    protected virtual void PreInit() { }

    /// <summary>Runs at the end of the start routine.</summary>
    protected virtual void Init() { }

    /// <summary>
    /// Makes the follower pool and the effect pools, pre-filled so the level never creates them
    /// mid-fight. Called by the level flow before the leaders start.
    /// </summary>
    public void PreInitialize()
    {
        if (characterSlave is null)
        {
            Log.Error($"{name}: no follower template");
            return;
        }
        slavesPool = new SlavesPool(characterSlave, battle?.solverIterationsCount ?? 1);
        // Room for every follower's target, so the fight checks never grow it mid-fight.
        if (_attacking.Capacity < maxSlavesCount + 1) _attacking.Capacity = maxSlavesCount + 1;
        var made = new List<Slave>(maxSlavesCount);
        for (int i = 0; i < maxSlavesCount; i++) made.Add(slavesPool.Get(Vector3.Zero, Quaternion.Identity));
        for (int i = 0; i < made.Count; i++)
        {
            slavesPool.Put(made[i]);
            made[i].gameObject.SetActive(false);
        }

        if (ink is not null)
        {
            _inksPool = new ObjectPool<Ink>(ink);
            _inksPool.Fill(SplashPoolSize());
        }
        if (blink is not null)
        {
            _blinksPool = new ObjectPool<Blink>(blink);
            _blinksPool.Fill(FlashPoolSize());
        }
    }

    // Made before the fight and never grown in it (see SpawnDeathEffects). Each splash is an object of its
    // own, so room for more than the crowd would cost every follower a kilobyte: a whole crowd at its top
    // (cap + 1) and its leader, dying at once. A crowd dying out again within a splash's 2.1 s shows the
    // later deaths without one; the draws of its turn and size happen either way.
    private int SplashPoolSize() => maxSlavesCount + 2;

    // A flash's particles draw from the level's random stream, so whether a flash plays must not change:
    // room for a crowd that dies out, is refilled and dies again while the first flashes still play.
    private int FlashPoolSize() => 2 * (maxSlavesCount + 1);

    /// <summary>Puts up the overhead label with the leader's name and flag. Called when the level starts.</summary>
    public virtual void Initialize()
    {
        var level = Level;
        if (display is null)
        {
            var template = level is not null && level.IsMoneyBonusGame() ? moneyBonusDisplayTemplate : displayTemplate;
            if (template is not null)
                display = Instantiate(template, transform.position + new Vector3(0f, displayYOffset, 0f), Quaternion.Identity, transform);
        }

        if (IsPlayer(this))
        {
            characterName = PlayerPrefs.GetString(PlayerNameKey, "");
            if (display is not null && level is not null) display.SetFlag(level.GetFlag(PlayerPrefs.GetString(PlayerCountryKey, "")));
        }
        else if (level is not null)
        {
            if (display is not null && GetsRandomFlag()) display.SetFlag(level.GetRandomFlag());
            characterName = DrawRivalName(level);
        }
        if (display is not null) display.CharacterName = characterName;

        RecalculateSlavesCount();
        isInitialized = true;
    }

    private const string PlayerNameKey = ProgressKeys.PlayerName;
    private const string PlayerCountryKey = ProgressKeys.PlayerCountry;
    private const int NameDraws = 32;

    // A dictionary that holds nothing but the player's name would otherwise loop for ever.
    private static string DrawRivalName(ILevelContext level)
    {
        var playerName = PlayerPrefs.GetString(PlayerNameKey, "");
        var drawn = level.GetRandomCharacterName();
        for (int i = 1; i < NameDraws && drawn == playerName; i++) drawn = level.GetRandomCharacterName();
        return drawn;
    }

    /// <summary>Rival bots other than bosses show a random flag.</summary>
    protected virtual bool GetsRandomFlag() => false;

    /// <summary>Killing this leader earns the player the "Eat" congratulation (bots; bosses on their last hit point).</summary>
    public virtual bool ShowsEatWhenKilled() => false;

    /// <summary>This leader is out of the level once it owns no castle (bots that keep the default death rules).</summary>
    public virtual bool DiesWithoutCastles() => false;

    // ---- Per frame ----

    protected override void Update()
    {
        if (points is null) return;

        int found = GatherInReach();
        _fightOnPosition = -1;
        int counted;
        try
        {
            CaptureCheck(found);
            UpdateAnimator();
            FightCheck(found);
        }
        finally
        {
            ClearOverlap(found);
            counted = _fightOnPosition;
            _fightOnPosition = -1;
        }
        _knownOnPosition = counted;
        try
        {
            RecalculateSlavesCount();
        }
        finally
        {
            _knownOnPosition = -1;
        }

        if (display is not null && Level is { } level && level.IsMoneyBonusGame())
            display.Value = NumberText.Get(level.GetCoinsCount(this));

        if (agent is not null && _characterModel is not null)
        {
            var v = agent.velocity;
            if (v != Vector3.Zero) _characterModel.transform.rotation = Mathf.LookRotation(v, Vector3.UnitY);
        }

        if (halo is not null)
        {
            var s = halo.localScale;
            float reach = maxLayer + 2;
            halo.localScale = new Vector3(Mathf.LerpUnclamped(s.X, reach, 0.1f), 1f, Mathf.LerpUnclamped(s.Z, reach, 0.1f));
        }

        if (inAttack && immortalityRoutine is null) targetSpeed = attackMoveSpeed;
        else if (speedRoutine is null) targetSpeed = moveSpeed;

        if (agent is not null) agent.speed = actualSpeed;
        actualSpeed = Mathf.LerpUnclamped(actualSpeed, targetSpeed, 0.2f);
    }

    private void UpdateAnimator()
    {
        try
        {
            var v = GetVelocity();
            _characterModel?.GetAnimator()?.SetFloat(SpeedParameter, MathF.Abs(v.X) + MathF.Abs(v.Z));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Counts the followers in formation and shows the count on the label.</summary>
    public virtual void RecalculateSlavesCount()
    {
        if (display is null) return;
        int count = _knownOnPosition;
        if (count < 0)
        {
            count = 0;
            for (int i = 0; i < slaves.Count; i++)
            {
                LoadAhead(slaves, i, false);
                if (slaves[i].OnPosition()) count++;
            }
        }
        count = Mathf.Clamp(count, 0, maxSlavesCount);
        display.Value = NumberText.Get(count);
        display.Color = characterColor;
        _slavesCount = count;
    }

    // ---- Queries ----

    public float GetActualSpeed() => actualSpeed;

    public Vector3 GetVelocity()
    {
        if (agent is not null) return agent.velocity;
        return rigidbody is not null ? rigidbody.velocity : Vector3.Zero;
    }

    public Quaternion GetRotation() => _characterModel is not null ? _characterModel.transform.rotation : transform.rotation;
    public string GetName() => characterName;
    public Color GetCharacterColor() => characterColor;
    public Material? GetCharacterMaterial() => characterMaterial;
    public bool IsRespawning() => isRespawning;
    public bool IsDead() => isDead;
    public bool IsInitialized() => isInitialized;
    public void IsInitialized(bool value) => isInitialized = value;
    public ObjectPool<Ink>? GetInksObjectPool() => _inksPool;
    public ObjectPool<Blink>? GetBlinksObjectPool() => _blinksPool;
    public bool IsImmunity() => immunity || immortal;
    public Display? GetDisplay() => display;
    public CharacterModel? GetCharacterModel() => _characterModel;

    /// <summary>Stats of the castles this leader captures: the level's default ones.</summary>
    public virtual CastleStats? GetCastleStats() => Level?.GetDefaultCastleStats();

    public bool IsActive() => gameObject.activeInHierarchy;
    public Transform Transform() => transform;
}
