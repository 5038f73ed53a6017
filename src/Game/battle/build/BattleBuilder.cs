using System.Numerics;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;
using static Game.Battle.BattleMeshes;

namespace Game.Battle;

/// <summary>
/// Puts a battle together from the castle, leader and follower templates: leaders with their follower, label and
/// effect templates (the pools are filled from them when a leader starts), castles with their points, owner
/// colours and confetti, each put in the registry as it is made. The level, the tests and the benchmarks all
/// build their battles here, so what they exercise is what the game plays.
/// </summary>
public sealed class BattleBuilder
{
    /// <summary>The first physics layer given to a crowd; each leader's followers get their own.</summary>
    public const int FirstCrowdLayer = 8;

    private readonly Material _freeMaterial;

    /// <param name="templateRoot">Where the inactive templates the crowds copy from are kept (out of sight).</param>
    public BattleBuilder(EntitiesHandler registry, BattleTemplates templates, Transform? templateRoot = null)
    {
        Registry = registry;
        Templates = templates;
        TemplateRoot = templateRoot;
        _freeMaterial = new Material(templates.Castle.FreeColour) { name = "free castle" };
    }

    public EntitiesHandler Registry { get; }
    public BattleTemplates Templates { get; }
    public Transform? TemplateRoot { get; }
    /// <summary>What the leaders and castles built here use of their level; each gets it as it is made.</summary>
    public BattleHost? Host { get; init; }

    /// <summary>
    /// The layer of leader <paramref name="index"/>'s followers. Followers of one crowd never touch each
    /// other (only rival followers fight), so their layer ignores itself and the trigger pairs inside a
    /// crowd are never formed.
    /// </summary>
    public static int CrowdLayer(int index)
    {
        int layer = FirstCrowdLayer + index % (32 - FirstCrowdLayer);
        Physics.IgnoreLayerCollision(layer, layer);
        return layer;
    }

    /// <summary>
    /// A leader of kind <typeparamref name="T"/>: a player's leader keeps to the ground by itself, a bot steers
    /// with an agent. It is in the registry; it starts with the scene (tests and benchmarks call
    /// <see cref="Character.PreInitialize"/> themselves).
    /// </summary>
    public T Leader<T>(LeaderSpec spec) where T : Character, new()
    {
        var t = Templates.Leader;
        bool player = typeof(Player).IsAssignableFrom(typeof(T));
        var go = new GameObject(spec.Name);
        if (player) go.tag = "Player";
        go.layer = Cannon.LeadersLayer;
        go.transform.position = spec.Position;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = t.TriggerRadius;
        trigger.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        if (typeof(Bot).IsAssignableFrom(typeof(T)))
        {
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = t.AgentRadius;
            agent.acceleration = t.AgentAcceleration;
            agent.speed = spec.MoveSpeed;
        }
        var leader = go.AddComponent<T>();
        if (player) go.AddComponent<StayOnGround>();

        leader.moveSpeed = spec.MoveSpeed;
        if (spec.Cap is { } cap) leader.maxSlavesCount = cap;
        leader.characterColor = spec.Color;
        if (spec.DisplayName is { } name) leader.characterName = name;
        var material = new Material(spec.Color) { name = go.name };
        leader.characterMaterial = material;

        if (spec.Skin is { } skin)
        {
            var model = Model(skin, go.transform);
            model.transform.localRotation = Mathf.Euler(0f, spec.RotationY, 0f);
            leader._defaultCharacterModel = model;
        }

        var haloColour = spec.Color.WithAlpha(t.HaloAlpha);
        var halo = Renderer("Halo", go.transform, Halo, haloColour);
        halo.material = new Material(haloColour) { name = go.name + " halo" };
        halo.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        halo.transform.localScale = new Vector3(t.HaloSize, 1f, t.HaloSize);
        leader.halo = halo.transform;

        leader.characterSlave = Follower(go.name + " follower", material);
        if (spec.CrowdLayer != 0) leader.characterSlave.gameObject.layer = spec.CrowdLayer;
        if (spec.Label) leader.displayTemplate = LabelTemplate(go.name + " label", withName: true);
        leader.displayYOffset = t.LabelHeight;
        leader.ink = InkTemplate(go.name + " ink", spec.Color);
        leader.blink = BlinkTemplate(go.name + " blink", spec.Color);
        leader.battle = Host;
        Registry.characters.Add(leader);
        return leader;
    }

    /// <summary>A leader's body from a skin model: the model, a hat place on its head and a running pose.</summary>
    public static CharacterModel Model(ModelTemplate skin, Transform parent)
    {
        var root = new GameObject("Model");
        root.transform.SetParent(parent, false);
        var animator = root.AddComponent<Animator>();
        var body = skin.Instantiate(root.transform);
        body.name = "Body";
        var hat = new GameObject("Hat");
        hat.transform.SetParent(body.transform, false);
        hat.transform.localPosition = FigureLayout.HatAnchor;
        var model = root.AddComponent<CharacterModel>();
        model._hatTransform = hat.transform;
        var pose = root.AddComponent<LeaderPose>();
        pose.animator = animator;
        pose.body = body.transform;
        return model;
    }

