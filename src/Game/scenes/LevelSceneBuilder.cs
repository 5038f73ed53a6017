/*
 * Turns a level's data into a populated scene. RegisterResolver puts a resolver in SceneManager
 * that answers a level's name with a builder; running it starts the level's random stream, loads
 * the file and hands the data to Build. Build first checks what the data refers to, then makes the
 * world and camera, the managers, the leaders, the castles, the pieces and last the screen. That
 * order matters, because later steps take objects made earlier: castles look up their owners among
 * the leaders, and the screen reads a context the managers have already filled. A content fault
 * throws ContentException and stops the build.
 */
using System.Collections;
using System.Numerics;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Scenes;
using Game.Services;
using Game.UI;
using Hordekeep.Engine;
using static Game.Level.LevelMeshes;

namespace Game.Level;

/// <summary>
/// Builds a level scene from its content file: ground, walkable area, obstacles and decor, light and
/// follow camera, the level's managers and screen, castles and leaders with their follower, label and
/// effect templates.
/// </summary>
public static class LevelSceneBuilder
{
    private static readonly Color Sky = Color.Html("#9ED8F5");

    /// <summary>Makes every scene with a level file loadable by name, built from <paramref name="content"/>.</summary>
    public static void RegisterResolver(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var previous = SceneManager.Resolver;
        // Registering again (another run, other content) replaces the resolver made before instead of stacking on it.
        if (previous?.Target is LevelResolver own) previous = own.previous;
        // The resolver kept in previous still answers names that have no level file.
        SceneManager.Resolver = new LevelResolver(content, previous).Find;
    }

    /// <summary>
    /// A class of its own rather than a lambda, so that the delegate's Target is a LevelResolver
    /// and RegisterResolver can recognise its own earlier registration.
    /// </summary>
    private sealed class LevelResolver(GameContent content, Func<string, SceneBuilder?>? previous)
    {
        /// <summary>
        /// Readable from outside so that a new registration can unwrap it; inside Find the name
        /// means this field, not the constructor's parameter.
        /// </summary>
        public readonly Func<string, SceneBuilder?>? previous = previous;

        /// <summary>
        /// Only the file's existence is checked here; it is read when the returned builder runs.
        /// The result is null when neither this resolver nor the previous one knows the name.
        /// </summary>
        public SceneBuilder? Find(string name) =>
            LevelSceneReader.Exists(name) ? scene => BuildRoutine(name, content) : previous?.Invoke(name);
    }

    /// <summary>
    /// Does the load and the build in one go: the level is complete before the single yield.
    /// </summary>
    private static IEnumerator BuildRoutine(string name, GameContent content)
    {
        // The level's own random stream begins before anything of it is read or built.
        LevelStart.Begin(name);
        // Declared outside the try because the code after it needs the data, and C# allows no
        // yield return inside a try that has a catch.
        LevelSceneData data;
        try
        {
            data = LevelSceneReader.Load(name);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            // Rethrown after logging so that the load fails instead of going on to Build without
            // data.
            throw;
        }
        Build(data, content);
        yield return 1f;
    }

