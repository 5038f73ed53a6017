/*
 * Turns the piece records of a loaded level into game objects whose components are wired to each
 * other in code. Check is meant to run first and only validates, throwing a ContentException that
 * names the file and entry. Build then makes the pick-ups, fences, traps and princess under one
 * "Pieces" root, dresses leaders that already exist as bosses, and adds the screen pointers.
 * Reusable effects go under the templates transform that the caller passes in. BuildCannon is a
 * separate entry point, called with one mount and one castle model. The small helpers at the end
 * (Model, Label, Burst) are shared by all these builders.
 */
using System.Numerics;
using Core.Data;
using Core.Handlers;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>
/// Builds a level's pieces into the scene: pick-ups, fence pairs, traps, the princess, the bosses'
/// intro camera and hit-point bar, the cannons of castle models and the edge pointers. Broken
/// references (a cannon castle whose model has none, a boss without settings) fail naming the file.
/// </summary>
public static class LevelPiecesBuilder
{
    /// <summary>Checks the level's leaders and castles against the pieces before anything is built.</summary>
    public static void Check(LevelSceneData data, IReadOnlyList<CastleStats> castleStats, IReadOnlyDictionary<string, CannonMount> cannons)
    {
        var p = data.pieces;
        foreach (var name in p.cannonCastles)
        {
            // The index found here is also used on castleStats, so that list must follow the order
            // of data.castles, with an entry for each castle. FindIndex gives -1 for an unknown
            // name, which has to be refused before the lookup.
            int i = data.castles.FindIndex(c => c.name == name);
            var where = $"castle \"{name}\"";
            if (i < 0) throw new ContentException(data.file, where, "no castle of that name");
            var model = castleStats[i].CastleModel;
            // Cannons are keyed by the name of the castle's model, not of the castle, so two
            // castles sharing a model share one mount entry. A castle without a model fails here
            // too and is reported as "(none)".
            if (model is null || !cannons.ContainsKey(model.name))
                throw new ContentException(data.file, where, $"it should carry a cannon, but its model \"{model?.name ?? "(none)"}\" has none in {GameContent.CastlesFile} \"cannons\"");
        }

        // Boss hit points live in the bot settings, keyed by level name and bot id, while the
        // level file only marks which leaders are bosses. Both sources are needed to judge a boss.
        var settings = BotsStatsObject.Load();
        int mainBosses = 0;
        foreach (var (id, boss) in p.bosses)
        {
            var leader = data.leaders.Find(l => l.id == id);
            var where = $"leader \"{id}\"";
            if (leader is null) throw new ContentException(data.file, where, "no leader of that id");
            // Has is asked first, so Find runs only for a pair that exists. An entry with StartHP
            // of 0 is refused just like a missing one.
            if (!settings.Has(data.name, leader.botId) || settings.Find(data.name, leader.botId).StartHP <= 0)
                throw new ContentException(data.file, where, $"a boss needs its settings with StartHP above 0 for \"{data.name}\" / {leader.botId} in {BotsStatsObject.FileName}");
            if (boss.mainBoss) mainBosses++;
        }
        // The count is judged after the loop so that the message can give the full number.
        // DressBoss makes a camera for each main boss, so this limit is what keeps a level to one
        // boss camera.
        if (mainBosses > 1) throw new ContentException(data.file, "leaders", $"{mainBosses} main bosses; a level has at most one");
    }

