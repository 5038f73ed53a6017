using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>Leaders of a level with their body, halo, follower template, label and effect templates.</summary>
public static class LevelLeaders
{
    /// <summary>The first physics layer given to a crowd; each leader's followers get their own.</summary>
    public const int FirstCrowdLayer = 8;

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

    public static Character Build(LeaderData data, Database database, Transform templates, int crowdLayer, bool boss = false)
    {
        var go = new GameObject(data.kind == LeaderKind.Player ? "Player" : "Bot " + data.botId);
        if (data.kind == LeaderKind.Player) go.tag = "Player";
        go.layer = Cannon.LeadersLayer;
        go.transform.position = data.position;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = 0.5f;
        trigger.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;

        Character leader;
        if (data.kind == LeaderKind.Player)
        {
            leader = go.AddComponent<Player>();
            go.AddComponent<StayOnGround>();
        }
        else
        {
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = 0.5f;
            agent.acceleration = 40f;
            agent.speed = data.moveSpeed;
            var bot = boss ? go.AddComponent<Boss>() : go.AddComponent<Bot>();
            bot._botID = data.botId;
            leader = bot;
        }
        leader.moveSpeed = data.moveSpeed;
        leader.characterColor = data.color;
        leader.characterName = data.name;
        var material = new Material(data.color) { name = go.name };
        leader.characterMaterial = material;

        var skin = data.kind == LeaderKind.Player
            ? database.playerSkin ?? database.defaultPlayerSkin
            : database.GetSkinAt(1 + (int)data.botId) ?? database.defaultPlayerSkin;
        if (skin is not null)
        {
            var model = Model(skin, go.transform);
            model.transform.localRotation = Mathf.Euler(0f, data.rotationY, 0f);
            leader._defaultCharacterModel = model;
        }

        var halo = LevelMeshes.Renderer("Halo", go.transform, LevelMeshes.Halo, data.color.WithAlpha(0.35f));
        halo.material = new Material(data.color.WithAlpha(0.35f)) { name = go.name + " halo" };
        halo.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        halo.transform.localScale = new Vector3(2f, 1f, 2f);
        leader.halo = halo.transform;

        leader.characterSlave = FollowerTemplate(go.name + " follower", material, templates);
        leader.characterSlave.gameObject.layer = crowdLayer;
        leader.displayTemplate = LabelTemplate(go.name + " label", templates, withName: true);
        leader.displayYOffset = 2.4f;
        leader.ink = InkTemplate(go.name + " ink", data.color, templates);
        leader.blink = BlinkTemplate(go.name + " blink", data.color, templates);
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

    private static Slave FollowerTemplate(string name, Material material, Transform templates)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(templates, false);
        var c = go.AddComponent<SphereCollider>();
        c.radius = 0.3f;
        c.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.acceleration = 60f;
        agent.radius = 0.25f;
        var slave = go.AddComponent<Slave>();

        var run = new GameObject("Run");
        run.transform.SetParent(go.transform, false);
        run.AddComponent<MeshRenderer>().mesh = LevelMeshes.FollowerRun;
        run.GetComponent<MeshRenderer>()!.material = material;
        var idle = new GameObject("Idle");
        idle.transform.SetParent(go.transform, false);
        idle.AddComponent<MeshRenderer>().mesh = LevelMeshes.FollowerIdle;
        idle.GetComponent<MeshRenderer>()!.material = material;
        run.SetActive(false);
        slave.runAnimation = run;
        slave.idleAnimation = idle;
        slave.popSound = GameSounds.Pop;
        return slave;
    }

    /// <summary>An overhead label template; its copies draw themselves on the level's label layer.</summary>
    public static Display LabelTemplate(string name, Transform templates, bool withName)
    {
        var go = new GameObject(name);
        go.transform.SetParent(templates, false);
        var display = go.AddComponent<Display>();
        // The level's own badge is built by the label view; the label's plain element is not wanted.
        display.buildScreenLabel = false;
        go.AddComponent<LabelView>().withName = withName;
        return display;
    }

    private static Ink InkTemplate(string name, Color color, Transform templates)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(templates, false);
        var splat = LevelMeshes.Renderer("Splat", go.transform, LevelMeshes.Splat, color);
        splat.material = new Material(LevelMeshes.Darker(color, 0.8f)) { name = name };
        var ink = go.AddComponent<Ink>();
        ink._spriteRenderer = splat;
        return ink;
    }

    private static Blink BlinkTemplate(string name, Color color, Transform templates)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(templates, false);
        var flash = go.AddComponent<ParticleSystem>();
        flash.loop = false;
        flash.playOnAwake = false;
        flash.emissionRate = 0f;
        flash.bursts.Add(new ParticleBurst { time = 0f, count = 6 });
        flash.startColor = Color.Lerp(color, Color.white, 0.5f);
        flash.startSpeed = new MinMax(2f, 4f);
        flash.startLifetime = new MinMax(0.2f, 0.35f);
        flash.startSize = new MinMax(0.15f, 0.3f);
        flash.duration = 0.3f;
        flash.maxParticles = 12;
        var blink = go.AddComponent<Blink>();
        blink._particleSystem = flash;
        return blink;
    }
}
