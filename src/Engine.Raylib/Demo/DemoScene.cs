/*
 * Runs a demo from command-line switches: Run checks for a display, registers Build as the scene's
 * loader, loads the scene, then hands control to the host loop and reports the frames it ran.
 * Build makes the objects in code, and its figures and camera depend on the leader: followers and
 * the particle burst are its children, and the camera follows its transform. DemoWalker therefore
 * moves just the leader and the rest comes along. The UI takes two routes: BuildCanvas makes scene
 * objects, while DemoUI issues draw calls whenever the host invokes the DrawUI callback.
 */
using System.Numerics;
using Hordekeep.Engine.UI;
using System.Globalization;

namespace Hordekeep.Engine.Raylib.Demo;

/// <summary>
/// A small scene to look at the window with: ground, coloured primitives, a walking leader with a crowd of
/// figures, a follow camera, particle bursts and a few UI calls. Run it with the demo program
/// (<c>dotnet run --project src/Engine.Raylib/Demo -- --frames 120 --screenshot out/demo.png --figures 1000</c>).
/// </summary>
internal static class DemoScene
{
    public const string SceneName = "RenderDemo";

    /// <summary>Parses the demo's command line and runs it; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        int frames = 0, figures = 200, cubes = 0, width = 540, height = 960;
        string? shot = null;
        bool fps = false, uncapped = false;
        // The guard on each value switch means that one given last, without its value, matches no
        // case and is ignored like an unknown switch. The ++i takes the value, so it isn't read as
        // a switch itself. A value that isn't a whole number throws out of Run.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--figures" when i + 1 < args.Length: figures = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--cubes" when i + 1 < args.Length: cubes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                // The value is two whole numbers with a lowercase x between: 720x1280 gives width
                // 720 and height 1280.
                case "--size" when i + 1 < args.Length:
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--fps": fps = true; break;
                case "--uncapped": uncapped = true; break;
            }
        }
        // Checked before any engine state is touched, so a machine without a display gets a
        // message and exit code 2 rather than the 0 of a finished run.
        if (!RaylibHost.HasDisplay())
        {
            Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
            return 2;
        }
        GameLoop.ResetEngine();
        Random.InitState(7);
        // The frame rate target and vertical sync change together, because lifting one alone would
        // leave the other holding the rate down.
        Application.targetFrameRate = uncapped ? -1 : 60;
        Application.vSyncCount = uncapped ? 0 : 1;
        // The lambda carries the parsed counts into Build, which has no use for the scene
        // argument. Registration has to come before the load, which finds the scene by this name.
        SceneManager.Register(SceneName, scene => Build(figures, cubes));
        SceneManager.LoadSceneImmediate(SceneName);
        var ui = new DemoUI();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // In DrawUI the canvas objects are submitted first and the direct calls after them, into
        // the same list.
        int ran = RaylibHost.Run(new RaylibHostOptions
        {
            Frames = frames,
            ScreenshotPath = shot,
            Width = width,
            Height = height,
            ReportFps = fps,
            DrawUI = list => { UIRenderer.Render(list); ui.Draw(list); },
        });
        // The time spans the whole host call, so whatever the host does besides running frames is
        // counted too.
        var seconds = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"{ran} frames in {seconds:F1} s");
        return 0;
    }

    /// <summary>Builds the demo's objects into the scene being loaded.</summary>
    public static void Build(int figures, int cubes = 0)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 0.9f;
        light.color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(6f, 1f, 6f);
        ground.GetComponent<MeshRenderer>()!.material.color = Color.Html("#7CC46A");

        // Markers: red on +X, blue on -X, white ahead on +Z.
        Place(PrimitiveType.Cube, new Vector3(6, 0.75f, 8), new Vector3(1.5f), Color.Html("#E04848"));
        Place(PrimitiveType.Sphere, new Vector3(-6, 1, 8), new Vector3(2f), Color.Html("#3C78E0"));
        Place(PrimitiveType.Cylinder, new Vector3(0, 1, 16), new Vector3(1.2f, 1f, 1.2f), Color.white);
        Place(PrimitiveType.Capsule, new Vector3(-3, 1, 12), Vector3.One, Color.Html("#9A5CD0"));
        Place(PrimitiveType.Cone, new Vector3(3, 0.75f, 12), new Vector3(1.5f), Color.Html("#F0A030"));
        BuildCastle(new Vector3(0, 0, 24));
        // A field of identical cubes in a few colours: each colour is one instanced draw.
        var palette = new[] { Color.Html("#E04848"), Color.Html("#F0A030"), Color.Html("#9A5CD0") };
        // Rows of 32 along X, one unit apart, with rows 1.2 apart in Z. Cube 33 has column 1 and
        // row 1, so it lands at x -14.5, z -12.8 and takes colour 33 % 3 = 0.
        for (int i = 0; i < cubes; i++)
            Place(PrimitiveType.Cube, new Vector3(-15.5f + (i % 32), 0.4f, -14 + (i / 32) * 1.2f), new Vector3(0.6f), palette[i % palette.Length]);

        var leader = new GameObject("Leader");
        leader.transform.position = new Vector3(0, 0, 0);
        leader.AddComponent<MeshRenderer>().mesh = FigureMesh(Color.Html("#F0C040"), 1.5f);
        leader.AddComponent<DemoWalker>();
        var speaker = leader.AddComponent<AudioSource>();
        // The sound is started by DemoWalker with PlayOneShot, so it must not also start by
        // itself.
        speaker.playOnAwake = false;
        // Normalise wraps the mix, so its 0.7 applies to the sweep and noise together rather than
        // to each alone.
        speaker.clip = AudioSynth.ToClip("pop", AudioSynth.Normalise(AudioSynth.Mix(
            AudioSynth.Sweep(900f, 300f, 0.18f, 0.6f, Waveform.Triangle, Envelope.Pluck),
            AudioSynth.Noise(0.06f, 0.3f, Envelope.Pluck, smoothing: 0.6f)), 0.7f));
        var burst = new GameObject("Burst");
        burst.transform.SetParent(leader.transform, false);
        burst.transform.localPosition = new Vector3(0, 2.5f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 2f;
        // With no steady emission, particles come from the burst alone: 40 at the start of each 2
        // second loop. DemoWalker's sound has the same period but keeps its own time.
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 40));
        ps.startSpeed = new MinMax(3f, 6f);
        ps.startLifetime = new MinMax(0.6f, 1.2f);
        ps.startSize = new MinMax(0.15f, 0.3f);
        ps.startColor = Color.Html("#FFD040");
        ps.gravity = 1f;

        // Built once and shared by the whole crowd, so a change to this mesh shows on every
        // follower.
        var follower = FigureMesh(Color.Html("#3C78E0"), 1f);
        int ring = 0, placed = 0;
        // Ring n takes up to 8n figures. For 200, rings 1 to 6 hold 8 + 16 + 24 + 32 + 40 + 48 =
        // 168 and ring 7 gets the remaining 32 of its 56 places. A count of zero or less skips the
        // loop.
        while (placed < figures)
        {
            ring++;
            int inRing = Math.Min(figures - placed, ring * 8);
            for (int k = 0; k < inRing; k++, placed++)
            {
                // Dividing by the number really in the ring spreads a part-filled last ring over
                // the full circle: 32 figures stand 11.25 degrees apart.
                float a = MathF.PI * 2f * k / inRing;
                var go = new GameObject("Follower");
                go.transform.SetParent(leader.transform, false);
                // Local to the leader, so the rings move and turn with it. The radius grows by 0.8
                // a ring, from 2.0 for the first to 6.8 for the seventh.
                go.transform.localPosition = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (1.2f + ring * 0.8f);
                go.AddComponent<MeshRenderer>().mesh = follower;
            }
        }

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.Html("#9CCBF0");
        cam.fieldOfView = 55f;
        var follow = camGo.AddComponent<CameraFollow>();
        follow.target = leader.transform;
        follow.offset = new Vector3(0, 18, -16);
        // Called last, once the target and offset are set.
        follow.SnapToTarget();

        BuildCanvas();
    }

    /// <summary>A toolkit canvas: a counter panel with an image and a text, laid out by anchors.</summary>
    private static void BuildCanvas()
    {
        var canvasGo = new GameObject("Canvas", ui: true);
        canvasGo.AddComponent<Canvas>();
        var panel = Box(canvasGo.transform, "Counter", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(560, 130));
        var bg = panel.gameObject.AddComponent<Image>();
        bg.color = new Color(0.1f, 0.12f, 0.2f, 0.8f);
        // Half the panel's height of 130, which makes its ends full half circles.
        bg.cornerRadius = 65f;
        var label = Box(panel, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 110)).gameObject.AddComponent<Text>();
        label.text = "Followers: 1000";
        label.fontSize = 60f;
        label.bold = true;
        label.color = Color.white;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The cast to RectTransform below relies on the object being made with ui: true.
        var go = new GameObject(name, ui: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        // With both anchors on one point the box doesn't stretch with its parent, so sizeDelta is
        // its actual size. The centred pivot makes anchoredPosition the offset of the box's centre
        // from that point.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A figure of four primitives: body, head, hat and shield.</summary>
    public static Mesh FigureMesh(Color team, float scale) =>
        new Mesh("Figure")
            .Add(PrimitiveType.Capsule, new Vector3(0, 0.55f, 0) * scale, new Vector3(0.5f, 0.35f, 0.5f) * scale, color: team)
            .Add(PrimitiveType.Sphere, new Vector3(0, 1.15f, 0) * scale, new Vector3(0.42f) * scale, color: Color.Html("#F2C9A0"))
            .Add(PrimitiveType.Cone, new Vector3(0, 1.5f, 0) * scale, new Vector3(0.4f, 0.35f, 0.4f) * scale, color: new Color(team.r * 0.7f, team.g * 0.7f, team.b * 0.7f))
            .Add(PrimitiveType.Cube, new Vector3(0.3f, 0.6f, 0.15f) * scale, new Vector3(0.08f, 0.4f, 0.3f) * scale, color: Color.Html("#8A8A96"));

    private static void BuildCastle(Vector3 at)
    {
        var stone = Color.Html("#B8B2A6");
        var roof = Color.Html("#C04A3A");
        Place(PrimitiveType.Cube, at + new Vector3(0, 1.5f, 0), new Vector3(6, 3, 4), stone);
        // Towers 1.6 wide centred at 3.5 reach in to 2.7, past the wall's end at 3, so no gap
        // shows. Heights are literal centres: a taller tower needs its cylinder and its cone moved
        // as well.
        foreach (var x in new[] { -3.5f, 3.5f })
        {
            Place(PrimitiveType.Cylinder, at + new Vector3(x, 2.5f, 0), new Vector3(1.6f, 2.5f, 1.6f), stone);
            Place(PrimitiveType.Cone, at + new Vector3(x, 5.75f, 0), new Vector3(2.2f, 1.5f, 2.2f), roof);
        }
    }

    private static GameObject Place(PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = GameObject.CreatePrimitive(type);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.material.color = color;
        return go;
    }

    /// <summary>Walks the leader round a wide circle, facing the way it goes.</summary>
    private sealed class DemoWalker : MonoBehaviour
    {
        /// <summary>
        /// A quarter turn back puts the circle's formula at the origin, where Build places the
        /// leader, so it doesn't jump on the first update.
        /// </summary>
        private float _angle = -MathF.PI / 2f;
        /// <summary>
        /// Starts at zero, so the first update already plays the sound.
        /// </summary>
        private float _nextPop;

        protected override void Update()
        {
            if (Time.time >= _nextPop)
            {
                // Counted from now and not from the time it was due, so a long stall gives one
                // sound rather than a run of them.
                _nextPop = Time.time + 2f;
                var src = GetComponent<AudioSource>();
                src?.PlayOneShot(src.clip, 0.8f);
            }
            // A quarter radian a second: one round takes about 25 seconds, at 1.5 units a second
            // on the radius of 6.
            _angle += Time.deltaTime * 0.25f;
            var p = new Vector3(MathF.Cos(_angle) * 6f, 0, 6f + MathF.Sin(_angle) * 6f);
            // Must be taken before the position is overwritten, or it would be zero.
            var dir = p - transform.position;
            transform.position = p;
            // A step shorter than 0.0001 units, as when no time has passed, gives no usable
            // direction, so the last rotation is kept.
            if (dir.LengthSquared() > 1e-8f) transform.rotation = Mathf.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>UI calls that exercise every part of the draw list.</summary>
    private sealed class DemoUI
    {
        private readonly Sprite _icon;
        private readonly Sprite _lock;

        /// <summary>
        /// The textures are painted once here and reused by every Draw. Later shapes cover earlier
        /// ones.
        /// </summary>
        public DemoUI()
        {
            var icon = new Texture2D("coin", 64, 64);
            // The disc's radius of 28 leaves 4 pixels to the texture's edge, room for the 2 pixel
            // outline.
            icon.FillCircle(32, 32, 28, Color.Html("#F0B020")).DrawCircle(32, 32, 22, 3, Color.Html("#C08010")).Outline(Color.Html("#603000"), 2);
            _icon = new Sprite("coin", icon);
            var lockTex = new Texture2D("lock", 64, 64);
            // The ring goes first so that the body, which starts at row 28, hides its lower part
            // and leaves a shackle; the keyhole then goes on top.
            lockTex.DrawCircle(32, 26, 12, 5, Color.Html("#D0D0D8"))
                .FillRoundedRect(14, 28, 36, 28, 6, Color.Html("#E0E0E8"))
                .FillCircle(32, 40, 4, Color.Html("#404048"))
                .DrawLine(32, 40, 32, 48, 3, Color.Html("#404048"));
            _lock = new Sprite("lock", lockTex);
        }

        public void Draw(IUIDrawList ui)
        {
            var t = Time.time;
            ui.DrawRect(new CanvasRect(40, 1740, 1000, 140), new Color(0, 0, 0, 0.45f), 40);
            ui.DrawText(new CanvasRect(80, 1740, 900, 140), "Hordekeep — 123", 64, Color.white, TextAlign.MiddleLeft, bold: true);
            ui.DrawSprite(new CanvasRect(880, 1760, 100, 100), _icon, Color.white);
            // Fills: horizontal bar, vertical gauge, radial clock.
            ui.DrawRect(new CanvasRect(80, 1640, 920, 50), new Color(0, 0, 0, 0.5f), 25);
            // The fill runs from empty to full in about 3.3 seconds and back again.
            ui.DrawSprite(new CanvasRect(80, 1640, 920, 50), null, Color.Html("#50D060"), FillMethod.Horizontal, Mathf.PingPong(t * 0.3f, 1f));
            ui.DrawSprite(new CanvasRect(80, 1300, 60, 300), null, Color.Html("#E06040"), FillMethod.Vertical, 0.65f);
            // Scaled and shifted so that the fill runs from 0.01 up to 1 every 4 seconds and is
            // never empty.
            ui.DrawSprite(new CanvasRect(180, 1300, 300, 300), _icon, Color.white, FillMethod.Radial360, Mathf.Repeat(t * 0.25f, 1f) * 0.99f + 0.01f);
            ui.DrawSprite(new CanvasRect(540, 1380, 140, 140), _lock, Color.white);
            // A clipped panel: the text runs past the panel and must be cut at its edge.
            var panel = new CanvasRect(720, 1300, 300, 300);
            ui.DrawRect(panel, new Color(1, 1, 1, 0.85f), 24);
            ui.PushClip(panel);
            // The text box reaches x 1340 while the panel ends at 1020, so the clip has something
            // to cut.
            ui.DrawText(new CanvasRect(740, 1300, 600, 300), "Clipped text that runs on\nsecond line, also too long", 56, Color.Html("#202030"), TextAlign.UpperLeft);
            // Pairs with PushClip; without it the title below, which lies outside the panel, would
            // be clipped as well.
            ui.PopClip();
            ui.DrawText(new CanvasRect(0, 40, 1080, 100), "Tap to play", 72, Color.white, TextAlign.MiddleCenter, bold: true);
        }
    }
}
