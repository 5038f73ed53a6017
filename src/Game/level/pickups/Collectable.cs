using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// Base of every pick-up: grabbed on contact by a leader or by a follower in formation (for its
/// leader), its trigger goes off at once and its visuals after <see cref="disableVisualsDelay"/>; it
/// comes back after <see cref="respawnTime"/>. Winning or losing the level puts it away for good.
/// </summary>
public abstract class Collectable : MonoBehaviour, IPickup
{
    private const string BotTag = "Bot";

    public float respawnTime = 5f;
    public bool spawnOnStart = true;
    public float disableVisualsDelay = 0.1f;
    public List<MeshRenderer> renderers = new();
    public Collider? collider;
    public bool respawning;

    // Timers run in the frame update rather than as routines: a grab then allocates nothing.
    private float _hideIn = -1f;
    private float _returnIn = -1f;
    private GameManager? _subscribed;
    private bool _started;

    protected override void Start() => OnStart();

    /// <summary>The start handler: takes its parts, hides itself when it starts hidden, and hears the result.</summary>
    protected virtual void OnStart()
    {
        if (_started) return;
        _started = true;
        collider ??= GetComponent<Collider>();
        if (GetComponent<Rigidbody>() is { } body) body.solverIterations = GameManager.Instance is { } gm ? gm.solverIterationsCount : 1;
        renderers.Clear();
        renderers.AddRange(GetComponentsInChildren<MeshRenderer>(true));
        if (!spawnOnStart) Respawn();
        if (GameManager.Instance is { } game)
        {
            game.WinEvent += PutAway;
            game.GameOverEvent += PutAway;
            _subscribed = game;
        }
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.WinEvent -= PutAway;
        _subscribed.GameOverEvent -= PutAway;
        _subscribed = null;
    }

    private void PutAway()
    {
        if (this) gameObject.SetActive(false);
    }

    public abstract void Initialize();

    public abstract void GrabCollectable(Character character);

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    /// <summary>The contact handler: a follower in formation grabs for its leader, a leader for itself.</summary>
    protected virtual void OnContact(Collider other)
    {
        if (respawning || collider is { enabled: false }) return;
        var leader = Grabber(other);
        if (leader is null) return;
        GrabCollectable(leader);
        Respawn();
    }

    /// <summary>Who grabs on touching <paramref name="other"/>: a follower's leader once it is in formation, or a leader; else none.</summary>
    public static Character? Grabber(Collider other)
    {
        if (other.GetComponent<Slave>() is { } slave)
            return slave.OnPosition() && slave.GetCharacter() is { } root && root ? root : null;
        if (other.CompareTag(BotTag)) return null;
        return other.GetComponent<Character>();
    }

    /// <summary>The trigger is on: what the markers and the rivals test.</summary>
    public bool IsActive() => collider is not null && collider.enabled && gameObject.activeInHierarchy;

    public Transform Transform() => transform;

    /// <summary>Hides the pick-up (trigger now, visuals after the delay) and brings it back after <see cref="respawnTime"/>.</summary>
    public void Respawn()
    {
        respawning = true;
        if (collider is not null) collider.enabled = false;
        _hideIn = disableVisualsDelay;
        _returnIn = respawnTime;
        if (_hideIn <= 0f) HideVisuals();
    }

    /// <summary>Stops the return timer: the pick-up stays gone (fences).</summary>
    protected void StopRespawn()
    {
        _returnIn = -1f;
        _hideIn = -1f;
    }

    protected override void Update()
    {
        if (_hideIn < 0f && _returnIn < 0f) return;
        float dt = Time.deltaTime;
        if (_hideIn >= 0f)
        {
            _hideIn -= dt;
            if (_hideIn < 0f) HideVisuals();
        }
        if (_returnIn >= 0f)
        {
            _returnIn -= dt;
            if (_returnIn < 0f) Return();
        }
    }

    private void HideVisuals()
    {
        _hideIn = -1f;
        for (int i = 0; i < renderers.Count; i++) renderers[i].enabled = false;
    }

    private void Return()
    {
        _returnIn = -1f;
        respawning = false;
        if (collider is not null) collider.enabled = true;
        for (int i = 0; i < renderers.Count; i++) renderers[i].enabled = true;
    }

    /// <summary>The level's manager, when it is live.</summary>
    protected static GameplayManager? Level => GameplayManager.Instance is { } g && g ? g : null;

    protected static bool IsPlayer(Character c) => BattleHost.IsPlayersLeader(c);

    /// <summary>The kinds of pick-up sound whose pitch climbs while grabs come in quick succession.</summary>
    protected enum PickupSound { Coin, Multiplier, Boost }

    /// <summary>
    /// Plays a pick-up sound through the level's sound manager, whose pitch climbs with each quick grab of the
    /// same kind; a level without one (a test battle) plays it flat on the app-wide player.
    /// </summary>
    protected static void Play(AudioClip clip, PickupSound kind)
    {
        if (GameManager.Instance?.soundManager is { } sound && sound)
        {
            switch (kind)
            {
                case PickupSound.Coin: sound.PlayCoinSound(clip); break;
                case PickupSound.Multiplier: sound.PlayMultiplierSound(clip); break;
                default: sound.PlayBoostSound(clip); break;
            }
            return;
        }
        if (AudioManager.Instance is { } audio) audio.PlaySound(clip);
    }
}
