/*
 * Runs the balance tool as a separate process against a service started in the test, then checks
 * its exit code, its output and what the service received. Balance finds the built tool below the
 * repository root and returns its exit code and both output streams. The runs that should play use
 * the experiment file as the service's configuration and read the figures from the results JSON.
 * The refused runs check that the tool stops before any player starts. The tool must be built
 * beforehand, in the same configuration and for the same framework as these tests.
 */
using System.Diagnostics;
using System.Text.Json;
using Hordekeep.PublisherServices.Experiments;

namespace Hordekeep.Sdk.IntegrationTests.Lab;

/// <summary>The balance tool's simulated players, each the game started headless from the menu, against a real service.</summary>
public sealed class SimulatedPlayersTests
{
    /// <summary>
    /// Looked up once for the class; without a repository root above the output directory none of
    /// these tests can run.
    /// </summary>
    private static readonly string Root = FindRoot();

    private static string ExperimentFile => Path.Combine(Root, "tools", "Balance", "Players", "interstitial-experiment.json");

    [Fact]
    public async Task TwoPlayersPlayTheirSessionsAndTheExperimentTableIsPrinted()
    {
        await using var lab = await LabFixture.StartAsync(await File.ReadAllTextAsync(ExperimentFile));
        var (exit, output, errors) = await Balance("--players", "2", "--sessions", "2", "--parallel", "2", "--service", lab.Server.BaseUrl, "--key", LabFixture.SdkKey);
        // Checked first, with both streams as the message, because a failed run would make the
        // assertions below fail without saying why.
        Assert.True(exit == 0, errors + output);
        // Two players with two sessions each make four runs.
        Assert.Contains("4/4 player", output);
        Assert.Contains("Experiment \"no early interstitials\" (id 20)", output);

        // Two installs, each with its own device id, each started twice from the menu.
        Assert.Equal(2, lab.Server.Store.Batches().Select(b => b.Idfv).Distinct().Count());
        var experiment = (await lab.GetJsonAsync(ResultsPage.Json)).GetProperty("experiments")[0];
        var variants = experiment.GetProperty("variants").EnumerateArray().ToList();
        // Summed over the variants because the test doesn't fix which one a device lands in. With
        // two sessions for each device the mean is 2 and the second-session share is 1, however
        // the two are split.
        Assert.Equal(2, variants.Sum(v => v.GetProperty("devices").GetInt32()));
        Assert.All(variants, v => Assert.Equal(2.0, v.GetProperty("figures").GetProperty("sessions_per_device").GetProperty("value").GetDouble()));
        Assert.All(variants, v => Assert.Equal(1.0, v.GetProperty("figures").GetProperty("second_session_share").GetProperty("value").GetDouble()));
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a part of the error text. Exit code 2 marks
    /// arguments the tool rejects by itself; the last row has valid arguments but an address where
    /// no service is expected to answer, which gives 1.
    /// </summary>
    public static TheoryData<string[], int, string> RefusedRuns() => new()
    {
        { ["--players", "2", "--key", LabFixture.SdkKey], 2, "--service URL is needed" },
        { ["--players", "0", "--service", "http://127.0.0.1:1", "--key", LabFixture.SdkKey], 2, "--players must be a whole number from 1" },
        { ["--players", "2", "--service", "http://127.0.0.1:1/api", "--key", LabFixture.SdkKey], 2, "--service must be scheme, host and port" },
        { ["--players", "2", "--service", "http://127.0.0.1:1", "--key", "short"], 2, "--key must be 32 letters and digits" },
        { ["--players", "2", "--service", "http://127.0.0.1:1", "--key", LabFixture.SdkKey, "--ad-takers", "2"], 2, "--ad-takers must be a share" },
        { ["--players", "2", "--service", "http://127.0.0.1:1", "--key", LabFixture.SdkKey], 1, "cannot reach the service" },
    };

    [Theory]
    [MemberData(nameof(RefusedRuns))]
    public async Task ABadRunIsRefusedInOneLineBeforeAnyonePlays(string[] args, int code, string expected)
    {
        var (exit, output, errors) = await Balance(args);
        Assert.Equal(code, exit);
        // The reason is expected on the error stream, while the standard output must not show that
        // a first player was started.
        Assert.Contains(expected, errors);
        Assert.DoesNotContain("player 1", output);
    }

    [Fact]
    public async Task AWrongKeyIsRefusedBeforeAnyonePlays()
    {
        await using var lab = await LabFixture.StartAsync();
        // This key has the right form, 32 letters and digits, so it passes the tool's own check
        // and is refused by the service: exit code 1, not 2.
        var (exit, _, errors) = await Balance("--players", "1", "--service", lab.Server.BaseUrl, "--key", "Wr0ngKey0123456789abcdefGHIJKLMN");
        Assert.Equal(1, exit);
        Assert.Contains("refused the key", errors);
    }

    /// <summary>
    /// An experiment whose variant moves the first interstitial to level 99: its devices see fewer interstitials
    /// than the default's, with intervals apart. Takes about a minute and a half; run with HORDEKEEP_PLAYERS_CHECK=1.
    /// </summary>
    [SkippableFact]
    public async Task AVariantWithTheFirstInterstitialAtLevel99ShowsFewerInterstitials()
    {
        // Reports the test as skipped instead of passed, so a normal run doesn't look as if it had
        // checked this.
        Skip.IfNot(Environment.GetEnvironmentVariable("HORDEKEEP_PLAYERS_CHECK") == "1", "set HORDEKEEP_PLAYERS_CHECK=1 to play 40 players for 4 sessions");
        await using var lab = await LabFixture.StartAsync(await File.ReadAllTextAsync(ExperimentFile));
        var (exit, output, errors) = await Balance("--players", "40", "--sessions", "4", "--service", lab.Server.BaseUrl, "--key", LabFixture.SdkKey);
        Assert.True(exit == 0, errors + output);

        var variants = (await lab.GetJsonAsync(ResultsPage.Json)).GetProperty("experiments")[0].GetProperty("variants").EnumerateArray().ToList();
        // The names must match the variants in the experiment file; Single throws if one is
        // missing or appears twice.
        Estimate Interstitials(string name) => Read(variants.Single(v => v.GetProperty("name").GetString() == name)
            .GetProperty("figures").GetProperty("interstitials_per_device"));
        var (standard, late) = (Interstitials("default"), Interstitials("level 99"));
        // A lower mean alone could be chance, so the intervals must not overlap either: 0 to 0.4
        // against 0.6 to 1.2 would pass, 0 to 0.7 would not.
        Assert.True(late.Value < standard.Value && late.ApartFrom(standard), output);
    }

    /// <summary>
    /// Bounds missing from the JSON become null, and ApartFrom is then false, so too little data
    /// fails the comparison instead of passing it.
    /// </summary>
    private static Estimate Read(JsonElement e) => new(
        e.GetProperty("value").GetDouble(),
        e.TryGetProperty("low", out var low) ? low.GetDouble() : null,
        e.TryGetProperty("high", out var high) ? high.GetDouble() : null);

    private static async Task<(int Exit, string Output, string Errors)> Balance(params string[] args)
    {
        // The tests' own output path ends in the build configuration and the framework, and the
        // tool's path is built from the same two names. Tests run from bin/Release therefore start
        // the tool's Release build.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var dll = Path.Combine(Root, "tools", "Balance", "bin", here.Parent!.Name, here.Name, "Hordekeep.Balance.dll");
        Assert.True(File.Exists(dll), "the balance tool is not built at " + dll);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait. If nobody emptied the pipes, a tool that prints a lot
        // would block on a full one and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        // Throws a cancellation exception after ten minutes, so a hanging tool fails the test
        // instead of stalling the whole run.
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await errors);
    }

    private static string FindRoot()
    {
        // Climbs from the test output directory to the nearest one holding the solution file.
        // Parent is null above the drive's root, which ends the loop and leads to the exception.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Hordekeep.sln")))
        {
            root = root.Parent;
        }

        return root?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