    /// <summary>Builds the pieces; runs after the leaders and castles exist.</summary>
    public static void Build(LevelSceneData data, GameplayManager gameplay, EntitiesHandler entities,
        IReadOnlyDictionary<string, Character> leaders, Transform templates, BattleHost? host = null)
    {
        var root = new GameObject("Pieces").transform;
        var p = data.pieces;

        for (int i = 0; i < p.pickups.Count; i++)
        {
            // The builder returns a plain Component because the kinds differ; chests alone are
            // also registered with the entities handler, in file order.
            var piece = BuildPickup(p.pickups[i], root, templates);
            if (piece is TreasureChest chest) entities.treasureChests.Add(chest);
        }

        // Linking takes two passes because a fence may name a pair that comes later in the list:
        // with "a" paired to "b" and "b" to "a", neither link could be set until both exist. A
        // pair id that matches no fence throws KeyNotFoundException in the second pass. Ids must
        // be unique, since a repeated id replaces the earlier fence in this map.
        var fences = new Dictionary<string, FenceMultiplier>(StringComparer.Ordinal);
        for (int i = 0; i < p.fences.Count; i++) fences[p.fences[i].id] = BuildFence(p.fences[i], root);
        for (int i = 0; i < p.fences.Count; i++) fences[p.fences[i].id]._connectedMultiplier = fences[p.fences[i].pair];

        // One flame template is made per level, whether or not it has flamethrowers, and every
        // flamethrower gets the same object.
        var flame = FlameTemplate(templates);
        for (int i = 0; i < p.traps.Count; i++) BuildTrap(p.traps[i], root, flame);

        if (p.princess is { } princess) BuildPrincess(princess, root, host);

        // All bosses of the level share this one inactive hit-point display as their template; it
        // carries the battle host, which may be null.
        var hpTemplate = new GameObject("HP display");
        hpTemplate.SetActive(false);
        hpTemplate.transform.SetParent(templates, false);
        var hp = hpTemplate.AddComponent<HPDisplay>();
        hp.battle = host;
        // A boss id with no built leader, or whose leader is not a Boss, is passed over silently
        // here. The leaders must therefore be complete before Build is called.
        foreach (var (id, settings) in p.bosses)
            if (leaders.TryGetValue(id, out var leader) && leader is Boss boss) DressBoss(boss, settings, hp, templates);

        BuildPointers(gameplay, host);
        // Label leaves the battle unset, so it is filled in here for every label under the root,
        // inactive ones included. This has to stay after the pick-ups, fences and princess are
        // built; a label added later, or parented elsewhere, would not get it.
        foreach (var label in root.GetComponentsInChildren<WorldLabel>(includeInactive: true)) label.battle = host;
    }

    // ---- pick-ups ----

    /// <summary>
    /// What each behaviour adds to a pick-up's object (its model, trigger and motion come from its kind in the
    /// catalog): the component, then what it needs of the model once that is made. A new behaviour is its class and
    /// one line here.
    /// </summary>
    private static readonly Dictionary<PickupKind, (Func<GameObject, PickupData, Component> add, Action<Component, PickupData, MeshRenderer, Transform>? dress)> Behaviours = new()
    {
        [PickupKind.Coin] = ((go, d) => go.AddComponent<Coin>().With(c => c.cost = d.cost), null),
        [PickupKind.TreasureChest] = ((go, d) => go.AddComponent<TreasureChest>().With(c => c.cost = d.cost), (piece, _, model, _) =>
        {
            // The cast holds because the piece handed to dress is the one this same entry's add
            // returned. The animator goes on the model child rather than on the chest object,
            // which is why this must wait until the model exists.
            var chest = (TreasureChest)piece;
            chest.animator = model.gameObject.AddComponent<Animator>();
            chest.coinsVFX = Burst(chest.transform, Color.Html("#FACC15"), 30);
        }),
        [PickupKind.Boost] = ((go, d) => go.AddComponent<Boost>().With(b =>
        {
            b.boostType = d.boostType;
            b.boostTime = d.boostTime;
            b.boostStrength = d.boostStrength;
        }), null),
        [PickupKind.Multiplier] = ((go, d) => go.AddComponent<Multiplier>().With(m =>
        {
            // Both multipliers are stored, but the label floating above the orb is made from the
            // player's value only.
            m.multiplieType = d.multiplieType;
            m.playerMultiplie = d.playerMultiplie;
            m.enemyMultiplie = d.enemyMultiplie;
        }), (piece, d, _, _) => Label(piece.transform, FenceMultiplier.Label(d.multiplieType, d.playerMultiplie), PieceMeshes.Of(d.multiplieType), 2.3f)),
        [PickupKind.Gift] = ((go, _) => go.AddComponent<Gift>(), (piece, _, _, templates) => ((Gift)piece).confetti = Confetti(templates)),
    };

