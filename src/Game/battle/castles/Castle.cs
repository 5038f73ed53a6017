/*
 * Runs one castle from setup through repeated captures. Start settles which stats apply, starts
 * the countdown and calls an Initialize overload, which sets the hit points, builds the models and
 * colours them; the label is placed last because it needs the model's height. After that,
 * GetDamage takes hits and hands the castle over, while Update spawns followers and regrows hit
 * points whenever the timers lowered by CountdownRoutine have run out. The stats in force decide
 * the models, the cannon damage and the hit-point limits, so they must be set before the models
 * are rebuilt. The shared renderer list follows the fence and model now in place, and recolouring
 * works through it.
 */
using System.Collections;
using System.Numerics;
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// A capturable castle: every follower sent into it knocks off one hit point; at zero it changes
/// owner. An owned castle spawns followers for its owner and slowly regains hit points.
/// </summary>
public class Castle : MonoBehaviour
{
    public Transform? castleEnterPoint;
    public Transform? interactPoint;
    public List<MeshRenderer> renderers = new();
    /// <summary>
    /// Pauses between spawned followers; Start shortens both by the level's speed settings.
    /// </summary>
    public float spawnEnemyDalay = 0.2f;
    public float spawnPlayerDalay = 0.25f;
    public float hpRecoveryCooldown = 1f;
    public float hpRecoveryDelay = 0.2f;
    public ParticleSystem? playerOccupiedConffeti;
    public CastleStats? _defaultCastleStats;
    /// <summary>
    /// When false, a capture changes owner, stats and colour but keeps the model, its cannon and
    /// the label position.
    /// </summary>
    public bool changeCastleModel = true;
    public bool spawnSlaves = true;
    /// <summary>
    /// The three timers below count down and pass below zero while nothing resets them, so a
    /// waiting action happens in the first Update that allows it.
    /// </summary>
    public float actualSpawnDalay;
    public float actualHPRecoveryCooldown;
    public float actualHPRecoveryDelay;
    /// <summary>
    /// World-space tops of the database's castle models, index for index with its stats list.
    /// </summary>
    public List<Vector3> heightPoints = new();
    public Character? startOwner;
    public bool overrideDefaultLevel;
    public int defaultLevel;
    public float yOffset = 1f;
    public Display? display;
    public Material? freeMaterial;
    public int HP;
    public int needToOccupaite;
    /// <summary>What the castle uses of its level; set by the scene's builder.</summary>
    public BattleHost? battle;

    protected CastleStats? _castleStats;
    protected GameObject? _castleFence;
    protected GameObject? _castleModel;
    protected Character? owner;
    /// <summary>
    /// Whether the castle's own level may be used. It counts only together with
    /// overrideDefaultLevel, because the tuner can switch it on for a castle that has no level of
    /// its own.
    /// </summary>
    protected bool useOverrideLogic;
    protected bool _isInitialized;

    /// <summary>
    /// These two lists record which entries of renderers belong to the fence and which to the
    /// model, so one can be replaced without losing the other.
    /// </summary>
    private readonly List<MeshRenderer> _fenceRenderers = new();
    private readonly List<MeshRenderer> _modelRenderers = new();
    // Room for the few templates a castle swaps between, so the first capture does not grow the list.
    private readonly List<SparePiece> _spareModels = new(4);
    /// <summary>
    /// The template and renderers of the model now shown; RetireModel needs it to keep the model
    /// for reuse.
    /// </summary>
    private SparePiece? _modelPiece;
    private bool _labelPlaced;

    /// <summary>
    /// Without a battle host nobody counts as the player.
    /// </summary>
    private bool IsPlayer(Character? character) => battle is { } host && host.IsPlayer(character);

    private static readonly WaitForSeconds Tick = new(0.01f);

    // ---- Start ----

