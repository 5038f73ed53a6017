using System.Globalization;
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using VarnisSdk.Core;
using VarnisSdk.Tuner;

namespace Hordekeep.Benchmarks.Sdk;

/// <summary>
/// A first start on a configuration with many running experiments, each over a parameter of its own, that the
/// user joins all at once: one activation resolves them, reports them and saves the variant map. Earlier builds
/// wrote the whole map once per joined experiment and searched the parameter list per variant.
/// </summary>
[Config(typeof(OneShot))]
[MemoryDiagnoser]
public class TunerActivateBenchmarks
{
    private string _document = "";

    [Params(10_000, 100_000)]
    public int Experiments { get; set; }

    [GlobalSetup]
    public void Build()
    {
        var parameters = new StringBuilder();
        var experiments = new StringBuilder();
        for (var i = 0; i < Experiments; i++)
        {
            var key = "p" + i.ToString(CultureInfo.InvariantCulture);
            parameters.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $$"""{"id":{{i}},"key":"{{key}}","value":0,"description":"","conditions":[]}""");
            experiments.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $$"""{"id":{{i + 1}},"name":"e","description":"","status":"running","new_users_only":false,"percentage":100,"segments":[],"performed_events":[],"variants":[{"id":1,"name":"v","percentage":100,"parameters":[{"key":"{{key}}","value":1,"use_default_value":false}]}]}""");
        }

        _document = $$"""{"remote_config":{"parameters":[{{parameters}}],"conditions":[]},"experiments":[{{experiments}}]}""";
    }

    [IterationSetup]
    public void FreshInstall()
    {
        Varnis.ResetServices();
        var store = new InMemoryKeyValueStore();
        store.SetString(Storage.GetKey(TunerStorage.kFetchCache), _document);
        Varnis.Configure(new VarnisOptions { Store = store, Log = new SilentLog(), HttpHandler = new AcceptingHandler() });
        Varnis.Initialize("K3yK3yK3yK3yK3yK3yK3yK3yK3yK3y42").GetAwaiter().GetResult();
        Tuner.Initialize();
    }

    [GlobalCleanup]
    public void Cleanup() => Varnis.ResetServices();

    /// <summary>Resolve, report and save every joined experiment (the saved map written as the app quits).</summary>
    [Benchmark]
    public int ActivateAndSave()
    {
        var config = Tuner.Activate().GetAwaiter().GetResult();
        Varnis.Flush();
        return config.Keys.Count;
    }

    private sealed class OneShot : ManualConfig
    {
        public OneShot()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(1).WithIterationCount(3)
                .WithInvocationCount(1).WithUnrollFactor(1).WithToolchain(InProcessEmitToolchain.Instance));
        }
    }

    private sealed class AcceptingHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{}") });
    }

    private sealed class SilentLog : ISdkLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
