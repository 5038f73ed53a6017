using System.Numerics;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Benchmarks.Crowd;

/// <summary>
/// A crowded battle built by the game's battle builder in the headless host: leaders at the desktop cap of 500 in pairs
/// (two pairs: four leaders, over 2,000 followers) whose crowds reach each other, each leader with a
/// castle of its own that refills its crowd and a contested castle between the two of a pair that
/// both send capture waves against. The pairs sway sideways (<see cref="Drive"/>), so the front lines
/// keep meeting fresh followers. Pairs stand in rows (8 a row, 60 m apart each way by default, so that
/// any number of them keep to their own fights; the window benchmark packs them closer to see them all).
/// </summary>
public sealed class CrowdBattleScene
{
    public const float Frame = 1f / 60f;

    public readonly Character[] Leaders;
    public readonly List<Castle> Castles = new();
    public readonly HeadlessHost Host;
    private readonly BattleLevel _level = new();
    private readonly Vector3[] _home;
    private float _sway;
    private BattleBuilder _builder = null!;

    private readonly int _perRow;
    private readonly float _spacing;

    public CrowdBattleScene(int pairs = 2, int perRow = 8, float spacing = 60)
    {
        _perRow = Math.Max(1, perRow);
        _spacing = spacing;
        Leaders = new Character[pairs * 2];
        _home = new Vector3[pairs * 2];
        GameLoop.ResetEngine();
        SceneManager.ClearRegistry();
        Log.Enabled = false;
        Log.Console = false;
        Application.platform = "desktop";
        Hordekeep.Engine.Random.InitState(7);
        Host = new HeadlessHost();
    }

    /// <summary>Builds the level, fills every crowd to the cap in formation, then brings the pairs into reach.</summary>
    public void Build()
    {
        int pairs = Leaders.Length / 2;
        int columns = Math.Min(pairs, _perRow);
        NavMesh.SetWalkableArea(-70, -70, MathF.Max(Math.Max(70, HomeX(Math.Min(15, Leaders.Length - 1)) + 40), PairX(columns - 1) + 40),
            MathF.Max(70, HomeZ(Leaders.Length - 1) + 40));
        var entities = new GameObject("entities").AddComponent<EntitiesHandler>();
        var host = BattleHost.Standalone();
        host.level = _level;
        host.entities = entities;
        _builder = new BattleBuilder(entities, BattleTemplates.Load(GameBench.FindContent())) { Host = host };
        _level.DefaultStats = Stats(free: 40, occupied: 30);
        // The master formation every leader copies, as the game builds it at boot (here with the leaders'
        // own ring spacing), one ring a frame.
        var formation = new GameObject("PointsManager").AddComponent<PointsManager>();
        formation.circleRadiusRatio = 2f;
        formation.Initialize();
        Host.Run(PointsManager.MasterLayersCount + 1);

        // Far apart while the crowds fill up, so that every follower is in formation before a fight starts.
        int count = Leaders.Length;
        for (int i = 0; i < count; i++)
        {
            _home[i] = new Vector3(HomeX(i), 0, HomeZ(i));
            Leaders[i] = Leader("leader" + i, _home[i], Palette[i % Palette.Length], i);
        }
        if (!Host.RunUntil(() => Leaders.All(l => l.points is not null), 60)) throw new InvalidOperationException("leaders did not start");
        foreach (var l in Leaders) l.Initialize();
        // A multiplier fills a crowd to one over the cap.
        foreach (var l in Leaders) l.MultiplieSlaves(l.maxSlavesCount + 1, false);
        if (!Host.RunUntil(() => Leaders.All(l => l.slaves.Count > l.maxSlavesCount && l.slaves.All(s => s.OnPosition())), 3000))
            throw new InvalidOperationException("followers did not reach their places: "
                + string.Join(", ", Leaders.Select(l => $"{l.slaves.Count(s => s.OnPosition())}/{l.slaves.Count}")));

        // The leaders of a pair nine metres apart: the outer rings of each crowd stand within the other leader's reach.
        for (int i = 0; i < count; i++) Place(i, new Vector3(PairX(i / 2), 0, PairZ(i / 2) + (i % 2 == 0 ? -4.5f : 4.5f)));
        for (int i = 0; i < count; i++)
        {
            // Each leader's own castle just behind it keeps spawning followers for it.
            var back = _home[i] + new Vector3(0, 0, i % 2 == 0 ? -3f : 3f);
            Castles.Add(Castle(back, Leaders[i]));
        }
        // A neutral castle between the leaders of each pair, within both reaches: capture waves from both sides.
        for (int p = 0; p < count / 2; p++) Castles.Add(Castle(new Vector3(PairX(p), 0, PairZ(p)), null));
        Host.Run(2);
    }