    protected override void Start()
    {
        var level = battle?.level;
        var database = Database.Instance;
        bool neutral = owner is null && startOwner is null;

        useOverrideLogic = overrideDefaultLevel;
        if (TunerManager.Instance is not null && neutral)
        {
            // Only a castle with no owner of either kind asks the tuner. If reading throws, the
            // value taken from overrideDefaultLevel stays in force.
            try
            {
                useOverrideLogic = TunerSettings.NewNeutralCastles();
                Log.Debug("New Neutral Castles Prop reading complete with result: " + (useOverrideLogic ? "True" : "False"));
            }
            catch (Exception e)
            {
                Log.Error("New Neutral Castles Parse Exception");
                Log.Exception(e);
            }
        }

        // The level's default replaces the castle's own stats only for a neutral castle that does
        // not use the override.
        if (!useOverrideLogic && neutral && level?.GetDefaultCastleStats() is { } levelDefault)
            _defaultCastleStats = levelDefault;

        // Keeps the castle type and swaps only the level; if the database has no entry for it, the
        // earlier stats remain.
        if (overrideDefaultLevel && useOverrideLogic && database is not null && _defaultCastleStats is not null
            && database.GetCastleStatsByLevel(_defaultCastleStats.castleType, (CastleLevel)defaultLevel) is { } byLevel)
            _defaultCastleStats = byLevel;

        if (level is not null)
        {
            try
            {
                if (level.TryGetSpeedSettingsModel(out var speed) && speed is not null)
                {
                    // The settings are fractions to take off: a pause of 0.2 with a setting of 0.5
                    // becomes 0.2 - 0.1 = 0.1.
                    spawnEnemyDalay -= spawnEnemyDalay * speed.enemy_army_replenishment;
                    spawnPlayerDalay -= spawnPlayerDalay * speed.player_army_replenishment;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (database is not null) ComputeHeightPoints(database);

        _castleStats = IsPlayer(startOwner) && database?.playerCastle is { } playerCastle
            ? playerCastle
            : _defaultCastleStats;
        _isInitialized = true;

        StartCoroutine(CountdownRoutine());

        // A castle handed to a leader before it started is set up for that leader now.
        if (startOwner is not null) Initialize(startOwner);
        else if (owner is not null) Initialize(owner);
        else Initialize();

        PlaceLabel();
    }

    /// <summary>Makes the castle <paramref name="character"/>'s, with full hit points and the fence up.</summary>
    public void Initialize(Character character)
    {
        owner = character;
        // The additional points lie on top of the normal limit and do not grow back. With 20
        // occupied and 10 additional the castle starts at 30, but regrowth stops at 20.
        HP = OccupiedHP + AdditionalHP;
        SpawnCastleModels(true);
        // Colouring comes after spawning, since the new renderers join the list only then.
        ChangeMaterial(character.characterMaterial);
    }

    /// <summary>Makes the castle neutral.</summary>
    public void Initialize()
    {
        HP = FreeHP;
        SpawnCastleModels(true);
        ChangeMaterial(freeMaterial);
    }

    private int FreeHP => _castleStats?.FreeCastleHP ?? 0;
    private int OccupiedHP => _castleStats?.OccupiedCastleHP ?? 0;
    private int AdditionalHP => _castleStats?.AdditionalCastleHP ?? 0;

    // ---- Models ----

    /// <summary>Replaces the model (and with <paramref name="withFence"/> the fence) by those of the stats in force.</summary>
    public void SpawnCastleModels(bool withFence)
    {
        // A capture passes false: the old fence, already lowered by the hits, stays down and no
        // new one is built.
        if (withFence)
        {
            DestroyPiece(ref _castleFence, _fenceRenderers);
            if (_castleStats?.CastleFence is { } fence) _castleFence = SpawnPiece(fence, _fenceRenderers);
        }

        // Retiring comes before taking, so a capture that keeps the same template gets the very
        // model just put aside.
        RetireModel();
        if (_castleStats?.CastleModel is { } model) _castleModel = TakeSpareModel(model) ?? SpawnModel(model);

        // Hidden children are searched too, as an earlier capture may have switched off the cannon
        // of a reused model.
        var cannon = _castleModel?.GetComponentInChildren<ICastleCannon>(true);
        if (cannon is null) return;
        // Initial setup arms the cannon. After a capture it is armed only if the castle uses its
        // own level or began as the player's.
        bool armed = withFence || (useOverrideLogic && overrideDefaultLevel) || IsPlayer(startOwner);
        // An unarmed cannon is hidden and disarmed rather than destroyed, so the model stays whole for reuse.
        if (cannon is Component c) c.gameObject.SetActive(armed);
        // The cannon is activated before this call because its reload countdown starts only on an
        // active object. For a neutral castle the owner is null, and the cannon holds its fire.
        if (armed) cannon.Initialize(owner, _castleStats?.Damage ?? 0);
        else cannon.Initialize(null, 0);
    }

    private GameObject SpawnPiece(ModelTemplate template, List<MeshRenderer> pieceRenderers)
    {
        var piece = template.Instantiate(transform);
        var found = piece.GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < found.Length; i++)
        {
            pieceRenderers.Add(found[i]);
            renderers.Add(found[i]);
        }
        return piece;
    }

    // Captures swap the model back and forth between the same few templates: a model taken off is kept,
    // hidden, and put back as it was made when its template comes again, so a capture makes nothing new.
    // A model holding a cannon is kept too: each capture arms or hides its cannon afresh.
    private GameObject SpawnModel(ModelTemplate template)
    {
        var piece = SpawnPiece(template, _modelRenderers);
        // The cannon is attached after the renderers were gathered, so its meshes stay out of the
        // lists and keep their own material when the castle is recoloured.
        battle?.cannons?.Attach(template, piece);
        _modelPiece = new SparePiece(template, piece, _modelRenderers);
        return piece;
    }

    private void RetireModel()
    {
        // Only a model that is still alive and matches its record is kept; anything else goes to
        // DestroyPiece, which also accepts null.
        if (_modelPiece is { } kept && _castleModel is not null && ReferenceEquals(kept.piece, _castleModel) && _castleModel)
        {
            for (int i = 0; i < _modelRenderers.Count; i++) renderers.Remove(_modelRenderers[i]);
            _modelRenderers.Clear();
            _castleModel.SetActive(false);
            _spareModels.Add(kept);
            _castleModel = null;
        }
        else
        {
            DestroyPiece(ref _castleModel, _modelRenderers);
        }
        _modelPiece = null;
    }

    private GameObject? TakeSpareModel(ModelTemplate template)
    {
        for (int i = 0; i < _spareModels.Count; i++)
        {
            var spare = _spareModels[i];
            if (!ReferenceEquals(spare.template, template)) continue;
            _spareModels.RemoveAt(i);
            // This spare was destroyed meanwhile; it has already left the list, so the repeated
            // search ends.
            if (!spare.piece) return TakeSpareModel(template);
            spare.Restore();
            for (int r = 0; r < spare.renderers.Length; r++)
            {
                _modelRenderers.Add(spare.renderers[r]);
                renderers.Add(spare.renderers[r]);
            }
            _modelPiece = spare;
            return spare.piece;
        }
        return null;
    }

    private void DestroyPiece(ref GameObject? piece, List<MeshRenderer> pieceRenderers)
    {
        for (int i = 0; i < pieceRenderers.Count; i++) renderers.Remove(pieceRenderers[i]);
        pieceRenderers.Clear();
        if (piece is not null)
        {
            // Gone from the hierarchy at once, so height and renderer queries this frame no longer see it.
            piece.SetActive(false);
            Destroy(piece);
        }
        piece = null;
    }

    /// <summary>Shows <paramref name="material"/> on every renderer of the castle.</summary>
    public void ChangeMaterial(Material? material)
    {
        if (material is null) return;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is { } r && r) r.material = material;
    }

    private void ComputeHeightPoints(Database database)
    {
        heightPoints.Clear();
        var all = database.GetAllCastleStats();
        var placed = transform.localToWorldMatrix;
        for (int i = 0; i < all.Count; i++)
        {
            var template = all[i]?.CastleModel;
            // An entry without a model still gets a placeholder, or the later indices would no
            // longer match the database list.
            heightPoints.Add(template is null ? Vector3.Zero : HighestPoint.Of(template.mesh, placed));
        }
    }

    private float TopY()
    {
        if (Database.Instance is { } database && _castleStats is not null)
        {
            var all = database.GetAllCastleStats();
            // Stats are matched by reference, and the smaller count guards against lists of
            // different length. Stats not found there fall through to measuring the renderers now
            // in place.
            for (int i = Math.Min(all.Count, heightPoints.Count) - 1; i >= 0; i--)
                if (ReferenceEquals(all[i], _castleStats)) return heightPoints[i].Y;
        }
        return HighestPoint.Of(renderers).Y;
    }

    private void PlaceLabel()
    {
        float top = TopY();
        var p = transform.position;
        if (display is not null)
        {
            // The first call replaces the template in display with a copy under the castle; later
            // calls only move that copy. Dividing by the castle's scale keeps the label's size: in
            // a castle scaled by 2, a label scale of 1 becomes 0.5.
            if (!_labelPlaced)
            {
                display = Instantiate(display, transform);
                var own = transform.localScale;
                var s = display.transform.localScale;
                display.transform.localScale = new Vector3(Divide(s.X, own.X), Divide(s.Y, own.Y), Divide(s.Z, own.Z));
            }
            display.transform.position = new Vector3(p.X, top + yOffset, p.Z);
        }
        if (playerOccupiedConffeti is not null) playerOccupiedConffeti.transform.position = new Vector3(p.X, top, p.Z);
        _labelPlaced = true;
    }

    private static float Divide(float a, float b) => b != 0f ? a / b : a;

    // ---- Hits and capture ----

    /// <summary>One hit by a follower of <paramref name="character"/>; at zero hit points the castle becomes theirs.</summary>
    public void GetDamage(Character character)
    {
        // Each hit restarts the wait before regrowth, so a castle under steady attack does not
        // recover.
        actualHPRecoveryCooldown = hpRecoveryCooldown;
        HP -= 1;
        // With 20 occupied and 10 additional points the fence falls on the tenth hit, at 20.
        if (HP <= OccupiedHP && _castleFence is not null) _castleFence.SetActive(false);
        // Hits from the owner's own followers cost points too but never cause a capture, so HP can
        // drop below zero here; Update brings it back.
        if (HP > 0 || owner == character) return;

        var previous = owner;
        // Owner and stats change before the models are rebuilt, because the cannon is armed for
        // the new owner with the new damage.
        owner = character;
        var stats = character.GetCastleStats();
        if (overrideDefaultLevel && useOverrideLogic && Database.Instance is { } database && stats is not null)
            stats = database.GetCastleStatsByLevel(stats.castleType, (CastleLevel)defaultLevel) ?? stats;
        if (stats is not null) _castleStats = stats;

        if (changeCastleModel)
        {
            SpawnCastleModels(false);
            PlaceLabel();
        }
        ChangeMaterial(character.characterMaterial);

        bool byPlayer = IsPlayer(character);
        // Holds when the player has taken a castle from a rival who dies without castles and now
        // has none left. The count is asked after the owner has changed.
        if (byPlayer && previous is not null && !IsPlayer(previous) && previous.DiesWithoutCastles()
            && battle?.entities is { } entities && entities.GetCharacterCastlesCount(previous) == 0)
            battle?.level?.ShowEat();
        if (byPlayer)
        {
            battle?.hapticSuccess?.Invoke();
            playerOccupiedConffeti?.Play();
        }
        // The new owner starts with one point and regrows towards the occupied limit of the new
        // stats.
        HP = 1;
    }

    /// <summary>Followers a leader needs to capture the castle now: its hit points plus two seconds of regrowth.</summary>
    public int GetOccupiedSlavesCount()
    {
        // With the default delay of 0.2 this adds 10, so a castle at 15 needs 25; fractions are
        // cut off.
        needToOccupaite = HP + (int)(2f / hpRecoveryDelay);
        return needToOccupaite;
    }

    public int GetHP() => HP;
    public Character? GetOwner() => owner;
    public CastleStats? GetCastleStats() => _castleStats;
    public bool IsInitialized() => _isInitialized;
    public GameObject? GetFence() => _castleFence;
    public GameObject? GetModel() => _castleModel;
    public Vector3 GetEnter() => castleEnterPoint is not null ? castleEnterPoint.position : transform.position;
    public Vector3 GetInteractPoint() => interactPoint is not null ? interactPoint.position : transform.position;

    // ---- Per frame ----

    private IEnumerator CountdownRoutine()
    {
        while (true)
        {
            yield return Tick;
            // Delays are counted in ticks of 0.01, so 0.2 takes about 20 of them.
            actualSpawnDalay -= 0.01f;
            actualHPRecoveryCooldown -= 0.01f;
            actualHPRecoveryDelay -= 0.01f;
        }
    }

    protected override void Update()
    {
        int cap = owner is not null ? OccupiedHP : FreeHP;
        // Additional points are not shown: a castle at 30 with a limit of 20 reads 20 until it
        // falls below that.
        if (display is not null) display.Value = NumberText.Get(Mathf.Clamp(HP, 0, cap));

        if (owner is { } o && o && !o.IsRespawning() && o.IsInitialized()
            && o.GetSlavesCount() < o.GetMaxSlavesCount() && actualSpawnDalay <= 0f)
        {
            bool player = IsPlayer(o);
            // The timer restarts even if no follower results, and one Update adds at most one. The
            // database bonus shortens only the player's pause: 0.25 with a bonus of 0.1 gives
            // 0.15, and it stops at zero.
            actualSpawnDalay = player
                ? Database.Instance is { } database ? MathF.Max(0f, spawnPlayerDalay - database.multiplieSpeedBonus) : spawnPlayerDalay
                : spawnEnemyDalay;
            if (spawnSlaves && o.GetSlave(castleEnterPoint ?? transform) is { } slave) o.AddSlave(slave);
        }

        if (actualHPRecoveryCooldown <= 0f && actualHPRecoveryDelay <= 0f)
        {
            actualHPRecoveryDelay = hpRecoveryDelay;
            // Above the limit nothing is added or removed. A negative value jumps to zero: -3
            // becomes -2, then 0.
            if (HP < cap) HP++;
            if (HP < 0) HP = 0;
        }
    }
}