    /// <summary>
    /// Makes one pick-up by joining two lookups: d.type finds the catalog kind (model, trigger
    /// radius, lift, spin, bob) and d.kind finds the behaviour that adds the component. The order
    /// is object, trigger, component and model, then dress, which may rely on both of the last two.
    /// </summary>
    private static Component BuildPickup(PickupData d, Transform parent, Transform templates)
    {
        var kind = PieceCatalog.Default.Pickup(d.type) ?? throw new KeyNotFoundException($"no pick-up kind \"{d.type}\"");
        var go = new GameObject(d.name);
        go.transform.SetParent(parent, false);
        go.transform.position = d.position;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = kind.trigger;
        trigger.center = new Vector3(0f, 0.6f, 0f);

        // The indexer throws for a PickupKind with no entry in Behaviours, so a new enum value
        // needs its line there before any level uses it.
        var (add, dress) = Behaviours[d.kind];
        // A gift's box is made before its component, the other pick-ups' models after theirs, as they always were.
        bool modelFirst = d.kind == PickupKind.Gift;
        // An orb's colour says whether it adds or takes; the other models carry their own colours.
        var tint = d.kind == PickupKind.Multiplier ? PieceMeshes.Of(d.multiplieType) : Color.white;
        // A boost's model depends on its boost type; every other kind must have a model of its own
        // in the catalog, as the null-forgiving mark does no check at run time.
        var mesh = (d.kind == PickupKind.Boost ? kind.ModelFor(d.boostType) : kind.model!).mesh;
        var model = modelFirst ? Model(go.transform, mesh, tint, new Vector3(0f, kind.lift, 0f)) : null;
        var piece = add(go, d);
        // Makes the model only if it was not already made before the component, so each pick-up
        // gets exactly one.
        model ??= Model(go.transform, mesh, tint, new Vector3(0f, kind.lift, 0f));
        // Spin and bob are put on the model child, not on the root that holds the trigger sphere,
        // so the pick-up area is not tied to the animation.
        if (kind.spin != 0f) model.gameObject.AddComponent<Rotator>().worldRotationSpeed = new Vector3(0f, kind.spin, 0f);
        if (kind.bob) model.gameObject.AddComponent<Bob>();
        dress?.Invoke(piece, d, model, templates);
        // A component that is not a Collectable leaves here without respawn settings or a collider
        // reference; its trigger still exists on the object.
        if (piece is not Collectable c) return piece;
        c.respawnTime = d.respawnTime;
        c.disableVisualsDelay = d.disableVisualsDelay;
        c.spawnOnStart = d.spawnOnStart;
        c.collider = trigger;
        return c;
    }

    /// <summary>
    /// Lets a component be added and filled in within one expression, as the Behaviours lambdas
    /// need. The values are set after AddComponent has returned, so nothing that runs during the
    /// adding can see them.
    /// </summary>
    private static T With<T>(this T component, Action<T> set)
    {
        set(component);
        return component;
    }

    // ---- fences ----

    private static FenceMultiplier BuildFence(FenceData d, Transform parent)
    {
        // Builds one fence without its partner: _connectedMultiplier stays unset until Build's
        // second pass. Of the two multipliers, the label shows the player's.
        var go = new GameObject("Fence " + d.id);
        go.transform.SetParent(parent, false);
        go.transform.position = d.position;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(d.width, 2f, 0.8f);
        // With a height of 2 and its centre at 1, the trigger reaches from the fence's base to 2
        // above it.
        trigger.center = new Vector3(0f, 1f, 0f);
        var fence = go.AddComponent<FenceMultiplier>();
        fence.multiplieType = d.multiplieType;
        fence.playerMultiplie = d.playerMultiplie;
        fence.enemyMultiplie = d.enemyMultiplie;
        fence._priority = d.priority;
        fence.collider = trigger;
        // A fence is passed once: it does not come back.
        fence.respawnTime = 1e6f;
        fence.disableVisualsDelay = 0f;

        var colour = PieceMeshes.Of(d.multiplieType);
        var bar = Model(go.transform, PieceMeshes.FenceBar, colour, Vector3.Zero);
        // Only the bar is stretched to the width. The posts keep their size and stand at half the
        // width either side: a width of 4 puts them at -2 and 2.
        bar.transform.localScale = new Vector3(d.width, 1f, 1f);
        Model(go.transform, PieceMeshes.FencePost, Color.white, new Vector3(-d.width / 2f, 0f, 0f));
        Model(go.transform, PieceMeshes.FencePost, Color.white, new Vector3(d.width / 2f, 0f, 0f));
        fence._text = Label(go.transform, FenceMultiplier.Label(d.multiplieType, d.playerMultiplie), colour, 2.9f);
        return fence;
    }

    // ---- traps ----