    /// <summary>Builds <paramref name="data"/> into the active scene from <paramref name="content"/>; returns the level's manager.</summary>
    public static GameplayManager Build(LevelSceneData data, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(content);
        var database = Database.Instance ?? new GameObject("Database").AddComponent<Database>();
        // A database made while the scene builds wakes only after it; the level needs its content now.
        if (database.castleStatsDatabase.Count == 0)
        {
            // Reached only while the database holds no castle stats; one that is already filled is
            // used as it is, and this content is not pushed into it.
            database.Use(content);
            database.RestoreWorn();
        }
        // The lookups from here to the hat come before BuildWorld, so a level with a bad reference
        // fails before its ground, obstacles or managers exist.
        var defaultStats = Stats(database, data, data.settings.defaultCastleType, data.settings.defaultCastleLevel, "settings.levelDefaultCastle");
        // Runs parallel to data.castles: the same index picks the stats again when the castles are
        // built below.
        var castleStats = new CastleStats[data.castles.Count];
        for (int i = 0; i < data.castles.Count; i++)
        {
            var c = data.castles[i];
            castleStats[i] = Stats(database, data, c.type, c.level, $"castle \"{c.name}\"");
        }
        LevelPiecesBuilder.Check(data, castleStats, content.Cannons);
        // Stays null when the level names no castle skin; a name that matches none is an error,
        // not a silent default.
        SkinObject? castleObject = null;
        if (data.settings.castleObject is { } castleName)
            castleObject = database.GetCastlesSkins().Find(s => s.name == castleName)
                ?? throw new ContentException(data.file, "settings", $"castleObject \"{castleName}\" is no castle skin");
        // Optional in the same way. A missing hats database also ends in the exception, since the
        // lookup then gives null.
        ModelTemplate? levelHat = null;
        if (data.settings.levelHat is { } hatName)
            levelHat = database.hatsDatabase?.Opjects.Find(h => h.name == hatName)
                ?? throw new ContentException(data.file, "settings", $"levelHat \"{hatName}\" is no hat");


        BuildWorld(data);
        var camera = BuildCamera(data);

        var context = SceneContext.Create();
        var game = context.game = new GameObject("GameManager").AddComponent<GameManager>();
        LevelAnalytics.Attach(game);
        // The score manager shares the game manager's object, so the two live and die together.
        var score = context.score = game.gameObject.AddComponent<ScoreManager>();
        score.wallet = context.wallet;
        var entities = context.registry = new GameObject("EntitiesHandler").AddComponent<EntitiesHandler>();
        var levels = context.levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        LevelAnalytics.Attach(levels);
        var sound = context.sound = SoundManager.Create();
        var input = context.input = new GameObject("InputManager").AddComponent<InputManager>();
        game.scoreManager = score;
        game.entitiesHandler = entities;
        game.levelManager = levels;
        game.soundManager = sound;
        game.inputManager = input;
        // Reads the settings at each call, unlike the values copied into the gameplay manager
        // below.
        levels.bonusLevelCheck = () => data.settings.isBonusLevel;
        levels.levelState = game;
        // Ads may be absent from the context, and the level then builds without them.
        if (context.ads is { } ads) ads.levelState = game;

        var gameplay = context.rules = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        var s = data.settings;
        gameplay._levelDefaultCastle = defaultStats;
        gameplay.castleObject = castleObject;
        gameplay.levelHat = levelHat;
        gameplay.winScore = s.winScore;
        gameplay.loseADReward = s.loseADReward;
        gameplay._isBonusLevel = s.isBonusLevel;
        gameplay.isMoneyBonusLevel = s.isMoneyBonusLevel;
        gameplay.moneyBonusGameTime = s.moneyBonusGameTime;
        gameplay._skinProgress = s.skinProgress;
        gameplay.giftCost = s.giftCost;
        gameplay.startCastleTutorial = s.startCastleTutorial;
        gameplay.showMiniGameTutorial = s.showMiniGameTutorial;
        gameplay.showBonusLevel = s.showBonusLevel;
        gameplay.winSound = GameSounds.Fanfare;
        gameplay.loseSound = GameSounds.Whoosh;
        entities.level = gameplay;
        // Must follow the assignments to game above: HostFor copies game.inputManager once, so a
        // manager set later would not reach the host.
        var host = HostFor(game, gameplay, entities);
        host.cannons = new CannonMounts(content.Cannons, LevelPiecesBuilder.BuildCannon);

        var templates = new GameObject("Templates");
        // Parks the templates 200 units below the ground, away from the field.
        templates.transform.position = new Vector3(0f, -200f, 0f);

        // The database's own templates win; those of the content serve only when it has none.
        var battle = new BattleBuilder(entities, database.templates ?? content.Templates, templates.transform) { Host = host };
        // The map finds a castle's owner by leader id, while the list keeps the file's order for
        // the screen.
        var leaders = new Dictionary<string, Character>(StringComparer.Ordinal);
        var ordered = new List<Character>();
        for (int i = 0; i < data.leaders.Count; i++)
        {
            // The crowd layer comes from the leader's index, so the order of leaders in the file
            // decides it.
            var leader = LevelLeaders.Build(data.leaders[i], database, battle, BattleBuilder.CrowdLayer(i), data.pieces.IsBoss(data.leaders[i].id));
            leaders[data.leaders[i].id] = leader;
            if (leader is Player player) player.modelFactory = BattleBuilder.Model;
            ordered.Add(leader);
        }

        var castleLabel = battle.LabelTemplate("castle label", withName: false);
        // The registry is filled here: a scene search does not see the objects of a scene still being built.
        for (int i = 0; i < data.castles.Count; i++)
        {
            var c = data.castles[i];
            // The leaders must be built by now, because the owner is looked up by id and an
            // unknown id throws. A castle without startOwner begins with no owner.
            battle.Castle(new CastleSpec
            {
                Name = c.name,
                Position = c.position,
                RotationY = c.rotationY,
                Stats = castleStats[i],
                Level = (int)c.level,
                HpRecoveryCooldown = c.hpRecoveryCooldown,
                Owner = c.startOwner is { } o ? leaders[o] : null,
                Label = castleLabel,
            });
        }
        LevelPiecesBuilder.Build(data, gameplay, entities, leaders, templates.transform, host);

        // Set before the screen is built, since the screen builder is given this context.
        context.battle = host;
        var screen = LevelScreenBuilder.Build(context, ordered);
        context.screen = screen;
        gameplay.screen = screen;
        gameplay.castleOccupationSlider = screen.controller?.handler?.occupationSlider;
        _ = camera;
        return gameplay;
    }

