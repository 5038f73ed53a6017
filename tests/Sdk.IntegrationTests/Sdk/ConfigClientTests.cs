/*
 * Checks how the SDK's Tuner fetches, caches and activates remote config, and how an experiment
 * variant is picked, reported and kept across restarts. InitializeAsync gives each test its own
 * harness, with a real service and a fake clock. StartTuner plays an app restart: it rebuilds the
 * SDK over the same store, and has to run before FetchConfig and Activate. Results are read from
 * the returned config, from the store's TUNER keys, and from the requests noted by the client's
 * handler or by the service.
 */
using System.Text.Json.Nodes;
using Hordekeep.PublisherServices.Storage;
using Hordekeep.Sdk.IntegrationTests.Service;
using System.Globalization;
using VarnisSdk.Core;
using VarnisSdk.Tuner;

namespace Hordekeep.Sdk.IntegrationTests.Sdk;

public sealed class ConfigClientTests : IAsyncLifetime
{
    private const string ConfigPath = "/api/v1.0/config";
    private const string VariantPath = "/api/v1.0/experiment-variant";

    // A 50/50 experiment for everyone on player_speed: a draw of 0.9 picks the second variant and joins.
    private const string ExperimentConfig = """
        {"remote_config":{"parameters":[
            {"id":1,"key":"player_speed","value":6.5,"description":"","conditions":[]},
            {"id":2,"key":"first_inter_level","value":2,"description":"","conditions":[]}],
          "conditions":[]},
         "experiments":[{"id":10,"name":"speed","description":"","status":"running","new_users_only":false,"percentage":100,
            "segments":[],"performed_events":[],
            "variants":[
              {"id":1,"name":"control","percentage":50,"parameters":[{"key":"player_speed","value":null,"use_default_value":true}]},
              {"id":2,"name":"fast","percentage":50,"parameters":[{"key":"player_speed","value":8,"use_default_value":false}]}]}]}
        """;

    private SdkHarness _sdk = null!;

    public async Task InitializeAsync() => _sdk = await SdkHarness.StartAsync(ExperimentConfig);

    public async Task DisposeAsync() => await _sdk.DisposeAsync();

    private PublisherStore Received => _sdk.Service.Server.Store;

    /// <summary>
    /// Order matters: Configure resets the SDK and sets the key that StartCore then uses, and the
    /// Tuner starts on top of the core. The store is not passed, so Configure keeps the old one and
    /// the cache and saved variants survive the restart. A null key means the fixture's valid key.
    /// </summary>
    private void StartTuner(float draw = 0.9f, string? key = null)
    {
        _sdk.Configure(key ?? ServiceFixture.Key, random: new FixedSdkRandom(draw));
        _sdk.StartCore();
        _sdk.Post(Tuner.Initialize);
    }

    /// <summary>
    /// Counts attempts, not answers: the handler notes a request before sending it, so dropped ones
    /// count too. The handler outlives Configure, so the number adds up across restarts within a
    /// test.
    /// </summary>
    private int ConfigRequests => _sdk.Http.SentTo(ConfigPath).Count;

    /// <summary>
    /// Four starts over one store: fetch, cache hit, refetch after expiry, then fallback when the
    /// refetch fails. The request count tells a cached result from a fetched one.
    /// </summary>
    [Fact]
    public async Task FetchConfigUsesTheCacheForItsDurationAndFallsBackToItWhenOffline()
    {
        StartTuner();
        var first = _sdk.Run(() => Tuner.FetchConfig(3600));
        Assert.Equal(1, ConfigRequests);
        Assert.True(first.ContainsKey("experiments"));
        Assert.False(string.IsNullOrEmpty(_sdk.Store.GetString(Storage.GetKey("TUNER/FC"), "")));
        // The fetch time is stored as Unix milliseconds in text. The equality holds because the
        // fake clock stands still between the end of the fetch and this line.
        Assert.Equal(_sdk.Time.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), _sdk.Store.GetString(Storage.GetKey("TUNER/FT"), ""));

        // The new config carries a "v" member that the first lacks, so the tests below can tell
        // which of the two was returned.
        await File.WriteAllTextAsync(_sdk.Service.ConfigFile, """{"remote_config":{"parameters":[],"conditions":[]},"experiments":[],"v":2}""");
        // 600 s is within the 3600 s cache duration, so the next fetch must not reach the service.
        _sdk.RunFor(TimeSpan.FromMinutes(10));
        StartTuner();
        var cached = _sdk.Run(() => Tuner.FetchConfig(3600));
        Assert.Equal(1, ConfigRequests);
        Assert.False(cached.ContainsKey("v"));

        // The cache is now 7800 s old (600 + 7200), past its 3600 s, so a second request is due.
        _sdk.RunFor(TimeSpan.FromHours(2));
        StartTuner();
        var fetched = _sdk.Run(() => Tuner.FetchConfig(3600));
        Assert.Equal(2, ConfigRequests);
        Assert.Equal(2, (int)fetched["v"]!);