    private static void BuildTrap(TrapData d, Transform parent, GameObject flame)
    {
        var go = new GameObject(d.name);
        go.transform.SetParent(parent, false);
        go.transform.position = d.position;
        // There is no default case, so a kind not listed here would leave just an empty,
        // positioned object.
        switch (d.kind)
        {
            case TrapKind.Spikes:
            {
                var animator = go.AddComponent<Animator>();
                SpikesView.Wire(animator);
                var trap = go.AddComponent<SpikesTrap>();
                trap.animator = animator;
                trap.hidingTime = d.hidingTime;
                trap.showingTime = d.showingTime;
                var plate = Model(go.transform, PieceMeshes.SpikesPlate, Color.Html("#57534E"), Vector3.Zero);
                plate.transform.localScale = new Vector3(d.size.X, 1f, d.size.Y);
                // A new material replaces the one Model gave the plate, so a change to it through
                // view.plate reaches this trap alone.
                plate.material = new Material(Color.Html("#57534E")) { name = d.name + " plate" };
                var spikes = new GameObject("Spikes");
                spikes.transform.SetParent(go.transform, false);
                spikes.transform.localPosition = new Vector3(0f, -0.9f, 0f);
                // Fills the plate with spikes 0.9 apart, starting 0.5 in from one edge and
                // stopping at least 0.4 short of the other. For a side of 3, x runs -1.0, -0.1,
                // 0.8 and the next, 1.7, is past the limit of 1.1, so a 3 by 3 plate gets nine. A
                // side under 0.9 gets no spikes, though its plate and damage box are still made.
                for (float x = -d.size.X / 2f + 0.5f; x <= d.size.X / 2f - 0.4f; x += 0.9f)
                    for (float z = -d.size.Y / 2f + 0.5f; z <= d.size.Y / 2f - 0.4f; z += 0.9f)
                        Model(spikes.transform, PieceMeshes.Spike, Color.white, new Vector3(x, 0f, z));
                var damage = new GameObject("Damage") { tag = "Obstacle" };
                damage.transform.SetParent(go.transform, false);
                var box = damage.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(d.size.X, 1f, d.size.Y);
                box.center = new Vector3(0f, 0.5f, 0f);
                // The damage box starts disabled, so a freshly built trap does no harm. It sits on
                // its own tagged child, and the view receives it along with the spikes, which
                // start 0.9 below the plate.
                box.enabled = false;
                damage.AddComponent<Obstacle>();
                var view = go.AddComponent<SpikesView>();
                view.animator = animator;
                view.trap = trap;
                view.spikes = spikes.transform;
                view.damage = box;
                view.plate = plate;
                break;
            }
            case TrapKind.Flamethrower:
            {
                Model(go.transform, PieceMeshes.Flamethrower, Color.white, Vector3.Zero);
                // Starts at 1 because the line before has already placed the first flamethrower at
                // the trap's origin.
                for (int i = 1; i < FlamethrowerTrap.Offsets.Length; i++)
                    Model(go.transform, PieceMeshes.Flamethrower, Color.white, FlamethrowerTrap.Offsets[i]);
                go.tag = "Obstacle";
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // The burning area is a fixed square; the size in the level file plays no part for
                // this kind. The box starts disabled and is handed to the trap as coll.
                box.size = new Vector3(7.5f, 3f, 7.5f);
                box.center = new Vector3(0f, 1.5f, 0f);
                box.enabled = false;
                var trap = go.AddComponent<FlamethrowerTrap>();
                trap.Particles = flame;
                trap.WorkingTime = d.workingTime;
                trap.coll = box;
                Trigger(parent, d, flamethrower: trap, grinder: null);
                break;
            }
            case TrapKind.RollingGrinder:
            {
                // The path must hold at least two points, and only the first two are read.
                var to = d.path[1] - d.path[0];
                // Gives the yaw that turns the object's local X axis along the path. For a path
                // straight along +Z, such as (0, 0, 5), Atan2(-5, 0) is -90 degrees, and that turn
                // carries +X onto +Z. The minus sign matters: without it the trap would face the
                // opposite way along Z.
                float yaw = MathF.Atan2(-to.Z, to.X) * (180f / MathF.PI);
                go.transform.rotation = Mathf.Euler(0f, yaw, 0f);
                go.tag = "Obstacle";
                var wheel = new GameObject("Wheel");
                wheel.transform.SetParent(go.transform, false);
                wheel.transform.localPosition = new Vector3(0f, 1.3f, 0f);
                Model(wheel.transform, PieceMeshes.Grinder, Color.white, Vector3.Zero);
                Model(go.transform, PieceMeshes.GrinderFrame, Color.white, Vector3.Zero);
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(2.4f, 2.6f, 2.6f);
                box.center = new Vector3(0f, 1.3f, 0f);
                var trap = go.AddComponent<RollingGrinderTrap>();
                trap.MoveDist = to.Length();
                trap.roller = wheel.transform;
                trap.animator = go.AddComponent<Animator>();
                Trigger(parent, d, flamethrower: null, grinder: trap);
                // The road it will roll, marked on the ground.
                var road = Model(parent, PieceMeshes.GrinderRoad, Color.white, (d.path[0] + d.path[1]) / 2f + new Vector3(0f, -0.06f, 0f));
                // The road hangs on the pieces' root, not on the trap, so it stays in place when
                // the trap's transform moves. It is centred between the two points and 2.4 longer
                // than the path, the length of the trap's box: a path of 10 gives 12.4, or 1.2
                // beyond each end.
                road.transform.rotation = go.transform.rotation;
                road.transform.localScale = new Vector3(to.Length() + 2.4f, 1f, 2.8f);
                break;
            }
            case TrapKind.MovingObstacle:
            {
                var model = Model(go.transform, PieceMeshes.Log, Color.white, Vector3.Zero);
                // Only the log's length follows the size, a third of X as scale, so 6 gives 2.
                // Size Y sets the depth of the trigger box but does not change the model.
                model.transform.localScale = new Vector3(d.size.X / 3f, 1f, 1f);
                go.tag = "Obstacle";
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(d.size.X, 1.6f, d.size.Y);
                box.center = new Vector3(0f, 0.8f, 0f);
                // Kinematic, so the log is moved by its script and not by forces.
                go.AddComponent<Rigidbody>().isKinematic = true;
                var mover = go.AddComponent<MovingObstacle>();
                mover.zEndPosition = d.zEnd;
                break;
            }
        }
    }

