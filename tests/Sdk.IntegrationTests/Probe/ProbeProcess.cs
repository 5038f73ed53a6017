using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Hordekeep.Sdk.IntegrationTests.Probe;

/// <summary>The built probe, run as its own process with `dotnet`, its output read line by line.</summary>
public sealed class ProbeProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<(DateTime At, string Line)> _lines = [];
    private readonly System.Text.StringBuilder _errors = new();
    private readonly Lock _gate = new();

    private ProbeProcess(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbeDll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_gate)
                {
                    _lines.Add((DateTime.UtcNow, e.Data));
                }
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_gate)
                {
                    _errors.AppendLine(e.Data);
                }
            }
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The probe built beside this test assembly, in the same configuration.</summary>
    public static string ProbeDll { get; } = FindProbe();

    /// <summary>Standard output so far, each line with the time it was read.</summary>
    public IReadOnlyList<(DateTime At, string Line)> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToList();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (_gate)
            {
                return _errors.ToString();
            }
        }
    }

    public int ExitCode => _process.ExitCode;

    public static ProbeProcess Start(IEnumerable<string> arguments) => new(arguments);

    /// <summary>Runs the probe to its end; fails the test if it takes longer than <paramref name="limit"/>.</summary>
    public static async Task<ProbeProcess> RunAsync(IEnumerable<string> arguments, TimeSpan limit)
    {
        var probe = Start(arguments);
        await probe.WaitAsync(limit);
        return probe;
    }

    public async Task WaitAsync(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            Assert.Fail($"the probe did not end within {limit.TotalSeconds} s; stderr: {Errors}");
        }

        // Exit is seen before the last redirected lines; this waits for them.
        _process.WaitForExit();
    }

    /// <summary>The report: the last line of standard output.</summary>
    public JsonObject Report()
    {
        var lines = Lines;
        Assert.True(lines.Count > 0, "the probe printed nothing; stderr: " + Errors);
        return Assert.IsType<JsonObject>(JsonNode.Parse(lines[^1].Line));
    }

    /// <summary>Ends the process at once, as a crash or a task kill would.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static string FindProbe()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Hordekeep.sln")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        var dll = Path.Combine(root.FullName, "tools", "SdkProbe", "bin", configuration, here.Name, "Hordekeep.SdkProbe.dll");
        Assert.True(File.Exists(dll), "the probe is not built at " + dll);
        return dll;
    }
}
