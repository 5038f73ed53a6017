/*
 * Plays the scene named in HK_SCENE under a LevelRun and prints, after each batch of up to 60 Host
 * steps, the pilot's intent, the characters and the castles. It asserts nothing, and without the
 * variable it returns at once and passes.
 */
using Core.Handlers;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Xunit.Abstractions;

namespace Hordekeep.Game.Tests.Level;

public class ScratchDebug : LevelTest
{
    private readonly ITestOutputHelper _out;
    public ScratchDebug(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Trace()
    {
        var scene = Environment.GetEnvironmentVariable("HK_SCENE");
        if (scene is null) return;
        var run = new LevelRun(true, false);
        run.Attach();
        SceneManager.LoadSceneImmediate(scene);
        // The pilot is a private field, so a rename of _pilot compiles but fails here at run time.
        var pilotField = typeof(LevelRun).GetField("_pilot", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var pilot = (Autopilot)pilotField.GetValue(run)!;
        for (int s = 0; s < 120; s++)
        {
            Host.Run(60, run.ShouldStop);
            var g = GameplayManager.Instance;
            if (g is null) break;
            var line = $"t={Time.time:F0} {pilot.intent} ";
            foreach (var c in g.characters)
                line += $"| {c.name} {c.transform.position.X:F1},{c.transform.position.Z:F1} n={c.GetSlavesCount()}/{c.GetOnPositionSlavesCount()} k={EntitiesHandler.Instance!.GetCastlesCount(c)} dead={c.IsDead()} resp={c.IsRespawning()} ";
            foreach (var k in EntitiesHandler.Instance!.castles) line += $"[{k.name} {k.GetOwner()?.name ?? "-"} hp={k.HP}]";
            _out.WriteLine(line);
            // Checked after the line is written, so the state at the stop is printed too.
            if (run.ShouldStop()) break;
        }
    }
}