    /// <summary>
    /// Makes the zone that sets off a trap. Callers pass exactly one of the two traps and null for
    /// the other. The zone is a sibling of the trap, not its child, so a rolling grinder does not
    /// drag its own trigger along.
    /// </summary>
    private static void Trigger(Transform parent, TrapData d, FlamethrowerTrap? flamethrower, RollingGrinderTrap? grinder)
    {
        var go = new GameObject(d.name + " trigger");
        go.transform.SetParent(parent, false);
        // Without a trigger position of its own, the zone is centred on the trap.
        go.transform.position = d.triggerPosition ?? d.position;
        var zone = go.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = d.triggerRadius;
        var pad = Model(go.transform, PieceMeshes.TriggerPad, Color.Html("#F87171"), Vector3.Zero);
        // The pad is scaled by the diameter to match the sphere: a radius of 1.5 gives 3. It also
        // gets its own material, since it is handed to the trigger as its warning.
        pad.transform.localScale = new Vector3(d.triggerRadius * 2f, 1f, d.triggerRadius * 2f);
        pad.material = new Material(Color.Html("#F87171")) { name = d.name + " pad" };
        var t = go.AddComponent<TrapTrigger>();
        t.flamethrower = flamethrower;
        t.grinder = grinder;
        t.warning = pad;
    }

