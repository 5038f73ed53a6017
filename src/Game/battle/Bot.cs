using System.Collections;
using System.Numerics;
using Core.Handlers;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Game.Battle;

/// <summary>
/// A rival leader steered by the game: each physics step it follows its intention (hunt a leader,
/// take a castle, grab a pick-up) and, when the intention has run out, draws a new one from its
/// level's settings. It is out of the level once it owns no castle, unless its settings say otherwise.
/// </summary>
public class Bot : Character
{
    /// <summary>A hunted leader is chased only by a crowd at least this much bigger.</summary>
    public const int HuntMargin = 10;

    public BotsEnum _botID;
    public float _decisionTime = 5f;
    public bool _spawnHat = true;

    public float currentDecisionTime;
    public Castle? currentCastle;
    public Character? currentCharacter;
    public IPickup? collectable;
    public List<IPickup> collectables = new();
    public BotBehaviour currentState = BotBehaviour.FollowCharacter;

    protected BotStats _botStats = new();
    /// <summary>
    /// Guards against a second Init starting another countdown, which would make decision time run
    /// out twice as fast.
    /// </summary>
    private bool _started;

    private static readonly WaitForSeconds DecisionTick = new(0.01f);

    public BotStats GetBotStats() => _botStats;

    /// <summary>Replaces the settings in force (tests and bosses).</summary>
    public void SetBotStats(BotStats stats) => _botStats = stats;

    public bool IgnoreDefaultDeathCondition() => _botStats.IgnoreDefaultDeathConditions;

    public override bool DiesWithoutCastles() => !_botStats.IgnoreDefaultDeathConditions;
    public override bool ShowsEatWhenKilled() => true;
    protected override bool GetsRandomFlag() => true;

    protected override void Init()
    {
        // This overwrites settings given through SetBotStats earlier. The object may be the shared
        // default, so clone it before changing a field, or other bots change too.
        _botStats = BotsStatsObject.Load().Find(SceneManager.GetActiveScene().name, _botID);
        var host = Routines();
        host.StartCoroutine(StartSlavesRoutine());

        // A random hat is given only when the level names no hat of its own; a bot without a level
        // counts as having none.
        if (_spawnHat && Database.Instance is { } database && Level?.GetLevelHat() is null
            && database.GetRandomHat() is { } hat)
            _characterModel?.SetHat(hat);

        if (!_started) host.StartCoroutine(DecisionCountdown());
        _started = true;

        // Clearing first keeps a repeated Init from listing a pick-up twice.
        collectables.Clear();
        collectables.AddRange(FindObjectsOfType<IPickup>(true));
    }

    private IEnumerator StartSlavesRoutine()
    {
        yield return WaitForFixedUpdate.Instance;
        // The bot may have been destroyed during the wait, hence the check of this.
        if (this && _botStats.StartSlavesCount > 0) MultiplieSlaves(_botStats.StartSlavesCount, false);
    }

    private IEnumerator DecisionCountdown()
    {
        while (this)
        {
            yield return DecisionTick;
            // A fixed step is taken per resume rather than measured time, so a _decisionTime of 5
            // lasts about 500 resumes. The value keeps falling below zero until a decision refills
            // it.
            currentDecisionTime -= 0.01f;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isInitialized) return;
        try
        {
            BehaviourStep();
        }
        catch (Exception e)
        {
            // An exception costs the bot the rest of this step; the next physics step tries again.
            Log.Exception(e);
        }
    }

    /// <summary>One physics step of the bot: intention, decision, and the death without castles.</summary>
    protected virtual void BehaviourStep()
    {
        if (isRespawning) currentDecisionTime = _decisionTime;
        if (!_botStats.DontMove)
        {
            HuntHelplessPlayer();
            BreakStandoff();
            FollowIntention();
            if (currentDecisionTime <= 0f) Decide();
        }
        if (!_botStats.IgnoreDefaultDeathConditions && battle?.entities is { } entities
            && entities.GetCastlesCount(this) == 0)
            Kill();
    }

