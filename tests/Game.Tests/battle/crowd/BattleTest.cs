using System.Numerics;
using Core.Data;
using Core.Handlers;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Battle;

/// <summary>
/// A small level built by hand: leaders with follower templates, castles and the registry, under a
/// fake level flow. No formation master pool exists, so each leader builds its own rings (ratio 2:
/// 80 points in the first ring, 160 in the second, 240 in the third).
/// </summary>
public abstract class BattleTest : CoreTest
{
    internal readonly FakeLevel Level = new();
    protected readonly EntitiesHandler Entities;
    /// <summary>What the leaders and castles built here use of the level.</summary>
    protected readonly BattleHost Battle;
    private readonly string _platform;

    protected BattleTest()
    {
        _platform = Application.platform;
        Application.platform = "desktop";
        Hordekeep.Engine.Random.InitState(7);
        LevelContext.Current = Level;
        Entities = new GameObject("entities").AddComponent<EntitiesHandler>();
        Battle = BattleHost.Standalone();
        Battle.level = Level;
        Battle.entities = Entities;
    }

    public override void Dispose()
    {
        LevelContext.Current = null;
        Application.platform = _platform;
        base.Dispose();
    }

    protected static Slave FollowerTemplate(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<SphereCollider>();
        c.radius = 0.25f;
        c.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.acceleration = 60f;
        return go.AddComponent<Slave>();
    }

    private static T Effect<T>(string name) where T : Core.Patterns.PoolObject, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (typeof(T) == typeof(Blink))
        {
            // A flash as the levels make it: one burst whose particles live half a second.
            var flash = go.AddComponent<ParticleSystem>();
            flash.loop = false;
            flash.playOnAwake = false;
            flash.emissionRate = 0f;
            flash.duration = 0.3f;
            flash.startLifetime = 0.5f;
            flash.bursts.Add(new ParticleBurst { time = 0f, count = 2 });
        }
        return go.AddComponent<T>();
    }

    /// <summary>A leader at <paramref name="at"/>, its pools made and its start routine run.</summary>
    protected T Leader<T>(string name, Vector3 at, int cap = 500, bool player = false) where T : Character, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = 0.5f;
        c.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var leader = go.AddComponent<T>();
        leader.characterSlave = FollowerTemplate(name + " follower");
        leader.maxSlavesCount = cap;
        leader.moveSpeed = 4f;
        leader.characterMaterial = new Material(Color.Html("#FF0000")) { name = name };
        leader.ink = Effect<Ink>(name + " ink");
        leader.blink = Effect<Blink>(name + " blink");
        if (player) Level.Player = leader;
        leader.battle = Battle;
        leader.PreInitialize();
        Entities.characters.Add(leader);
        return leader;
    }

    protected Character Leader(string name, Vector3 at, int cap = 500, bool player = false) => Leader<Character>(name, at, cap, player);

    /// <summary>Runs frames until every leader given has finished its start, then initialises them.</summary>
    protected void Begin(params Character[] leaders)
    {
        Assert.True(Host.RunUntil(() => leaders.All(l => l.points is not null), 30));
        foreach (var l in leaders) l.Initialize();
    }

    protected static CastleStats Stats(int free, int occupied = 10, int additional = 0, bool fence = false) => new("castle")
    {
        FreeCastleHP = free,
        OccupiedCastleHP = occupied,
        AdditionalCastleHP = additional,
        CastleModel = new ModelTemplate("castle model", new[] { new ModelPart { shape = PrimitiveType.Cube, scale = new Vector3(2, 3, 2), position = new Vector3(0, 1.5f, 0) } }),
        CastleFence = fence ? new ModelTemplate("fence", new[] { new ModelPart { shape = PrimitiveType.Cube } }) : null,
    };

    protected Castle Castle(Vector3 at, CastleStats stats, Character? owner = null, float cooldown = 1f)
    {
        var go = new GameObject("castle") { tag = "Castle" };
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = 1f;
        c.isTrigger = true;
        var enter = new GameObject("enter");
        enter.transform.SetParent(go.transform, false);
        enter.transform.localPosition = new Vector3(0, 0, -1);
        var castle = go.AddComponent<Castle>();
        castle.castleEnterPoint = enter.transform;
        castle.interactPoint = enter.transform;
        castle._defaultCastleStats = stats;
        castle.startOwner = owner;
        castle.hpRecoveryCooldown = cooldown;
        castle.battle = Battle;
        Entities.castles.Add(castle);
        return castle;
    }

    /// <summary>Adds <paramref name="count"/> followers and runs until all of them stand in formation.</summary>
    protected void Crowd(Character leader, int count)
    {
        leader.MultiplieSlaves(count, false);
        Assert.True(Host.RunUntil(() => leader.slaves.All(s => s.OnPosition()), 600), "followers did not reach their places");
    }
}
