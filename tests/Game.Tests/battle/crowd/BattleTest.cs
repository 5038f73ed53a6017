using System.Numerics;
using Core.Data;
using Core.Handlers;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Battle;

/// <summary>
/// A small battle built by the game's battle builder (leaders with their follower and effect templates,
/// castles, the registry) under a fake level flow. No formation master pool exists, so each leader builds its
/// own rings (ratio 2: 80 points in the first ring, 160 in the second, 240 in the third).
/// </summary>
public abstract class BattleTest : CoreTest
{
    internal readonly FakeLevel Level = new();
    protected readonly EntitiesHandler Entities;
    /// <summary>The game's battle builder over <see cref="Entities"/>, with the shipped templates.</summary>
    protected readonly BattleBuilder Builder;
    /// <summary>What the leaders and castles built here use of the level.</summary>
    protected readonly BattleHost Battle;
    private readonly string _platform;

    protected BattleTest()
    {
        _platform = Application.platform;
        Application.platform = "desktop";
        Hordekeep.Engine.Random.InitState(7);
        Entities = new GameObject("entities").AddComponent<EntitiesHandler>();
        Battle = BattleHost.Standalone();
        Battle.level = Level;
        Battle.entities = Entities;
        Entities.level = Level;
        Builder = new BattleBuilder(Entities, ContentFixture.Shipped.Templates) { Host = Battle };
    }

    public override void Dispose()
    {
        Application.platform = _platform;
        base.Dispose();
    }

    /// <summary>A leader at <paramref name="at"/> as the game builds it, its pools made and its start routine run.</summary>
    protected T Leader<T>(string name, Vector3 at, int cap = 500, bool player = false) where T : Character, new()
    {
        var leader = Builder.Leader<T>(new LeaderSpec { Name = name, Position = at, Cap = cap, Color = Color.Html("#FF0000") });
        if (player) Level.Player = leader;
        leader.PreInitialize();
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

    protected Castle Castle(Vector3 at, CastleStats stats, Character? owner = null, float cooldown = 1f) =>
        Builder.Castle(new CastleSpec { Position = at, Stats = stats, Owner = owner, HpRecoveryCooldown = cooldown });

    /// <summary>Adds <paramref name="count"/> followers and runs until all of them stand in formation.</summary>
    protected void Crowd(Character leader, int count)
    {
        leader.MultiplieSlaves(count, false);
        Assert.True(Host.RunUntil(() => leader.slaves.All(s => s.OnPosition()), 600), "followers did not reach their places");
    }
}