    /// <summary>What the level's leaders and castles use of it: the game manager hosts their routines and gates the haptics.</summary>
    private static BattleHost HostFor(GameManager game, GameplayManager gameplay, EntitiesHandler entities) => new(game)
    {
        level = gameplay,
        state = game,
        input = game.inputManager,
        entities = entities,
        solverIterationsCount = game.solverIterationsCount,
        hapticSuccess = () => game.PlayHaptic(HapticTypes.Success),
        hapticLight = () => game.PlayHaptic(HapticTypes.LightImpact),
        popSound = clip => game.soundManager?.PlayPopSound(clip),
    };

    /// <summary>
    /// Finds the stats or fails the build, with where naming the faulty entry in the message, so
    /// callers never hold a null.
    /// </summary>
    private static CastleStats Stats(Database database, LevelSceneData data, CastleType type, CastleLevel level, string where) =>
        database.GetCastleStatsByLevel(type, level)
        ?? throw new ContentException(data.file, where, $"no castle stats for type {type} at level {(int)level}");

    private static void BuildWorld(LevelSceneData data)
    {
        // The obstacle list is static and would otherwise carry over from the level before; it has
        // to be emptied before BuildObstacle adds this level's.
        NavMesh.ClearObstacles();
        // The walkable corners are two-dimensional: their Y is the world's z.
        NavMesh.SetWalkableArea(data.walkableMin.X, data.walkableMin.Y, data.walkableMax.X, data.walkableMax.Y);

        var world = new GameObject("World");
        var border = Renderer("Border", world.transform, Mesh.Primitive(PrimitiveType.Plane), Darker(data.groundColor, 0.72f));
        // Slightly below the ground plane, so the two surfaces do not flicker through each other.
        border.transform.localPosition = new Vector3(0f, -0.02f, 0f);
        // Sizes are divided by 10 because the plane is ten units wide at scale 1. The extra 3 adds
        // 30 units, 15 on each side: a ground 40 wide gets a border of scale 7, or 70 units.
        border.transform.localScale = new Vector3(data.groundSize.X / 10f + 3f, 1f, data.groundSize.Y / 10f + 3f);

        var ground = Renderer("Ground", world.transform, Mesh.Primitive(PrimitiveType.Plane), data.groundColor);
        ground.transform.localScale = new Vector3(data.groundSize.X / 10f, 1f, data.groundSize.Y / 10f);

        // The trodden path between the homes, along the length of the field.
        float w = data.walkableMax.X - data.walkableMin.X;
        float l = data.walkableMax.Y - data.walkableMin.Y;
        var path = Renderer("Path", world.transform, Mesh.Primitive(PrimitiveType.Plane), data.pathColor);
        path.transform.localPosition = new Vector3((data.walkableMin.X + data.walkableMax.X) / 2f, 0.005f, (data.walkableMin.Y + data.walkableMax.Y) / 2f);
        // The path is at most 6 units wide and narrows with the field: a width of 14 gives scale
        // 0.6, a width of 4 gives 0.4.
        path.transform.localScale = new Vector3(MathF.Min(6f, w) / 10f, 1f, l / 10f);

        // Low, lighter strips mark the field's sides; tall dark curbs read as black lines, and one across the
        // near and far ends as a seam through the ground.
        var edge = Color.Lerp(data.groundColor, Color.white, 0.16f);
        var fieldCentre = new Vector3((data.walkableMin.X + data.walkableMax.X) / 2f, 0f, (data.walkableMin.Y + data.walkableMax.Y) / 2f);
        // Centred 0.5 outside the walkable edge and 0.8 wide, the strip covers 0.1 to 0.9 beyond
        // it. The added 1.8 carries it 0.9 past each end.
        Curb(world.transform, new Vector3(data.walkableMin.X - 0.5f, 0.02f, fieldCentre.Z), new Vector3(0.8f, 0.04f, l + 1.8f), edge);
        Curb(world.transform, new Vector3(data.walkableMax.X + 0.5f, 0.02f, fieldCentre.Z), new Vector3(0.8f, 0.04f, l + 1.8f), edge);

        for (int i = 0; i < data.obstacles.Count; i++) BuildObstacle(data.obstacles[i], i, world.transform);

        for (int i = 0; i < data.decor.Count; i++)
        {
            var d = data.decor[i];
            var r = Renderer(d.kind, world.transform, LevelMeshes.Decor(d.kind), Color.white);
            r.transform.localPosition = d.position;
            r.transform.localRotation = Mathf.Euler(0f, d.rotationY, 0f);
            r.transform.localScale = new Vector3(d.scale, d.scale, d.scale);
        }

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.color = data.lightColor;
        light.intensity = data.lightIntensity;
        light.transform.rotation = Mathf.LookRotation(Mathf.Normalized(data.lightDirection), Vector3.UnitY);
        RenderSettings.ambientLight = data.ambient;
    }