    private void FollowIntention()
    {
        switch (currentState)
        {
            case BotBehaviour.GrabMultiplier:
                if (IsLive(collectable) && collectable!.IsActive())
                    MoveTo(collectable.Transform().position);
                else currentDecisionTime = 0f;
                break;

            case BotBehaviour.CaptureCastle:
                // A castle that is unset, destroyed or already this bot's own ends the intention.
                if (currentCastle is null || !currentCastle || currentCastle.GetOwner() == this)
                {
                    currentDecisionTime = 0f;
                }
                else if (GetSlavesCount() >= currentCastle.GetOccupiedSlavesCount())
                {
                    MoveTo(currentCastle.GetInteractPoint());
                }
                else
                {
                    // Too few followers for the castle, so the bot gathers first. With no pick-up
                    // left the target is null, and the next step's grab case zeroes the time.
                    SwitchToGrab(NearestCollectable());
                }
                break;

            case BotBehaviour.FollowCharacter:
                if (currentCharacter is null || !currentCharacter || currentCharacter.IsRespawning())
                {
                    currentDecisionTime = 0f;
                }
                else if (GetSlavesCount() >= currentCharacter.GetSlavesCount() + HuntMargin)
                {
                    MoveTo(currentCharacter.transform.position);
                }
                else
                {
                    var nearest = NearestCollectable();
                    if (nearest is null) MoveTo(currentCharacter.transform.position);
                    else SwitchToGrab(nearest);
                }
                break;
        }
    }

    private void MoveTo(Vector3 at) => Move(at.X, at.Z);

    /// <summary>
    /// A player's leader left with no follower and no castle cannot win and will not lose on its own: every
    /// bot with a crowd goes for it, whatever its settings drew, so the level ends.
    /// </summary>
    private void HuntHelplessPlayer()
    {
        if (isRespawning || GetSlavesCount() < HuntMargin) return;
        var player = Level?.GetPlayer();
        if (player is null || !player || !Helpless(player, battle?.entities)) return;
        if (currentState == BotBehaviour.FollowCharacter && ReferenceEquals(currentCharacter, player)) return;
        currentCastle = null;
        collectable = null;
        currentCharacter = player;
        currentState = BotBehaviour.FollowCharacter;
        currentDecisionTime = _decisionTime;
    }

    /// <summary>
    /// A bot that has the player beaten (a crowd of more than twice the player's and <see cref="PressMargin"/>
    /// more) stops drawing and finishes the level: it goes for the player's castles, then for the leader, so a lost
    /// level ends rather than being fought over for minutes.
    /// </summary>
    private bool PressHome(Character? player, EntitiesHandler? entities)
    {
        if (player is null || !player || player.IsDead() || entities is null) return false;
        int theirs = player.GetSlavesCount();
        if (GetSlavesCount() < 2 * theirs + PressMargin) return false;
        if (NearestCastleOf(player, entities) is { } castle)
        {
            currentCastle = castle;
            currentState = BotBehaviour.CaptureCastle;
        }
        else
        {
            currentCharacter = player;
            currentState = BotBehaviour.FollowCharacter;
        }
        currentDecisionTime = _decisionTime;
        return true;
    }

    /// <summary>Seconds a bot stands off from the player's crowd, close by and smaller than its own, before it attacks.</summary>
    public const float StandoffSeconds = 12f;
    /// <summary>How close two crowds stand off, and how big they are, for <see cref="StandoffSeconds"/> to run.</summary>
    public const float StandoffRange = 20f;
    public const int StandoffCrowd = 20;
    private float _standoff;

    /// <summary>
    /// Two big crowds that stand near each other and neither moves in make no game: a bot stronger (by the hunt's
    /// margin) than the player's crowd beside it goes for it once they have stood off for <see cref="StandoffSeconds"/>.
    /// </summary>
    private void BreakStandoff()
    {
        var player = Level?.GetPlayer();
        int mine = GetSlavesCount();
        bool near = !isRespawning && player is not null && player && player.gameObject.activeInHierarchy && !player.IsImmunity()
            && player.GetSlavesCount() >= StandoffCrowd && mine >= player.GetSlavesCount() + HuntMargin
            && Vector3.Distance(player.transform.position, transform.position) < StandoffRange
            && !(currentState == BotBehaviour.FollowCharacter && ReferenceEquals(currentCharacter, player));
        if (!near)
        {
            _standoff = 0f;
            return;
        }
        _standoff += Time.fixedDeltaTime;
        if (_standoff < StandoffSeconds) return;
        _standoff = 0f;
        currentCastle = null;
        collectable = null;
        currentCharacter = player;
        currentState = BotBehaviour.FollowCharacter;
        currentDecisionTime = _decisionTime;
    }

