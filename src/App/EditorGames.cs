using System.Diagnostics;
using System.Globalization;

namespace Hordekeep.App;

/// <summary>
/// The editor's balance games: this app again, headless with the autopilot, one seed, its own data folder, recording a
/// replay; and a recorded game shown again in a window.
/// </summary>
internal static class EditorGames
{
    public static Process? Launch(string level, int seed, string report)
    {
        var start = Start();
        if (start is null) return null;
        var data = Path.Combine(Path.GetDirectoryName(report)!, "data-" + seed.ToString(CultureInfo.InvariantCulture));
        foreach (var a in new[] { "--headless", "--scene", level, "--autopilot", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "36000",
                     "--data-dir", data, "--report", report, "--content-dir", Hordekeep.Engine.Application.contentPath,
                     "--record", Path.ChangeExtension(report, Game.Editor.EditorBalance.ReplayExtension) })
            start.ArgumentList.Add(a);
        return Drained(start);
    }

    /// <summary>A recorded balance game shown in a window of its own, on a data folder of its own.</summary>
    public static Process? Replay(string replay)
    {
        var start = Start();
        if (start is null) return null;
        foreach (var a in new[] { "--replay", replay, "--content-dir", Hordekeep.Engine.Application.contentPath,
                     "--data-dir", Directory.CreateTempSubdirectory("hordekeep-replay").FullName })
            start.ArgumentList.Add(a);
        // The window's output goes where the editor's goes: the replay outlives nothing of the editor's.
        start.RedirectStandardOutput = start.RedirectStandardError = false;
        return Process.Start(start);
    }

    /// <summary>This program again, with no arguments yet.</summary>
    private static ProcessStartInfo? Start()
    {
        var exe = Environment.ProcessPath;
        if (exe is null) return null;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Run as "dotnet Hordekeep.dll", the program is the library next to this one.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(EditorGames).Assembly.Location);
        return start;
    }

    private static Process? Drained(ProcessStartInfo start)
    {
        var p = Process.Start(start);
        if (p is null) return null;
        // Nobody reads the game's output; drain it so a full pipe never stalls the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
