/*
 * Starts the built game as a separate process with a real window and checks it from outside,
 * through its exit code, console output, JSON report and screenshot. DisplayProblem and InCi
 * decide first whether a test may run: without a display it is skipped, but under CI it fails.
 * RunGame then launches the game and collects its output within a time limit. These three helpers
 * are internal because the screens test uses them as well. The last test starts its game
 * differently, since it must change the disk while the game is running.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// Runs the real game in a window under the (virtual) X screen, presses start, plays a few seconds of a
/// level and looks at the screenshot. Reported as skipped without a display, except in CI where it must run.
/// </summary>
public class WindowEndToEndTests
{
    private readonly ITestOutputHelper _out;

    public WindowEndToEndTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Returns null when a window can be opened, otherwise the reason, which callers use as the
    /// skip or failure text. Either an X or a Wayland display is enough.
    /// </summary>
    internal static string? DisplayProblem()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        return "no display (DISPLAY is not set): the window test needs an X screen, e.g. run the tests under xvfb-run or through .ci/run";
    }

    internal static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// The data folder goes after the caller's arguments, and ArgumentList passes them one by one,
    /// so paths with spaces need no quoting.
    /// </summary>
    internal static (int exitCode, string output) RunGame(string dataDir, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Hordekeep.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. If they were read only after the wait, a
        // game that filled a pipe would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Kills the whole process tree, so that no child keeps the window or the pipes open
            // after the test has failed.
            p.Kill(true);
            throw new TimeoutException("the game did not finish within 3 minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [SkippableFact]
    public void The_game_boots_starts_a_level_and_draws_the_3d_world()
    {
        var why = DisplayProblem();
        // This must come before the skip, otherwise a CI machine without a display would quietly
        // report the test as skipped.
        Assert.False(InCi && why is not null, $"CI is set but {why}");
        Skip.If(why is not null, why);
        var dir = Directory.CreateTempSubdirectory("hk-e2e").FullName;
        var shot = Path.Combine(dir, "level.png");
        var report = Path.Combine(dir, "report.json");
        // Boot, press the menu's start button, tap to start the level, then drag the stick for a while.
        var (code, output) = RunGame(dir, "--frames", "420", "--seed", "3", "--screenshot", shot, "--report", report, "--press-start");
        _out.WriteLine(output);
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        var scene = (string?)json["scene"] ?? "";
        Assert.StartsWith("Level", scene);

        var png = PngImage.Load(shot);
        var counts = new Dictionary<int, int>();
        // Samples every second pixel in both directions, about a quarter of the picture, which is
        // plenty for judging colours.
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.Pixel(x, y);
                // Keeps the top four bits of each channel, so slight shading differences count as
                // one colour: (200, 100, 50) gives 12, 6, 3 and the key 0xC63.
                int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        int total = counts.Values.Sum();
        Assert.True(counts.Count >= 24, $"only {counts.Count} distinct colours: the picture is nearly blank");
        // Many colours alone could come from a few small details on an empty background, so the
        // commonest colour must also stay under 80% of the samples.
        Assert.True(counts.Values.Max() < total * 0.8, "one colour covers most of the picture");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_at_the_end_fails_the_run()
    {
        var why = DisplayProblem();
        Assert.False(InCi && why is not null, $"CI is set but {why}");
        Skip.If(why is not null, why);
        var dir = Directory.CreateTempSubdirectory("hk-e2e-shot").FullName;
        var shots = Path.Combine(dir, "shots");
        var output = new System.Text.StringBuilder();
        using var game = DataFolderLockTests.StartGame(output, dir, "--frames", "240", "--screenshot", Path.Combine(shots, "last.png"));
        try
        {
            // The path passed the check at start; then its folder gives way to a plain file.
            DataFolderLockTests.WaitUntilStarted(game, dir);
            // With a plain file where the folder was, the screenshot's path can be neither opened
            // nor created when the run ends.
            Directory.Delete(shots, recursive: true);
            File.WriteAllText(shots, "");
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)), "the game did not finish within 3 minutes");
            // Once more without a limit: the rest of its output is read by then.
            game.WaitForExit();
        }
        finally
        {
            // Reached with the game still running only when a step above failed or timed out; a
            // leftover process would outlive the test.
            if (!game.HasExited) game.Kill();
        }
        _out.WriteLine(output.ToString());
        Assert.Equal(3, game.ExitCode);
        // The lock guards the builder that was handed to StartGame to collect the game's output.
        lock (output) Assert.Contains("hordekeep: cannot write the screenshot to " + Path.Combine(shots, "last.png"), output.ToString());
    }
}