    // The nearest first, so a bot sweeping the player's castles does not cross the field for each.
    private Castle? NearestCastleOf(Character owner, EntitiesHandler entities)
    {
        Castle? best = null;
        float bestDistance = float.MaxValue;
        var from = transform.position;
        for (int i = 0; i < entities.castles.Count; i++)
        {
            var c = entities.castles[i];
            if (!ReferenceEquals(c.GetOwner(), owner)) continue;
            float d = Vector3.Distance(c.transform.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Followers beyond twice the player's a bot needs before it presses home.</summary>
    public const int PressMargin = 60;

    /// <summary>A leader in the field with nothing left: no follower, no castle, not protected.</summary>
    public static bool Helpless(Character leader, EntitiesHandler? entities) =>
        leader.gameObject.activeInHierarchy && !leader.IsDead() && !leader.IsRespawning() && !leader.IsImmunity()
        && leader.GetSlavesCount() == 0 && entities is not null && entities.GetCastlesCount(leader) == 0;

    private void SwitchToGrab(IPickup? target)
    {
        // The old targets are dropped unless one is the very object now being grabbed; a null
        // target leaves both null.
        if (!ReferenceEquals(currentCastle, target)) currentCastle = null;
        if (!ReferenceEquals(currentCharacter, target)) currentCharacter = null;
        collectable = target;
        currentState = BotBehaviour.GrabMultiplier;
        currentDecisionTime = _decisionTime;
    }

    /// <summary>The first active pick-up, replaced by any later one strictly nearer.</summary>
    public IPickup? NearestCollectable()
    {
        IPickup? best = null;
        float bestDistance = 0f;
        var from = transform.position;
        for (int i = 0; i < collectables.Count; i++)
        {
            var c = collectables[i];
            // Destroyed pick-ups stay in the list, so liveness is tested before any call on them.
            if (!IsLive(c) || !c.IsActive()) continue;
            float d = Vector3.Distance(c.Transform().position, from);
            if (best is null || d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    // A pick-up whose object was destroyed is gone, whatever it last said of itself.
    private static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] IPickup? pickup) =>
        pickup is not null && (pickup is not EngineObject o || o);

    /// <summary>A roll of 1 … 99 that succeeds when it is at most <paramref name="probability"/>.</summary>
    public static bool Roll(int probability) => Random.Range(1, 100) <= probability;

    /// <summary>Draws a new intention from the settings.</summary>
    public void Decide()
    {
        var entities = battle?.entities;
        var player = Level?.GetPlayer();
        if (PressHome(player, entities)) return;

        if (Roll(_botStats.CastleCaptureProbability))
        {
            Castle? castle = null;
            bool chosen = true;
            if (Roll(_botStats.PlayerCastleCaptureProbability))
            {
                castle = player is not null ? entities?.GetCastleOfCharacter(player) : null;
            }
            else if (Roll(_botStats.BotCastleCaptureProbability))
            {
                var rival = entities?.GetRandomCharacter(this, player);
                castle = entities?.GetCastleOfCharacter(rival);
            }
            else if (Roll(_botStats.NeutralCastleCaptureProbability))
            {
                castle = entities?.GetEmptyCastle();
            }
            else chosen = false;

            if (chosen)
            {
                currentCastle = castle;
                currentState = BotBehaviour.CaptureCastle;
                currentDecisionTime = _decisionTime;
                return;
            }
        }

        if (!Roll(_botStats.KingHuntPropability)) return;
        Character? target;
        if (Roll(_botStats.PlayerKingHuntProbability)) target = player;
        else if (Roll(_botStats.BotKingHuntProbability)) target = entities?.GetRandomCharacter(this, player);
        else return;

        currentCharacter = target;
        currentState = BotBehaviour.FollowCharacter;
        currentDecisionTime = _decisionTime;
    }
}
