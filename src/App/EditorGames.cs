using System.Diagnostics;
using System.Globalization;

namespace Hordekeep.App;

/// <summary>The editor's balance games: this app again, headless with the autopilot, one seed, its own data folder.</summary>
internal static class EditorGames
{
    public static Process? Launch(string level, int seed, string report)
    {
        var exe = Environment.ProcessPath;
        if (exe is null) return null;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Run as "dotnet Hordekeep.dll", the program is the library next to this one.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(EditorGames).Assembly.Location);
        var data = Path.Combine(Path.GetDirectoryName(report)!, "data-" + seed.ToString(CultureInfo.InvariantCulture));
        foreach (var a in new[] { "--headless", "--scene", level, "--autopilot", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "36000",
                     "--data-dir", data, "--report", report, "--content-dir", Hordekeep.Engine.Application.contentPath })
            start.ArgumentList.Add(a);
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
