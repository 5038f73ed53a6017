using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hordekeep.Benchmarks.Crowd;
using Hordekeep.Engine;
using Hordekeep.Engine.Raylib;

// Pairs of full crowds (1,000 followers a pair) fighting over castles, all drawn in view in the window,
// frame rate uncapped. Usage: CrowdWindow [--frames 600] [--pairs 1] [--size 540x960] [--followers capsule|cube|hidden]
// [--screenshot PATH] [--batches (lists what frame 300 draws)]
int frames = 600, pairs = 1, width = 540, height = 960;
string followers = "capsule";
string? screenshot = null;
bool batches = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--pairs" when i + 1 < args.Length: pairs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--followers" when i + 1 < args.Length: followers = args[++i]; break;
        case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
        case "--batches": batches = true; break;
        case "--size" when i + 1 < args.Length:
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
    }
}
if (!RaylibHost.HasDisplay())
{
    Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
    return 2;
}

// Two pairs a row, close enough for the camera to frame every crowd.
const float spacing = 26f;
var scene = new CrowdBattleScene(pairs, perRow: 2, spacing: spacing);
scene.Build();
Console.WriteLine($"{scene.Followers()} followers, {scene.InFormation()} in formation");

// What drawing the followers costs: the same scene with simpler follower meshes, or none.
if (followers != "capsule")
{
    foreach (var slave in EngineObject.FindObjectsOfType<Game.Battle.Slave>(true))
        foreach (var r in slave.GetComponentsInChildren<MeshRenderer>(true))
            r.mesh = followers == "cube" ? Mesh.Primitive(PrimitiveType.Cube) : null;
}

var sun = new GameObject("Sun").AddComponent<Light>();
sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
var centre = new Vector3((scene.PairX(0) + scene.PairX(Math.Min(pairs, 2) - 1)) / 2, 0, (scene.PairZ(0) + scene.PairZ(pairs - 1)) / 2);
float across = MathF.Max(Math.Min(pairs, 2), (pairs + 1) / 2) * spacing;
var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "Ground");
ground.transform.position = centre;
ground.transform.localScale = new Vector3(across / 5f, 1f, across / 5f);
ground.GetComponent<MeshRenderer>()!.material.color = Color.Html("#7CC46A");
var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
// Far enough back for the whole grid of fights: 26 m up and 22 m back frames one pair.
float back = MathF.Max(1f, across / spacing);
camera.transform.position = centre + new Vector3(0, 26 * back, -22 * back);
camera.transform.LookAt(centre);

Application.targetFrameRate = -1;
Application.vSyncCount = 0;
// Only the host's frame-rate lines and warnings (a shader that did not build) are shown; the game's own lines are dropped.
Log.Enabled = true;
Log.Console = false;
Log.MessageLogged += (level, text) =>
{
    if (text.StartsWith("fps ", StringComparison.Ordinal) || level >= LogLevel.Warning) Console.WriteLine(text);
};

var clock = Stopwatch.StartNew();
var (mainCpu, allCpu) = CpuTimes();
int ran = RaylibHost.Run(new RaylibHostOptions { Frames = frames, ReportFps = true, Width = width, Height = height, ScreenshotPath = screenshot }, () =>
{
    scene.Drive();
    scene.Rearm();
    if (batches && Time.frameCount == 300)
    {
        var q = new RenderQueue();
        RenderWorld.Gather(q);
        foreach (var b in q.batches.Where(b => b.count > 0).OrderByDescending(b => b.count)) Console.WriteLine($"  {b.type} {b.color} x{b.count}");
        Console.WriteLine($"  particles systems {q.particles.Count}, particles {q.particles.Sum(p => p.particleCount)}");
    }
});
Console.WriteLine($"{ran} frames in {clock.Elapsed.TotalSeconds:F1} s: {ran / clock.Elapsed.TotalSeconds:F1} fps; {scene.Followers()} followers at the end");
// On a shared machine the processor time a frame takes is steadier than the frame rate.
var (mainAfter, allAfter) = CpuTimes();
Console.WriteLine($"processor time a frame: main thread {(mainAfter - mainCpu).TotalMilliseconds / Math.Max(1, ran):F2} ms, all threads {(allAfter - allCpu).TotalMilliseconds / Math.Max(1, ran):F2} ms");
return 0;

// The main thread's processor time (on Linux its thread id is the process id) and the whole process's.
static (TimeSpan main, TimeSpan all) CpuTimes()
{
    using var self = Process.GetCurrentProcess();
    var main = TimeSpan.Zero;
    foreach (ProcessThread t in self.Threads)
        if (t.Id == Environment.ProcessId) main = t.TotalProcessorTime;
    return (main, self.TotalProcessorTime);
}
