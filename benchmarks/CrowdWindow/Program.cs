using System.Diagnostics;
using System.Numerics;
using Hordekeep.Benchmarks.Crowd;
using Hordekeep.Engine;
using Hordekeep.Engine.Raylib;

// A pair of full crowds (1,000 followers) fighting over a castle, drawn in the window, frame rate uncapped.
// Usage: CrowdWindow [--frames 600] [--pairs 1] [--size 540x960] [--followers capsule|cube|hidden]
int frames = 600, pairs = 1, width = 540, height = 960;
string followers = "capsule";
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
        case "--pairs" when i + 1 < args.Length: pairs = int.Parse(args[++i]); break;
        case "--followers" when i + 1 < args.Length: followers = args[++i]; break;
        case "--size" when i + 1 < args.Length:
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0]);
            height = int.Parse(wh[1]);
            break;
    }
}
if (!RaylibHost.HasDisplay())
{
    Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
    return 2;
}

var scene = new CrowdBattleScene(pairs);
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
var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "Ground");
ground.transform.position = new Vector3(-30, 0, 0);
ground.transform.localScale = new Vector3(4f, 1f, 4f);
ground.GetComponent<MeshRenderer>()!.material.color = Color.Html("#7CC46A");
var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
camera.transform.position = new Vector3(-30, 26, -22);
camera.transform.LookAt(new Vector3(-30, 0, 0));

Application.targetFrameRate = -1;
Application.vSyncCount = 0;
// Only the host's frame-rate lines are shown; the game's own lines are dropped.
Log.Enabled = true;
Log.Console = false;
Log.MessageLogged += (level, text) =>
{
    if (text.StartsWith("fps ", StringComparison.Ordinal)) Console.WriteLine(text);
};

var clock = Stopwatch.StartNew();
int ran = RaylibHost.Run(new RaylibHostOptions { Frames = frames, ReportFps = true, Width = width, Height = height }, () =>
{
    scene.Drive();
    scene.Rearm();
});
Console.WriteLine($"{ran} frames in {clock.Elapsed.TotalSeconds:F1} s: {ran / clock.Elapsed.TotalSeconds:F1} fps; {scene.Followers()} followers at the end");
return 0;