    private static void Curb(Transform parent, Vector3 at, Vector3 size, Color color)
    {
        var r = Renderer("Curb", parent, Mesh.Primitive(PrimitiveType.Cube), color);
        r.transform.localPosition = at;
        r.transform.localScale = size;
    }

    private static void BuildObstacle(ObstacleData o, int index, Transform parent)
    {
        var go = new GameObject($"Obstacle {index}");
        if (o.kills) go.tag = "Obstacle";
        go.transform.SetParent(parent, false);
        // The file's height is ignored: the centre is raised by half the size so that the base
        // rests on the ground, 1.5 up for an obstacle 3 tall. It must be set before the NavMesh
        // calls, which read the world position.
        go.transform.localPosition = new Vector3(o.position.X, o.size.Y / 2f, o.position.Z);
        // Static obstacles cut the walkable ground once; an obstacle component would recheck its place every frame.
        if (o.cylinder)
        {
            // The wider side sets the circle, so a 2 by 4 base gets radius 2 for both the blocked
            // ground and the collider.
            float radius = MathF.Max(o.size.X, o.size.Z) / 2f;
            NavMesh.AddCircleObstacle(go.transform.position, radius);
            go.AddComponent<SphereCollider>().radius = radius;
        }
        else
        {
            NavMesh.AddBoxObstacle(go.transform.position, o.size);
            go.AddComponent<BoxCollider>().size = o.size;
        }
        var view = Renderer("Model", go.transform, Mesh.Primitive(o.cylinder ? PrimitiveType.Cylinder : PrimitiveType.Cube), o.color);
        // The cylinder mesh is two units tall at scale 1, so its height is halved: 3 tall needs
        // scale 1.5. The cube is one unit and takes the size directly.
        view.transform.localScale = o.cylinder ? new Vector3(o.size.X, o.size.Y / 2f, o.size.Z) : o.size;
        var top = Renderer("Top", go.transform, Mesh.Primitive(o.cylinder ? PrimitiveType.Cylinder : PrimitiveType.Cube), Darker(o.color, 0.8f));
        top.transform.localPosition = new Vector3(0f, o.size.Y / 2f, 0f);
        // The cap is centred on the top face and 0.1 thick in both shapes, so 0.05 of it shows
        // above; the cylinder's 0.05 is the same thickness after its doubled height.
        top.transform.localScale = o.cylinder ? new Vector3(o.size.X * 0.9f, 0.05f, o.size.Z * 0.9f) : new Vector3(o.size.X * 0.9f, 0.1f, o.size.Z * 0.9f);
    }

    private static Camera BuildCamera(LevelSceneData data)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = data.fieldOfView;
        camera.backgroundColor = Sky;
        camera.farClipPlane = 400f;
        var follow = go.AddComponent<CameraFollow>();
        follow.offset = data.cameraOffset;
        follow.lookAtHeight = LookAtHeight(data.cameraOffset, data.cameraLookAhead);
        follow.positionDamping = 0.2f;
        follow.lookDamping = 0.15f;
        go.AddComponent<AudioListener>();
        // The level must have a leader of kind Player, since the camera's starting place is
        // measured from it.
        var player = data.leaders.Find(l => l.kind == LeaderKind.Player)!;
        // Places the camera at the follow offset from the start, so the view does not have to
        // glide in from the origin.
        go.transform.position = player.position + follow.offset;
        // The negated offset points from the camera back to the leader's feet; adding the height
        // aims at the point LookAtHeight chose.
        go.transform.rotation = Mathf.LookRotation(-follow.offset + new Vector3(0f, follow.lookAtHeight, 0f), Vector3.UnitY);
        return camera;
    }

    /// <summary>
    /// The height above the leader the camera looks at so that the middle of the view falls on the
    /// ground <paramref name="lookAhead"/> ahead of it: the leader sits low on the screen and the
    /// field ahead, where the castles are, fills the rest.
    /// </summary>
    internal static float LookAtHeight(Vector3 offset, Vector3 lookAhead)
    {
        const float leaderCentre = 1f;
        // Only horizontal lengths are used, so the formula takes the camera to be behind the
        // leader and the look-ahead in front.
        float back = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        float ahead = MathF.Sqrt(lookAhead.X * lookAhead.X + lookAhead.Z * lookAhead.Z);
        // With the camera not above the ground, or nothing to look ahead to, the formula has no
        // useful answer and the camera looks at the leader's centre.
        if (offset.Y <= 0f || ahead <= 0f) return leaderCentre;
        // The ray from the camera through (0, h, 0) meets the ground at ahead = back * h / (height - h).
        return MathF.Max(leaderCentre, ahead * offset.Y / (ahead + back));
    }
}