    /// <summary>An overhead label template; its copies draw themselves on the level's label layer.</summary>
    public Display LabelTemplate(string name, bool withName)
    {
        var go = new GameObject(name);
        go.transform.SetParent(TemplateRoot, false);
        var display = go.AddComponent<Display>();
        // The level's own badge is built by the label view; the label's plain element is not wanted.
        display.buildScreenLabel = false;
        var view = go.AddComponent<LabelView>();
        view.withName = withName;
        view.battle = Host;
        return display;
    }

    /// <summary>A castle, in the registry. It takes its ground out of the walkable area.</summary>
    public Castle Castle(CastleSpec spec)
    {
        var t = Templates.Castle;
        var go = new GameObject(spec.Name) { tag = "Castle" };
        go.transform.position = spec.Position;
        go.transform.rotation = Mathf.Euler(0f, spec.RotationY, 0f);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = t.TriggerRadius;
        trigger.isTrigger = true;
        NavMesh.AddCircleObstacle(spec.Position, t.ObstacleRadius);

        var enter = new GameObject("EnterPoint");
        enter.transform.SetParent(go.transform, false);
        enter.transform.localPosition = t.EnterPoint;
        var interact = new GameObject("InteractPoint");
        interact.transform.SetParent(go.transform, false);
        interact.transform.localPosition = t.InteractPoint;

        var castle = go.AddComponent<Castle>();
        castle.castleEnterPoint = enter.transform;
        castle.interactPoint = interact.transform;
        castle._defaultCastleStats = spec.Stats;
        if (spec.Level is { } level)
        {
            castle.overrideDefaultLevel = true;
            castle.defaultLevel = level;
        }
        castle.hpRecoveryCooldown = spec.HpRecoveryCooldown;
        castle.startOwner = spec.Owner;
        castle.freeMaterial = _freeMaterial;
        castle.display = spec.Label;
        castle.yOffset = t.LabelHeight;

        // The owner's colour: a ring on the ground and a banner; the models keep their own colours.
        var ring = Renderer("OwnerRing", go.transform, CastleRing, t.FreeColour);
        ring.material = _freeMaterial;
        var pole = Renderer("Pole", go.transform, Pole, Color.white);
        pole.transform.localPosition = t.PolePosition;
        var banner = Renderer("Banner", go.transform, Banner, t.FreeColour);
        banner.transform.localPosition = t.BannerPosition;
        banner.material = _freeMaterial;
        castle.renderers.Add(ring);
        castle.renderers.Add(banner);

        var confetti = new GameObject("Confetti").AddComponent<ParticleSystem>();
        confetti.transform.SetParent(go.transform, false);
        t.Confetti.Apply(confetti, t.ConfettiColour);
        castle.playerOccupiedConffeti = confetti;
        castle.battle = Host;
        Registry.castles.Add(castle);
        return castle;
    }

    private Slave Follower(string name, Material material)
    {
        var t = Templates.Follower;
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(TemplateRoot, false);
        var c = go.AddComponent<SphereCollider>();
        c.radius = t.TriggerRadius;
        c.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.acceleration = t.AgentAcceleration;
        agent.radius = t.AgentRadius;
        var slave = go.AddComponent<Slave>();

        var run = new GameObject("Run");
        run.transform.SetParent(go.transform, false);
        run.AddComponent<MeshRenderer>().mesh = FollowerRun;
        run.GetComponent<MeshRenderer>()!.material = material;
        var idle = new GameObject("Idle");
        idle.transform.SetParent(go.transform, false);
        idle.AddComponent<MeshRenderer>().mesh = FollowerIdle;
        idle.GetComponent<MeshRenderer>()!.material = material;
        run.SetActive(false);
        slave.runAnimation = run;
        slave.idleAnimation = idle;
        slave.popSound = GameSounds.Pop;
        return slave;
    }

    private Ink InkTemplate(string name, Color color)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(TemplateRoot, false);
        var splat = Renderer("Splat", go.transform, Splat, color);
        splat.material = new Material(Darker(color, Templates.Leader.InkShade)) { name = name };
        var ink = go.AddComponent<Ink>();
        ink._spriteRenderer = splat;
        return ink;
    }

    private Blink BlinkTemplate(string name, Color color)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(TemplateRoot, false);
        var flash = go.AddComponent<ParticleSystem>();
        Templates.Leader.Flash.Apply(flash, Color.Lerp(color, Color.white, Templates.Leader.FlashWhiten));
        var blink = go.AddComponent<Blink>();
        blink._particleSystem = flash;
        return blink;
    }
}