        await _sdk.Service.SetFaultsAsync("""{"rules":[{"path":"/api/v1.0/config","kind":"drop"}]}""");
        _sdk.RunFor(TimeSpan.FromHours(2));
        StartTuner();
        var offline = _sdk.Run(() => Tuner.FetchConfig(3600));
        // The third request was tried and dropped, so the result below comes from the expired
        // cache, not from skipping the network.
        Assert.Equal(3, ConfigRequests);
        Assert.Equal(2, (int)offline["v"]!);
        // Configure makes a new log at each start, so this error line belongs to the offline start
        // alone.
        Assert.Contains(_sdk.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// With an empty store there is nothing to fall back on, so both a broken answer and a refused
    /// key must end in the same error.
    /// </summary>
    [Theory]
    [InlineData("drop", null)]
    [InlineData("status", null)]
    [InlineData("non_json", null)]
    [InlineData(null, "Wr0ngKey000000000000000000000000")]
    public async Task OfflineOrRefusedWithoutCacheFailsWithConfigCacheIsEmpty(string? fault, string? key)
    {
        if (fault is not null)
        {
            await _sdk.Service.SetFaultsAsync($$"""{"rules":[{"path":"/api/v1.0/config","kind":"{{fault}}"}]}""");
        }

        StartTuner(key: key);

        var fetch = Assert.ThrowsAny<Exception>(() => _sdk.Run(() => Tuner.FetchConfig(3600)));
        Assert.Equal("Config cache is empty", fetch.Message);
        var activate = Assert.ThrowsAny<Exception>(() => _sdk.Run(Tuner.Activate));
        Assert.Equal("Config cache is empty", activate.Message);
        // Still one request, so Activate failed from the missing cache without fetching by itself.
        Assert.Equal(1, ConfigRequests);
        if (key is not null)
        {
            Assert.Equal(401, Received.Requests(ConfigPath).Single().Status);
        }
    }

    [Fact]
    public void ExperimentIsJoinedReportedAndSavedOnce()
    {
        StartTuner(draw: 0.9f);
        _sdk.Run(() => Tuner.FetchConfig(3600));
        var config = _sdk.Run(Tuner.Activate);

        // The draw of 0.9 falls in the upper half of the 50/50 split, so "fast" replaces the
        // remote 6.5 with 8. The other parameter is not in the variant and keeps its remote value
        // of 2.
        Assert.Equal(8, config.GetValue("player_speed").DoubleValue);
        Assert.Equal(2, config.GetValue("first_inter_level").LongValue);
        var report = Assert.Single(Received.Batches(BatchKind.ExperimentVariants));
        Assert.Equal(
            $$"""{"idfa":"","idfv":"device-1","idfm":"{{Varnis.DeviceProps.GetIDFM()}}","variants":[{"experiment_id":10,"variant_id":2}]}""",
            report.Body);
        Assert.Equal("Bearer " + ServiceFixture.Key, _sdk.Http.SentTo(VariantPath).Single().Header("Authorization"));

        // Gives a delayed save time to reach the store before it is read.
        _sdk.RunFor(TimeSpan.FromMilliseconds(600));
        Assert.Equal("{\"10\":2}", JsonNode.Parse(_sdk.Store.GetString(Storage.GetKey("TUNER/SV"), ""))!.ToJsonString());

        // Next start: a draw that would pick the control variant changes nothing, and nothing is reported again.
        StartTuner(draw: 0.1f);
        _sdk.Run(() => Tuner.FetchConfig(3600));
        var again = _sdk.Run(Tuner.Activate);
        Assert.Equal(8, again.GetValue("player_speed").DoubleValue);
        Assert.Single(Received.Batches(BatchKind.ExperimentVariants));
        // The second start falls within the cache duration, so it works from the cached config.
        Assert.Equal(1, ConfigRequests);
    }

    [Fact]
    public async Task AVariantWhoseReportFailedIsKeptAndReportedAtTheNextStart()
    {
        // The count of 1 fails the first report and lets the second through.
        await _sdk.Service.SetFaultsAsync("""{"rules":[{"path":"/api/v1.0/experiment-variant","kind":"status","status":500,"count":1}]}""");
        StartTuner(draw: 0.9f);
        _sdk.Run(() => Tuner.FetchConfig(3600));
        var config = _sdk.Run(Tuner.Activate);

        Assert.Equal(8, config.GetValue("player_speed").DoubleValue);
        _sdk.RunFor(TimeSpan.FromMilliseconds(600));
        Assert.NotEqual("", _sdk.Store.GetString(Storage.GetKey("TUNER/SV"), ""));
        // The refused report left no batch at the service, while the variant is already in the
        // store.
        Assert.Empty(Received.Batches(BatchKind.ExperimentVariants));

        // A draw that would give the other variant: the kept one stays and goes out now.
        StartTuner(draw: 0.1f);
        _sdk.Run(() => Tuner.FetchConfig(3600));
        var next = _sdk.Run(Tuner.Activate);
        Assert.Equal(8, next.GetValue("player_speed").DoubleValue);
        var reported = Assert.Single(Received.Variants());
        Assert.Equal(10, reported.ExperimentId);
        // Two posts went out, the refused one and the accepted one, though the service holds a
        // single variant.
        Assert.Equal(2, _sdk.Http.SentTo(VariantPath).Count);
    }
}
