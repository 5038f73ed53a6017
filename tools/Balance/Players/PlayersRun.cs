using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Hordekeep.Balance.Players;

/// <summary>
/// Plays the simulated players against a publisher service: each session is the game started headless, which
/// boots, plays from the menu's start button and ends back in the menu, as a player's app start would; a
/// player's sessions run one after another on its own folder, players side by side. At the end it prints the
/// service's experiment table.
/// </summary>
public sealed class PlayersRun(PlayersOptions options)
{
    private static readonly TimeSpan SessionLimit = TimeSpan.FromMinutes(5);

    public int Run()
    {
        using var http = new HttpClient { BaseAddress = options.Service, Timeout = TimeSpan.FromSeconds(30) };
        if (Reach(http) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        var root = options.Keep ?? Directory.CreateTempSubdirectory("hk-players").FullName;
        var players = SimulatedPlayer.Crowd(options, root);
        var takers = players.Count(p => p.TakesAds);
        Console.WriteLine($"playing {players.Count} players ({takers} taking ads, {players.Count - takers} skipping them) for {options.Sessions} sessions each, {options.Parallel} at once, against {options.Service}");
        var progress = new ConsoleProgress(players.Count * options.Sessions);
        var problems = new List<string>();
        try
        {
            // One player at a time to each worker: a player's sessions take minutes, so chunks would leave a long tail.
            Parallel.ForEach(Partitioner.Create(players, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = options.Parallel }, player =>
            {
                Directory.CreateDirectory(player.DataDir);
                File.WriteAllText(Path.Combine(player.DataDir, "device-id"), player.DeviceId);
                for (var session = 1; session <= options.Sessions; session++)
                {
                    var (result, fault) = Play(player, session);
                    progress.Step($"player {player.Number} #{session} {result}");
                    if (fault is not null)
                    {
                        lock (problems)
                        {
                            problems.Add($"player {player.Number}, session {session}: {fault}");
                        }

                        // A session that did not end leaves the install in an unknown state: its later sessions would not be a player's.
                        break;
                    }
                }
            });
        }
        finally
        {
            if (options.Keep is null)
            {
                try { Directory.Delete(root, true); } catch (IOException) { }
            }
        }

        foreach (var line in problems.Order(StringComparer.Ordinal))
        {
            Console.Error.WriteLine(line);
        }

        Console.WriteLine();
        try
        {
            Console.Write(http.GetStringAsync("/results.txt").GetAwaiter().GetResult());
        }
        catch (HttpRequestException e)
        {
            Console.Error.WriteLine($"the experiment table could not be read from {options.Service}: {e.Message}");
            return 1;
        }

        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Why the service cannot serve the players, or null: it must answer, and take the key.</summary>
    private string? Reach(HttpClient http)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/api/v1.0/config");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", options.Key);
            using var response = http.Send(request);
            return response.StatusCode switch
            {
                System.Net.HttpStatusCode.Unauthorized => $"the service at {options.Service} refused the key: give its SDK key with --key",
                System.Net.HttpStatusCode.OK => null,
                var status => $"the service at {options.Service} serves no configuration ({(int)status}): the players would play on built-in settings",
            };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return $"cannot reach the service at {options.Service}: {e.Message}";
        }
    }

    private (string Result, string? Problem) Play(SimulatedPlayer player, int session)
    {
        var report = Path.Combine(player.DataDir, $"session-{session.ToString(CultureInfo.InvariantCulture)}.json");
        var service = options.Service.GetLeftPart(UriPartial.Authority);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        var arguments = new List<string>
        {
            Path.Combine(AppContext.BaseDirectory, "Hordekeep.dll"), "--headless", "--press-start", "--autopilot",
            "--seed", player.SessionSeed(session).ToString(CultureInfo.InvariantCulture),
            "--frames", ((options.MaxSeconds + 60) * 60).ToString(CultureInfo.InvariantCulture),
            "--report", report, "--data-dir", player.DataDir, "--content-dir", options.ContentDir,
            "--Sdk:CollectorUrl", service, "--Sdk:ConfigUrl", service, "--Sdk:GeoUrl", service + "/geo",
        };
        if (player.TakesAds)
        {
            arguments.Add("--autopilot-ads");
        }

        foreach (var a in arguments)
        {
            psi.ArgumentList.Add(a);
        }

        // The key goes by the environment, not the command line, which every user of the machine can list.
        psi.Environment["HORDEKEEP_Sdk__AndroidKey"] = options.Key;
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(SessionLimit))
        {
            game.Kill(true);
            return ("stuck", $"the game did not end within {SessionLimit.TotalMinutes:0} minutes");
        }

        game.WaitForExit();
        if (game.ExitCode != 0 || !File.Exists(report))
        {
            return ("failed", $"the game exited with {game.ExitCode}: {Last(errors.Result + output.Result)}");
        }

        var read = JsonNode.Parse(File.ReadAllText(report));
        var result = read?["result"]?.GetValue<string>() ?? "";
        return read?["scene"]?.GetValue<string>() == "Menu"
            ? (result, null)
            : (result, $"the session ended in {read?["scene"]} rather than back in the menu (raise --max-seconds?)");
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? "" : lines[^1].Trim();
    }
}