    /// <summary>
    /// Makes the inactive flame that flamethrowers hold as Particles: a looping cone plus a solid
    /// core mesh. At 45 particles a second living at most 0.6 seconds, about 27 are alive at once,
    /// well under the cap of 60.
    /// </summary>
    private static GameObject FlameTemplate(Transform templates)
    {
        var go = new GameObject("Flame");
        go.SetActive(false);
        go.transform.SetParent(templates, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = true;
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 12f;
        ps.radius = 0.3f;
        ps.emissionRate = 45f;
        ps.startColor = Color.Html("#FB923C");
        ps.startSpeed = new MinMax(5f, 8f);
        ps.startLifetime = new MinMax(0.35f, 0.6f);
        ps.startSize = new MinMax(0.45f, 0.8f);
        ps.maxParticles = 60;
        var core = new GameObject("Core");
        core.transform.SetParent(go.transform, false);
        var r = core.AddComponent<MeshRenderer>();
        r.mesh = PieceMeshes.Flame;
        r.material = LevelMeshes.SharedMaterial(Color.Html("#FB923C"));
        // Tips the core mesh a quarter turn so that its local up axis points forward.
        core.transform.localRotation = Mathf.Euler(90f, 0f, 0f);
        return go;
    }

    // ---- princess ----

    private static void BuildPrincess(PrincessData d, Transform parent, BattleHost? host)
    {
        var go = new GameObject("Princess");
        go.transform.SetParent(parent, false);
        go.transform.position = d.position;
        var tower = Model(go.transform, PieceMeshes.Tower, Color.white, Vector3.Zero);
        // Registers the tower's footprint with the navigation, as the model alone would not make
        // walkers go round it.
        NavMesh.AddCircleObstacle(d.position, 1.2f);
        _ = tower;
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        Model(model.transform, PieceMeshes.Princess, Color.white, Vector3.Zero);
        model.AddComponent<Bob>();
        var second = new GameObject("SecondPoint");
        second.transform.SetParent(go.transform, false);
        // Set as a world position after parenting, so the level file gives this point in level
        // coordinates and not relative to the tower.
        second.transform.position = d.secondPoint;
        var help = Label(go.transform, "Help!", Color.Html("#DB2777"), 5f);
        var princess = go.AddComponent<Princess>();
        princess.animator = model.AddComponent<Animator>();
        princess.princessModel = model.transform;
        princess.secondPoint = second.transform;
        princess.helpLabel = help.gameObject;
        princess.levelState = host?.state;
    }

    // ---- bosses ----

    private static void DressBoss(Boss boss, BossData d, HPDisplay hpTemplate, Transform templates)
    {
        boss._isMainBoss = d.mainBoss;
        boss._countMasterBoss = d.countMaster;
        boss._playAttackAnimation = d.playAttackAnimation;
        boss._hpDisplay = hpTemplate;
        // The bar's height grows with the boss: scale 1 gives 2.8 and scale 2 gives 5.0, where the
        // fixed 0.6 is the gap above the scaled part.
        boss._hpDisplayYOffset = 2.2f * d.scale + 0.6f;
        boss.displayTemplate = null;
        boss._damageParticles = Burst(templates, Color.Html("#EF4444"), 18);
        // Scaling goes on the model and halo separately, not on the boss object, so its collider
        // keeps its size unless changed explicitly, as is done below for crowd-count bosses.
        if (boss._defaultCharacterModel is { } model) model.transform.localScale = new Vector3(d.scale, d.scale, d.scale);
        if (boss.halo is { } halo) halo.localScale = new Vector3(2f * d.scale, 1f, 2f * d.scale);
        // A crowd-count boss catches the player's leader from a little way off.
        if (d.countMaster && boss.GetComponent<SphereCollider>() is { } body) body.radius = 1.2f * d.scale;
        if (d.mainBoss)
        {
            var cam = new GameObject("BossCamera");
            var bossCamera = cam.AddComponent<BossCamera>();
            bossCamera.boss = boss.transform;
            // The battle is copied from the boss at this moment, so it must be set on the leader
            // before Build runs.
            bossCamera.battle = boss.battle;
            boss._bossCamera = cam;
        }
    }

    // ---- indicators ----

    private static void BuildPointers(GameplayManager gameplay, BattleHost? host)
    {
        var canvas = UIFactory.CreateCanvas("IndicatorCanvas", 5);
        // The praise layer shares the pointers' canvas; without a host the pointers are still
        // made.
        if (host is not null) host.praiseLayer = canvas.transform;
        gameplay.nearPointDisplay = Pointer<NearPointDisplay>(canvas.transform, "CastlePointer", Color.Html("#9CA3AF"), "!");
        gameplay.nearChestDisplay = Pointer<NearChestDisplay>(canvas.transform, "ChestPointer", Color.Html("#F59E0B"), "$");
    }

    /// <summary>
    /// Builds a round pointer of the given type: a disc with a glyph and a smaller tip. Each corner
    /// radius is half the side (48 of 96, 17 of 34), which is what makes the squares circles.
    /// Raycasts are off on all three graphics so the pointer does not swallow touches.
    /// </summary>
    private static T Pointer<T>(Transform parent, string name, Color color, string glyph) where T : EdgePointer, new()
    {
        var rt = UIFactory.CreateElement(name, parent, new Vector2(96, 96));
        // Anchored to the canvas's lower left corner with a centred pivot, so an anchored position
        // places the pointer's middle, measured from that corner.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var disc = UIFactory.CreateImage("Disc", rt, color, null, new Vector2(96, 96));
        disc.cornerRadius = 48f;
        disc.raycastTarget = false;
        disc.rectTransform.Stretch();
        var text = UIFactory.CreateText("Glyph", disc.transform, glyph, 56f);
        text.bold = true;
        text.color = Color.white;
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        var tip = UIFactory.CreateImage("Tip", rt, color, null, new Vector2(34, 34));
        tip.cornerRadius = 17f;
        tip.raycastTarget = false;
        tip.rectTransform.anchorMin = tip.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        tip.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var pointer = rt.gameObject.AddComponent<T>();
        pointer.pivot = rt;
        pointer.tip = tip.rectTransform;
        pointer.rectTransform = rt;
        pointer.defaultColor = color;
        // All three graphics must be in this list; one left out would miss whatever the pointer
        // applies through it.
        pointer.images.Add(disc);
        pointer.images.Add(tip);
        pointer.images.Add(text);
        return pointer;
    }

    // ---- helpers ----

    private static MeshRenderer Model(Transform parent, Mesh mesh, Color color, Vector3 at)
    {
        var r = LevelMeshes.Renderer(mesh.name, parent, mesh, color);
        // Set after the renderer is parented, so the position is relative to the parent. Callers
        // that need a scale or rotation set it on the returned renderer.
        r.transform.localPosition = at;
        return r;
    }

    private static WorldLabel Label(Transform parent, string text, Color color, float height)
    {
        var go = new GameObject("Label");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var label = go.AddComponent<WorldLabel>();
        label.text = text;
        label.color = color;
        return label;
    }

    /// <summary>
    /// Makes a one-shot effect: no steady emission, a single burst at time 0, and a cap equal to
    /// the count so the whole burst fits. It does not play on its own; whoever holds it must start
    /// it.
    /// </summary>
    private static ParticleSystem Burst(Transform parent, Color color, int count)
    {
        var go = new GameObject("Burst");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 1f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = false;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst { time = 0f, count = count });
        ps.startColor = color;
        ps.startSpeed = new MinMax(3f, 7f);
        ps.startLifetime = new MinMax(0.6f, 1.1f);
        ps.gravity = 1f;
        ps.startSize = new MinMax(0.2f, 0.35f);
        ps.duration = 1f;
        ps.maxParticles = count;
        return ps;
    }