    public float PairX(int pair) => pair % _perRow * _spacing - 30;
    public float PairZ(int pair) => pair / _perRow * _spacing;
    // Where the leaders fill their crowds: 30 m apart in rows far beyond the fights, so no crowd meets another.
    private float HomeX(int leader) => leader % 16 * 30 - 45;
    private float HomeZ(int leader) => PairZ(Leaders.Length / 2 - 1) + 30 + leader / 16 * 30;

    /// <summary>Leaders that stand where the fights put them (<see cref="Drive"/> moves nothing).</summary>
    public bool Still { get; init; }

    /// <summary>Call once per frame: each pair moves to and fro along x, 2 m each way every 6 s (unless <see cref="Still"/>).</summary>
    public void Drive()
    {
        if (Still) return;
        _sway += Time.deltaTime * MathF.Tau / 6f;
        for (int i = 0; i < Leaders.Length; i++)
        {
            var l = Leaders[i];
            if (!l.IsActive()) continue;
            l.transform.position = _home[i] + new Vector3(2f * MathF.Sin(_sway + i / 2 * 1.5f), 0, 0);
        }
    }

    private void Place(int i, Vector3 at)
    {
        var l = Leaders[i];
        var delta = at - l.transform.position;
        l.transform.position = at;
        // The followers come along in formation.
        foreach (var s in l.slaves) s.transform.position += delta;
        _home[i] = at;
    }

    private static readonly string[] Palette = { "#E53935", "#1E88E5", "#43A047", "#FDD835" };

    /// <summary>
    /// Keeps the battle going: a crowd that fell under 95 % of the cap is filled up by a
    /// multiplier (pooled, so nothing is made); a dead leader's crowd is refilled once it is back.
    /// </summary>
    public void Rearm()
    {
        for (int i = 0; i < Leaders.Length; i++)
        {
            var l = Leaders[i];
            if (!l.IsActive() || l.IsRespawning()) continue;
            int n = l.GetSlavesCount();
            if (n < l.maxSlavesCount * 95 / 100) l.MultiplieSlaves(l.maxSlavesCount - n, false);
        }
    }

    public int Followers()
    {
        int n = 0;
        foreach (var l in Leaders) n += l.GetSlavesCount();
        return n;
    }

    public int InFormation()
    {
        int n = 0;
        foreach (var l in Leaders)
            foreach (var s in l.slaves)
                if (s.OnPosition()) n++;
        return n;
    }

    public void Dispose()
    {
        GameLoop.ResetEngine();
    }

    // ---- Building blocks: the game's battle builder with the shipped templates ----

    private Character Leader(string name, Vector3 at, string color, int index)
    {
        var leader = _builder.Leader<Character>(new LeaderSpec
        {
            Name = name,
            Position = at,
            Color = Color.Html(color),
            Cap = 500,
            CrowdLayer = BattleBuilder.CrowdLayer(index),
        });
        leader.PreInitialize();
        return leader;
    }

    private static CastleStats Stats(int free, int occupied) => new("castle")
    {
        FreeCastleHP = free,
        OccupiedCastleHP = occupied,
        CastleModel = new ModelTemplate("castle model", new[] { new ModelPart { shape = PrimitiveType.Cube, scale = new Vector3(2, 3, 2), position = new Vector3(0, 1.5f, 0) } }),
    };

    private Castle Castle(Vector3 at, Character? owner) =>
        _builder.Castle(new CastleSpec { Position = at, Stats = _level.DefaultStats, Owner = owner });
}
