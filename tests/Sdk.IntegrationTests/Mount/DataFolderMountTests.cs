/*
 * Starts the built game as a child process on a data folder that is mounted read-only or filled
 * up, clears the fault while the game runs, then judges it by exit code, printed lines and the
 * session count in prefs.db. The test skips where mounts cannot be made, Game builds the command
 * line, a shell script mounts and releases, and SessionCount reads the database before and after.
 * Each case gets its own temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Hordekeep.Sdk.IntegrationTests.Mount;

/// <summary>
/// The game over a data folder it cannot write, in a mount namespace of its own (root only, so CI runs them):
/// it must play, say once that progress cannot be saved, and save once the folder takes writes again.
/// </summary>
public sealed class DataFolderMountTests : IDisposable
{
    /// <summary>
    /// The run must outlast the script's 2.5 second sleep, or the folder would become writable only
    /// after the game had ended.
    /// </summary>
    private const string Frames = "200000";
    private readonly string _dir = Directory.CreateTempSubdirectory("hk-mount").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableTheory]
    [InlineData("read-only")]
    [InlineData("full")]
    public async Task AFolderThatCannotBeWrittenStopsNothingAndIsSavedToOnceItCanBe(string fault)
    {
        SkipUnlessMountsWork();
        var data = Path.Combine(_dir, "data");
        var copied = Path.Combine(_dir, "copied");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(copied);
        if (fault == "read-only")
        {
            // A player with saved progress, then the folder turns read-only.
            using var earlier = Game(data, [], "2000");
            await earlier.WaitForExitAsync();
            Assert.Equal(0, earlier.ExitCode);
        }

        var before = SessionCount(Path.Combine(data, "prefs.db"));
        // A plain directory cannot be remounted, so it is first bound onto itself. In the full
        // case dd stops with an error when the 256k are used up, and the trailing true keeps that
        // from reaching the script's exit 90.
        var (mount, free) = fault == "read-only"
            ? ($"mount --bind {data} {data} && mount -o remount,bind,ro {data}", $"mount -o remount,bind,rw {data}")
            : ($"mount -t tmpfs -o size=256k tmpfs {data} && (dd if=/dev/zero of={data}/filler bs=4k 2>/dev/null; true)", $"rm {data}/filler");
        // Kept outside the data folder, which cannot take the output while the fault lasts.
        var said = Path.Combine(_dir, "said.txt");

        // The player frees the disk, or makes the folder writable again, while the game runs. What the game saved
        // is copied out before the namespace, and a full disk's mount with it, goes.
        var script = $"""
            {mount} || exit 90
            "$@" > {said} 2>&1 &
            game=$!
            sleep 2.5
            {free}
            wait $game
            code=$?
            cp {data}/prefs.db* {copied}/ 2>/dev/null
            exit $code
            """;
        // With sh -c, the word after the script becomes $0, so "game" is only a placeholder and
        // "$@" starts at dotnet.
        using var game = Game(data, ["unshare", "-m", "sh", "-c", script, "game"], Frames);
        await game.WaitForExitAsync();
        // The file is missing when the mount failed, because the script then exits with 90 before
        // starting the game.
        var output = File.Exists(said) ? await File.ReadAllTextAsync(said) : "";
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {output}{game.StandardError.ReadToEnd()}");
        Assert.DoesNotContain("cannot use the data folder", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), l => l.Contains("Preferences:", StringComparison.Ordinal) && l.Contains(" once ", StringComparison.Ordinal));
        // The full case starts from 0 and needs at least 1; after an earlier run that left 1, the
        // read-only case needs 2.
        Assert.True(SessionCount(Path.Combine(copied, "prefs.db")) > before, "the run's progress was not saved once the folder could take it: " + output);
    }

    private static Process Game(string dataDir, string[] wrapper, string frames)
    {
        var dll = GameDll();
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Without a wrapper dotnet is already the file name, so nothing is added here; with one,
        // dotnet follows the wrapper's own arguments.
        foreach (var a in wrapper.Skip(1).Append("dotnet").Where(_ => wrapper.Length > 0))
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var a in new[] { dll, "--headless", "--frames", frames, "--Sdk:Enabled", "false", "--data-dir", dataDir })
        {
            psi.ArgumentList.Add(a);
        }

        return Process.Start(psi)!;
    }

    private static long SessionCount(string prefs)
    {
        // A read-only open fails on a missing file, and an empty one has no prefs table to query.
        if (!File.Exists(prefs) || new FileInfo(prefs).Length == 0)
        {
            return 0;
        }

        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = prefs, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'session_count'";
        // SQLite integers arrive as long; a missing row or a value of another type counts as 0.
        return read.ExecuteScalar() is long n ? n : 0;
    }

    private static void SkipUnlessMountsWork()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "mount namespaces are a Linux feature");
        Skip.IfNot(Environment.UserName == "root", "making mounts needs root (CI runs these as root)");
        // Tried for real, since a container can refuse this even to root; a missing unshare gives
        // -1 and skips too.
        Skip.IfNot(Run("unshare", "-m", "true") == 0, "unshare -m is not allowed here");
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    /// <summary>The game built beside the repository's other outputs, in the same configuration.</summary>
    private static string GameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Hordekeep.sln")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        // The test's own output path ends in configuration and framework folders, and the same two
        // names are reused under src/App/bin.
        var dll = Path.Combine(root.FullName, "src", "App", "bin", here.Parent!.Name, here.Name, "Hordekeep.dll");
        Assert.True(File.Exists(dll), "the game is not built at " + dll);
        return dll;
    }
}