    /// <summary>
    /// Each gift gets its own confetti template, kept inactive under templates. It inherits Burst's
    /// playOnAwake of false, so activating it is not enough to start it.
    /// </summary>
    private static GameObject Confetti(Transform templates)
    {
        var ps = Burst(templates, Color.Html("#F472B6"), 40);
        ps.gameObject.name = "Confetti";
        ps.gameObject.SetActive(false);
        return ps.gameObject;
    }

    /// <summary>The cannon a castle model carries: a turret whose barrel turns toward its target.</summary>
    public static Cannon BuildCannon(CannonMount mount, Transform model)
    {
        var go = new GameObject("Cannon");
        go.transform.SetParent(model, false);
        // The mount's position is local to the castle model, so the cannon follows the model's
        // placement and scale.
        go.transform.localPosition = mount.position;
        Model(go.transform, PieceMeshes.CannonBase, Color.white, Vector3.Zero);
        Model(go.transform, PieceMeshes.CannonBarrel, Color.white, Vector3.Zero);
        var cannon = go.AddComponent<Cannon>();
        cannon.detectionRadius = mount.detectionRadius;
        cannon.delay = mount.delay;
        cannon.explosionEffect = Burst(go.transform, Color.Html("#E5E7EB"), 10);

        var ball = new GameObject("Cannon ball");
        // The ball is an inactive template kept under the cannon, which holds its Projectile
        // component. Its explosion effect is a child of the ball and so is inactive along with it.
        ball.SetActive(false);
        ball.transform.SetParent(go.transform, false);
        Model(ball.transform, PieceMeshes.Ball, Color.white, Vector3.Zero);
        var shot = ball.AddComponent<Projectile>();
        shot._moveSpeed = mount.moveSpeed;
        // The field _explosionForce is filled from the mount's explosionRadius; keep the two in
        // step when changing either.
        shot._explosionForce = mount.explosionRadius;
        shot.explosionVFX = Burst(ball.transform, Color.Html("#F97316"), 24);
        cannon.projectile = shot;
        return cannon;
    }
}
