using System.Diagnostics;

namespace Hordekeep.App.Tests;

/// <summary>
/// Two copies of the game on one data folder each kept their own preferences in memory and overwrote the
/// other's, so one win's coins and level were lost. The second copy is now turned away while the first runs,
/// and a copy that was killed leaves nothing behind that would turn the next one away.
/// </summary>
public class DataFolderLockTests
{
    /// <summary>Starts the game in its own process, its output gathered in <paramref name="output"/>; the caller ends it.</summary>
    internal static Process StartGame(System.Text.StringBuilder output, string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hordekeep.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits until the game has its data folder: it opens its log only after taking the folder.</summary>
    internal static void WaitUntilStarted(Process game, string dataDir)
    {
        var log = Path.Combine(dataDir, "hordekeep.log");
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Hordekeep starting", StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, $"the game ended with {(game.HasExited ? game.ExitCode : 0)} before it started");
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "the game did not start within a minute");
            Thread.Sleep(50);
        }
    }

    private static (int code, string said) RunHere(string dataDir)
    {
        using var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        try { return (Program.Main(["--headless", "--frames", "5", "--Sdk:Enabled", "false", "--data-dir", dataDir]), errors.ToString()); }
        finally { Console.SetError(old); }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_turned_away_and_a_killed_copy_does_not_hold_the_folder()
    {
        var dir = Directory.CreateTempSubdirectory("hk-lock").FullName;
        var other = Directory.CreateTempSubdirectory("hk-lock-other").FullName;
        using var first = StartGame(new System.Text.StringBuilder(), dir, "--headless", "--frames", "100000000", "--Sdk:Enabled", "false");
        try
        {
            WaitUntilStarted(first, dir);

            var (code, said) = RunHere(dir);
            Assert.True(code == 1, $"exit code {code}; said: {said}");
            Assert.Equal($"hordekeep: another copy of the game is using {dir}", Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r'));
            // Another folder is another player: no wait for the first copy.
            Assert.Equal(0, RunHere(other).code);
        }
        finally
        {
            // SIGKILL: nothing of the game's own runs, so only the system can let go of the folder.
            first.Kill();
            first.WaitForExit();
        }

        var (after, why) = RunHere(dir);
        Assert.True(after == 0, $"after the first copy was killed: exit code {after}; said: {why}");
        // A copy that ended normally lets go too: the next start in this process gets the folder again.
        Assert.Equal(0, RunHere(dir).code);
    }
}
