/*
 * Assembles a playable island scene in code from the loaded island data. Register ties the two
 * scene names to Build, which checks the data, creates the camera, the world and the screen, and
 * then fills a MoneyGameManager with references to them. Camera and screen come first because the
 * castles and the ship are wired to both. Objects meant for copying, the walker and the coin
 * burst, are inactive children of one "Templates" object. Heights of castles, paths, trails and
 * decor come from Ground rather than from the data, while the ship and its voyage keep the height
 * they are given.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Level;
using Game.Scenes;
using Game.UI;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>
/// Builds the island scenes from content/data/island.json: the sea and the island, the plots and
/// their money castles, the trails, the pier and the ship, the walking characters' template, the
/// fixed camera, the screen, and the manager that ties them together.
/// </summary>
public static class IslandSceneBuilder
{
    /// <summary>Height of the island's grass above the sea.</summary>
    public const float Ground = 0.3f;

    private static readonly Color Sky = Color.Html("#8ED3F5");

    /// <summary>
    /// What the tutorial island shows once every castle is bought: the island's unlock offer, which
    /// unlocks the island for good and takes the player there. Tests may put another in its place.
    /// </summary>
    public static Func<Transform, GameObject>? IslandOfferFactory { get; set; } = static parent => UnlockPanelViews.CreateIsland(parent).gameObject;

    /// <summary>
    /// Registers the builders without building anything; each runs when its scene is loaded and
    /// holds on to this content. The scene's own name selects the entry in island.json, so
    /// SceneNames and the file must agree.
    /// </summary>
    public static void Register(ContentSet content)
    {
        SceneManager.Register(SceneNames.MiniGame, scene => Build(scene.name, content));
        SceneManager.Register(SceneNames.MiniGameTutorial, scene => Build(scene.name, content));
    }

    /// <summary>Builds the island scene <paramref name="sceneName"/> into the active scene; returns its manager.</summary>
    public static MoneyGameManager Build(string sceneName, ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var data = content.Island;
        var scene = data.Scene(sceneName) ?? throw new ContentException(data.file, "scenes", $"no island named \"{sceneName}\"");
        var models = content.Game.CastleModels;
        // All model names are checked before the first object is created, so bad data fails
        // without leaving a half-built scene. The lookup by model further down relies on this
        // check.
        foreach (var c in scene.castles)
            if (!models.ContainsKey(c.model))
                throw new ContentException(data.file, $"castle \"{c.name}\"", $"\"model\" is \"{c.model}\", which is not a castle model");

        // An existing audio manager is kept; a second one is not made when the player enters the
        // island from another scene.
        if (AudioManager.Instance is null) AudioManager.Create();
        var context = SceneContext.Create();
        var camera = BuildCamera(data);
        BuildWorld(data, scene);
        var screen = IslandScreen.Build(data);

        // Parent of the objects that are copied later. It sits 200 units below the sea, and its
        // children are switched off as well.
        var templates = new GameObject("Templates");
        templates.transform.position = new Vector3(0f, -200f, 0f);

        var manager = new GameObject("MoneyGameManager").AddComponent<MoneyGameManager>();
        manager.wallet = context.wallet;
        manager.botCost = data.botCost;
        manager.firstBotCost = data.firstBotCost;
        manager.poolSize = data.poolSize;
        manager.camera = camera;
        manager.score = screen.score;
        manager.capacitySlider = screen.capacitySlider;
        manager.closeButton = screen.closeButton;
        manager.tutorialFinger = screen.finger;
        manager.flyingCoin = screen.flyingCoin;
        manager.screenCanvas = screen.canvas.transform;
        manager.fingerOffset = data.fingerOffset;
        manager.fingerNearOffset = data.fingerNearOffset;
        manager.showNextLevel = scene.showNextLevel;
        manager.bot = BotTemplate(data, templates.transform);
        manager.coins = CoinBurst(templates.transform);
        manager.ship = BuildShip(data, camera, screen);
        // Castles are added in file order, so their order in the manager's list is the order of
        // the "castles" array.
        for (int i = 0; i < scene.castles.Count; i++)
            manager.moneyCastles.Add(BuildCastle(scene.castles[i], models[scene.castles[i].model], camera, screen));

        // The pop-up is created hidden under the screen's canvas and handed to the manager.
        // Without offersIsland, or with the factory set to null, nextLevelPopUp is left unset.
        if (scene.offersIsland && IslandOfferFactory is { } offer)
        {
            var popUp = offer(screen.canvas.transform);
            popUp.SetActive(false);
            manager.nextLevelPopUp = popUp;
        }
        return manager;
    }

    /// <summary>
    /// The camera is placed once and aimed from its position to the target. With the reader's
    /// defaults the view direction is (0, 0, -2) - (0, 40, -36) = (0, -40, 34), a steep look down
    /// and forward.
    /// </summary>
    private static Camera BuildCamera(IslandData data)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = data.fieldOfView;
        camera.backgroundColor = Sky;
        camera.farClipPlane = 400f;
        go.AddComponent<AudioListener>();
        go.transform.position = data.cameraPosition;
        go.transform.rotation = Mathf.LookRotation(data.cameraTarget - data.cameraPosition, Vector3.UnitY);
        return camera;
    }

    /// <summary>
    /// Lays flat discs over one another, then adds trails, pier, waves, decor and light. Sizes
    /// follow the island's radius: for r = 12 the shallows are scaled to 31, the beach to 25.5, the
    /// grass to 22.5 and the meadow to 12 by 9.6. Neighbouring layers differ slightly in height,
    /// such as 0.005 between grass and meadow, because surfaces at the same height would flicker.
    /// </summary>
    private static void BuildWorld(IslandData data, IslandSceneData scene)
    {
        var world = new GameObject("World").transform;
        float r = data.islandRadius;
        Part(world, "Sea", Mesh.Primitive(PrimitiveType.Plane), IslandMeshes.Sea, new Vector3(0f, -0.2f, 0f), new Vector3(40f, 1f, 40f));
        Part(world, "Shallows", Mesh.Primitive(PrimitiveType.Cylinder), IslandMeshes.Shallows, new Vector3(0f, -0.19f, 0f), new Vector3(2f * r + 7f, 0.01f, 2f * r + 7f));
        Part(world, "Beach", Mesh.Primitive(PrimitiveType.Cylinder), IslandMeshes.Sand, new Vector3(0f, 0f, 0f), new Vector3(2f * r + 1.5f, 0.2f, 2f * r + 1.5f));
        Part(world, "Grass", Mesh.Primitive(PrimitiveType.Cylinder), IslandMeshes.Grass, new Vector3(0f, Ground - 0.1f, 0f), new Vector3(2f * r - 1.5f, 0.1f, 2f * r - 1.5f));
        Part(world, "Meadow", Mesh.Primitive(PrimitiveType.Cylinder), IslandMeshes.GrassDark, new Vector3(0f, Ground - 0.095f, 3f), new Vector3(r, 0.1f, r * 0.8f));

        // Trails: each castle's walk drawn on the ground up to the pier.
        foreach (var castle in scene.castles)
        {
            var p = castle.path;
            // A path of n points gives n - 1 pieces. Castles whose paths share a stretch each draw
            // their own piece there.
            for (int i = 0; i + 1 < p.Count; i++)
            {
                var a = p[i];
                var b = p[i + 1];
                // Both ends must lie beyond the limit for a piece to be skipped. With r = 12 the
                // limit is 10.5: a piece from Z = -11 to -18 is left out, while one from -8 to -18
                // is drawn in full.
                if (MathF.Abs(a.Z) > r - 1.5f && MathF.Abs(b.Z) > r - 1.5f) continue; // the pier carries this part
                var mid = (a + b) / 2f;
                var d = b - a;
                // Length is measured on the ground plane, since the trail lies flat whatever
                // heights the points have. A piece of almost no length is dropped because it has
                // no direction to turn to.
                float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (len < 0.01f) continue;
                // The extra 1.2 makes the strip reach 0.6 past each end, so two pieces that meet
                // at an angle overlap instead of leaving a notch at the corner.
                var trail = Part(world, "Trail", Mesh.Primitive(PrimitiveType.Cube), IslandMeshes.Trail, new Vector3(mid.X, Ground + 0.005f, mid.Z), new Vector3(1.3f, 0.02f, len + 1.2f));
                // Turns the strip's Z axis, along which it was stretched, into the direction of
                // the piece.
                trail.transform.localRotation = Mathf.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
            }
        }

        // The pier reaches from the beach to the ship's berth.
        float pierStart = -(r - 1f);
        // The dock is expected at negative Z, beyond the beach. For r = 12 the pier starts at -11;
        // a dock at Z = -20 gives -11 + 20 - 1.2 = 7.8, which stops 1.2 short of the dock. A dock
        // closer in gets the minimum length of 2.
        float pierLength = MathF.Max(2f, pierStart - data.shipDock.Z - 1.2f);
        var pier = LevelMeshes.Renderer("Pier", world, IslandMeshes.Pier(pierLength), Color.white);
        pier.transform.localPosition = new Vector3(0f, -0.1f, pierStart);

        // Crests on the sea around the island, in a fixed scatter.
        var random = new System.Random(7);
        // Three numbers are drawn per wave in a set order: angle, distance, turn. Adding, removing
        // or reordering a draw moves the waves that follow. Distances run from r + 3 to r + 19, so
        // the waves stay off the island.
        for (int i = 0; i < 40; i++)
        {
            float angle = (float)(random.NextDouble() * MathF.Tau);
            float distance = r + 3f + (float)random.NextDouble() * 16f;
            var wave = LevelMeshes.Renderer("Wave", world, IslandMeshes.Wave, Color.white);
            wave.transform.localPosition = new Vector3(MathF.Cos(angle) * distance, -0.18f, MathF.Sin(angle) * distance);
            wave.transform.localRotation = Mathf.Euler(0f, (float)(random.NextDouble() * 40.0 - 20.0), 0f);
        }

        // The Y from the file is ignored, and decor stands on the grass.
        foreach (var (kind, position, scale) in data.decor)
        {
            var d = LevelMeshes.Renderer(kind, world, LevelMeshes.Decor(kind), Color.white);
            d.transform.localPosition = new Vector3(position.X, Ground, position.Z);
            // The turn is derived from X, so pieces look varied yet are the same on each load. X =
            // 10 gives 370 % 360 = 10 degrees; two pieces with equal X face the same way.
            d.transform.localRotation = Mathf.Euler(0f, position.X * 37f % 360f, 0f);
            d.transform.localScale = new Vector3(scale);
        }

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.color = Color.white;
        light.intensity = 1f;
        light.transform.rotation = Mathf.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), Vector3.UnitY);
        RenderSettings.ambientLight = new Color(0.55f, 0.58f, 0.62f);
    }

    /// <summary>
    /// Position and scale are local to the parent; the world object stays at the origin, so here
    /// they are world values too.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 scale)
    {
        var part = LevelMeshes.Renderer(name, parent, mesh, color);
        part.transform.localPosition = at;
        part.transform.localScale = scale;
        return part;
    }

    /// <summary>
    /// Builds one plot with its model, walking path, purchase effect and price or ad label, then
    /// hands them to a MoneyCastle. The object's name is the castle's name from the file, which the
    /// reader keeps unique because progress is stored under it.
    /// </summary>
    private static MoneyCastle BuildCastle(MoneyCastleData data, ModelTemplate model, Camera camera, IslandScreen screen)
    {
        var go = new GameObject(data.name);
        go.transform.position = new Vector3(data.position.X, Ground, data.position.Z);
        go.transform.rotation = Mathf.Euler(0f, data.rotationY, 0f);
        var collider = go.AddComponent<BoxCollider>();
        // The centre is raised by half the height, so the box stands on the ground instead of
        // reaching 2.5 below it.
        collider.size = new Vector3(5f, 5f, 5f);
        collider.center = new Vector3(0f, 2.5f, 0f);

        LevelMeshes.Renderer("Plot", go.transform, IslandMeshes.Plot, Color.white);
        var view = model.Instantiate(go.transform);
        view.transform.localScale = new Vector3(data.modelScale);

        // The path is a separate object and not a child of the castle, because its corners are
        // world positions and must not follow the castle's place or rotation. Their heights are
        // set to Ground, so the characters walk on the grass.
        var path = new GameObject(data.name + " path").AddComponent<IslandPath>();
        var corners = data.path.Select(p => new Vector3(p.X, Ground, p.Z)).ToList();
        path.SetPoints(corners);

        // Emits 50 particles at once and none over time. It neither loops nor starts by itself, so
        // it shows nothing until it is played.
        var effect = new GameObject("BuyEffect").AddComponent<ParticleSystem>();
        effect.transform.SetParent(go.transform, false);
        effect.transform.localPosition = new Vector3(0f, 2f, 0f);
        effect.loop = false;
        effect.playOnAwake = false;
        effect.emissionRate = 0f;
        effect.bursts.Add(new ParticleBurst(0f, 50));
        effect.startColor = IslandScreen.Gold;
        effect.startSpeed = new MinMax(4f, 8f);
        effect.startLifetime = new MinMax(0.7f, 1.3f);
        effect.startSize = new MinMax(0.15f, 0.35f);
        effect.gravity = 1f;
        effect.duration = 1f;

        var castle = go.AddComponent<MoneyCastle>();
        castle.path = path;
        // The renderer is looked up on the root of the model's instance, so a castle model must
        // carry its MeshRenderer there and not on a child.
        castle.renderers.Add(view.GetComponent<MeshRenderer>()!);
        castle.botsCount = data.botsCount;
        castle.secondsIntervalByBot = data.seconds;
        castle.minutesIntervalByBot = data.minutes;
        castle.hoursIntervalByBot = data.hours;
        castle.purchaseCost = data.cost;
        castle.purchaseType = data.purchase;
        castle.shipCapacityIncrease = data.shipCapacityIncrease;
        castle.buyEffect = effect;
        castle.camera = camera;
        castle.labelParent = screen.labels;
        castle.yLabelOffset = 30f;
        castle.yCounterOffset = 120f;
        castle.charactersCounter = screen.counterTemplate;
        // A castle gets one of the two labels, chosen by its purchase type, and the other field
        // stays unset. The label is a copy made for this castle, whereas charactersCounter above
        // receives the shared template itself.
        if (data.purchase == MoneyCastle.PurchaseType.Ad) castle.adLabel = EngineObject.Instantiate(screen.adLabelTemplate, screen.labels);
        else castle.costLabel = EngineObject.Instantiate(screen.costLabelTemplate, screen.labels);
        return castle;
    }

    /// <summary>
    /// Builds the ship at its dock with its passengers, its route and the two components that run
    /// it. Unlike the castles it uses the dock's full position, height included.
    /// </summary>
    private static Ship BuildShip(IslandData data, Camera camera, IslandScreen screen)
    {
        var go = new GameObject("Ship");
        go.transform.position = data.shipDock;
        go.transform.rotation = Mathf.Euler(0f, data.shipRotationY, 0f);
        LevelMeshes.Renderer("Model", go.transform, IslandMeshes.Ship, Color.white);
        // Being kinematic, the ship is moved by code and not by forces or gravity. Its sphere is a
        // trigger, so it reports contact without pushing anything away.
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 2.6f;
        trigger.center = new Vector3(0f, 0.8f, 0f);

        var passengers = new GameObject[10];
        for (int i = 0; i < passengers.Length; i++)
        {
            var p = LevelMeshes.Renderer("Passenger", go.transform, IslandMeshes.Passenger, Color.white);
            // Two columns of five, from bow to stern, with the right column 0.2 further forward.
            // Passenger 0 stands at (-0.45, 1, 2), passenger 1 at (0.45, 1, 2.2) and passenger 9
            // at (0.45, 1, -0.6). The division i / 2 is an integer one, which puts each pair in
            // the same row.
            p.transform.localPosition = new Vector3((i % 2 == 0 ? -0.45f : 0.45f), 1f, 2f - (i / 2) * 0.7f + (i % 2) * 0.2f);
            p.gameObject.SetActive(false);
            passengers[i] = p.gameObject;
        }

        // The route must not be a child of the ship, or its object would travel along with the
        // ship that follows it.
        var route = new GameObject("Voyage").AddComponent<IslandPath>();
        route.SetPoints(data.voyage);

        go.AddComponent<Animator>();
        var ship = go.AddComponent<Ship>();
        ship.camera = camera;
        // The tap hint is the single live one on the screen, while the coins tooltip is a template
        // that comes with a parent for its copies.
        ship.tapLabel = screen.tapTooltip;
        ship.yLabelOffset = 300f;
        ship.shipCoinsTooltip = screen.coinsTooltipTemplate;
        ship.yTooltipOffset = 300f;
        ship.tooltipParent = screen.labels;
        var voyage = go.AddComponent<ShipVoyage>();
        voyage.route = route;
        voyage.voyageSeconds = data.voyageSeconds;
        voyage.passengers = passengers;
        return ship;
    }

    /// <summary>
    /// Makes the pattern for the walking characters. It is switched off, so the template itself
    /// does not walk or show, and a copy has to be activated before use.
    /// </summary>
    private static MoneyBot BotTemplate(IslandData data, Transform templates)
    {
        var go = new GameObject("MoneyBot");
        go.transform.SetParent(templates, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = IslandMeshes.Walker;
        r.material = LevelMeshes.SharedMaterial(IslandMeshes.Shirt);
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = 0.4f;
        collider.center = new Vector3(0f, 0.5f, 0f);
        var bot = go.AddComponent<MoneyBot>();
        bot.moveSpeed = data.botSpeed;
        go.SetActive(false);
        return bot;
    }

    /// <summary>
    /// A single burst of 30 coins. The longest lifetime, 3.8 seconds, ends before the duration of
    /// 4, so the last coin is gone before the effect finishes. Shrinking is off, which keeps the
    /// coins at full size for their whole life.
    /// </summary>
    private static ParticleSystem CoinBurst(Transform templates)
    {
        var burst = new GameObject("CoinBurst").AddComponent<ParticleSystem>();
        burst.transform.SetParent(templates, false);
        burst.loop = false;
        burst.playOnAwake = false;
        burst.emissionRate = 0f;
        burst.bursts.Add(new ParticleBurst(0f, 30));
        burst.startColor = IslandScreen.Gold;
        burst.startSpeed = new MinMax(0.8f, 1.8f);
        burst.startLifetime = new MinMax(3.2f, 3.8f);
        burst.startSize = new MinMax(0.35f, 0.55f);
        burst.shrinkOverLifetime = false;
        // The coins drift up over the ship while they wait to fly to the balance.
        burst.gravity = -0.06f;
        burst.duration = 4f;
        burst.gameObject.SetActive(false);
        return burst;
    }
}
