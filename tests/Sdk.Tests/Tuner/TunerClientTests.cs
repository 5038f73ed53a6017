using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;
using VarnisSdk.Tuner;
using Client = VarnisSdk.Tuner.Tuner;

namespace Hordekeep.Sdk.Tests.Tuner;

public class TunerClientTests
{
    /// <summary>
    /// The price of 3 marks the served document; tests that need to tell the cache apart change it
    /// to 1.
    /// </summary>
    private const string FreshDocument = """{"remote_config":{"parameters":[{"id":1,"key":"gain_coin_price","value":3,"description":"","conditions":[]}],"conditions":[]},"experiments":[]}""";

    private static SdkHarness Started(Action<SdkHarness>? before = null, InMemoryKeyValueStore? store = null, long configMaxBytes = 4_000_000)
    {
        var h = new SdkHarness(store: store, configMaxBytes: configMaxBytes);
        before?.Invoke(h);
        h.InitializeVarnis();
        Client.Initialize();
        h.Http.Requests.Clear();
        return h;
    }

    /// <summary>
    /// Writes the document and its fetch time as Unix milliseconds, the form FetchConfig itself
    /// stores. A negative age puts the fetch time in the future.
    /// </summary>
    private static void Cache(SdkHarness h, string document, int secondsAgo)
    {
        Storage.SetString(TunerStorage.kFetchCache, document);
        Storage.SetString(TunerStorage.kFetchTime, h.Time.GetUtcNow().AddSeconds(-secondsAgo).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Offline, every request fails, not just the one for the config. Online, other endpoints get
    /// an empty object.
    /// </summary>
    private static void ServeConfig(SdkHarness h, bool online) => h.Http.Responder = r =>
        !online ? FakeHttpHandler.Fail("Network is unreachable")
        : Task.FromResult(r.Path.EndsWith("/config", StringComparison.Ordinal) ? FakeHttpHandler.Json(FreshDocument) : FakeHttpHandler.Json("{}"));

    [Theory]
    [InlineData(600, true, false, 1)]
    [InlineData(3600, true, false, 1)]
    [InlineData(3601, true, true, 3)]
    [InlineData(7200, false, true, 1)]
    [InlineData(-600, true, false, 1)]
    [InlineData(-86400, true, true, 3)]
    public void FetchUsesTheCacheWhileItIsYoungEnough(int secondsAgo, bool online, bool requested, long coinPrice)
    {
        using var h = Started(h => Cache(h, FreshDocument.Replace("\"value\":3", "\"value\":1"), secondsAgo));
        ServeConfig(h, online);

        var document = h.Run(() => Client.FetchConfig(3600));

        Assert.Equal(requested, h.Http.To("/config").Any());
        Assert.Equal(coinPrice, document["remote_config"]!["parameters"]![0]!["value"]!.GetValue<long>());
        // Activate must see the same document that FetchConfig settled on.
        Assert.Equal(coinPrice, h.Run(Client.Activate).GetValue("gain_coin_price").LongValue);
        if (requested && !online)
        {
            Assert.Contains(h.Log.Errors, e => e.Contains("Network is unreachable"));
        }
    }

    [Theory]
    [InlineData("too large", "larger than 600 bytes")]
    [InlineData("never answers", "Request timeout")]
    public void AFetchThatCannotBeTakenKeepsTheLastGoodDocument(string fault, string logged)
    {
        using var h = Started(h => Cache(h, FreshDocument, 7200), configMaxBytes: 600);
        var big = FreshDocument.Replace("\"description\":\"\"", "\"description\":\"" + new string('x', 1000) + "\"");
        h.Http.Responder = r => fault == "too large"
            ? Task.FromResult(FakeHttpHandler.Json(big))
            : new TaskCompletionSource<HttpResponseMessage>().Task;

        var fetch = Client.FetchConfig(3600);
        h.Advance(5_000, stepMs: 100);
        var document = h.Run(() => fetch);

        Assert.Equal(3, document["remote_config"]!["parameters"]![0]!["value"]!.GetValue<long>());
        Assert.Equal(FreshDocument, h.Stored(TunerStorage.kFetchCache));
        Assert.Contains(h.Log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void AnOversizedCachedDocumentIsNotActivatedAndAFreshFetchReplacesIt()
    {
        var big = FreshDocument.Replace("\"description\":\"\"", "\"description\":\"" + new string('x', 1000) + "\"");
        using var h = Started(h => Cache(h, big, 60), configMaxBytes: 600);
        ServeConfig(h, online: true);

        Assert.Contains("larger than 600 bytes", Assert.Throws<TunerException>(() => h.Run(Client.Activate)).Message);
        h.Run(() => Client.FetchConfig(3600));

        Assert.Single(h.Http.To("/config"));
        Assert.Equal(3, h.Run(Client.Activate).GetValue("gain_coin_price").LongValue);
    }

    [Fact]
    public void ANetworkFetchIsStoredWithItsTimeAndCarriesTheKey()
    {
        using var h = Started();
        ServeConfig(h, online: true);
        h.Run(() => Client.FetchConfig(3600));

        var request = h.Http.To("/config").Single();
        Assert.Equal("https://config.test/api/v1.0/config", request.Url);
        Assert.Equal(HttpMethod.Get, request.Method);
        Assert.Contains(new KeyValuePair<string, string>("Authorization", "Bearer " + SdkHarness.Key), request.Headers);
        Assert.Equal(FreshDocument, h.Stored(TunerStorage.kFetchCache));
        // The clock has not moved since the fetch, so the stored time must match to the
        // millisecond.
        Assert.Equal(h.Time.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), h.Stored(TunerStorage.kFetchTime));

        h.Http.Requests.Clear();
        h.Advance(10);
        h.Run(() => Client.FetchConfig(3600));
        Assert.Empty(h.Http.Requests);
    }

    /// <summary>
    /// The network failure goes to the log only; the exception that callers see names the empty
    /// cache, from both FetchConfig and Activate.
    /// </summary>
    [Fact]
    public void OfflineWithoutCacheFailsWithConfigCacheIsEmpty()
    {
        using var h = Started();
        ServeConfig(h, online: false);
        Assert.Equal("Config cache is empty", Assert.Throws<TunerException>(() => h.Run(() => Client.FetchConfig(3600))).Message);
        Assert.Equal("Config cache is empty", Assert.Throws<TunerException>(() => h.Run(Client.Activate)).Message);
        Assert.Contains(h.Log.Errors, e => e.Contains("Network is unreachable"));
    }

    /// <summary>
    /// Age alone does not make a cache usable: at 10 seconds it is young enough, but its JSON is
    /// cut short, so one request replaces it.
    /// </summary>
    [Fact]
    public void AFreshButDamagedCacheIsFetchedAgain()
    {
        using var h = Started(h => Cache(h, "{\"remote_config\":", 10));
        ServeConfig(h, online: true);
        h.Run(() => Client.FetchConfig(3600));
        Assert.Single(h.Http.To("/config"));
        Assert.Equal(3, h.Run(Client.Activate).GetValue("gain_coin_price").LongValue);
    }

    /// <summary>
    /// Without InitializeVarnis the client logs an error and stays off the network: FetchConfig
    /// returns even a cache well past its age limit, and Activate throws.
    /// </summary>
    [Fact]
    public void WithoutTheCoreTheClientStaysOff()
    {
        using var h = new SdkHarness();
        Cache(h, FreshDocument, 7200);
        Client.Initialize();
        Assert.Contains("Tuner require VarnisSdk initialization", h.Log.Errors);
        var document = h.Run(() => Client.FetchConfig(3600));
        Assert.NotNull(document["remote_config"]);
        Assert.Empty(h.Http.Requests);
        Assert.Throws<TunerException>(() => h.Run(Client.Activate));
    }

    [Fact]
    public void ActivateResolvesConditionsAndReportsAndSavesNewJoins()
    {
        // The cache is only 10 seconds old, and Activate works from it without a prior
        // FetchConfig.
        using var h = Started(h => Cache(h, ConfigFixture.Document, 10));
        VarnisSdk.Loglark.Loglark.Initialize();
        // The property has to be set before Activate, which matches conditions against the user's
        // properties at that moment.
        VarnisSdk.Loglark.Loglark.SetUserProperty("device_type", "tablet");
        h.Http.Requests.Clear();
        // The first draw picks the variant, 0.8 landing on 72; the second decides whether the user
        // joins.
        h.Random.Enqueue(0.8f, 0.5f);

        var config = h.Run(Client.Activate);

        Assert.Equal(5, config.GetValue("first_inter_level").LongValue);
        Assert.Equal(5, config.GetValue("gain_coin_price").LongValue);
        Assert.True(config.GetValue("better_bonus_levels").BoolValue);
        Assert.Equal("""{"inter_timeout": 30, "banner_enable": true}""", config.GetValue("ad_settings").StringValue);
        // A new join is reported once, with the device identifiers and the experiment and variant
        // ids.
        var report = h.Http.To("/experiment-variant").Single();
        Assert.Equal("https://config.test/api/v1.0/experiment-variant", report.Url);
        Assert.Equal(
            $$"""{"idfa":"ad-id-1","idfv":"device-uid-1","idfm":"{{Varnis.DeviceProps.GetIDFM()}}","variants":[{"experiment_id":7,"variant_id":72}]}""",
            report.Body);
        h.Advance(500);
        Assert.Equal("""{"7":72}""", h.Stored(TunerStorage.kSavedVariants));

        // Counted events and the app version now fit the higher-priority condition.
        for (var i = 0; i < 3; i++)
        {
            VarnisSdk.Loglark.Loglark.TrackEvent("level_completed");
        }

        // The second run re-evaluates conditions, so the first level moves from 5 to 9, while the
        // saved variant keeps the coin price at 5 with no new draw or report.
        h.Http.Requests.Clear();
        var again = h.Run(Client.Activate);
        Assert.Equal(9, again.GetValue("first_inter_level").LongValue);
        Assert.Equal(5, again.GetValue("gain_coin_price").LongValue);
        Assert.Empty(h.Http.To("/experiment-variant"));
    }

    [Fact]
    public void AVariantWhoseReportFailsIsKeptAndReportedAtTheNextStart()
    {
        var store = new InMemoryKeyValueStore();
        // This session's variant report gets a 502. The join still counts, and is kept in two
        // maps: the saved variants and those still to be reported.
        using (var h = Started(h =>
        {
            Cache(h, ConfigFixture.Document, 10);
            h.Http.Respond(r => r.Path.EndsWith("/experiment-variant", StringComparison.Ordinal)
                ? FakeHttpHandler.Status(HttpStatusCode.BadGateway)
                : FakeHttpHandler.Json("{}"));
        }, store))
        {
            h.Random.Enqueue(0.1f, 0.5f);
            var config = h.Run(Client.Activate);
            Assert.Equal(2, config.GetValue("gain_coin_price").LongValue);
            Assert.Contains(h.Log.Errors, e => e.Contains("502"));
            // Both maps are written with a delay, so time must pass before the store is checked
            // and the harness closed.
            h.Advance(1000);
            Assert.Equal("""{"7":71}""", h.Stored(TunerStorage.kSavedVariants));
            Assert.Equal("""{"7":71}""", h.Stored(TunerStorage.kUnreportedVariants));
        }

        for (var start = 0; start < 3; start++)
        {
            // Built by hand rather than with Started, which would clear any report sent during
            // initialization.
            using var h = new SdkHarness(store: store);
            h.InitializeVarnis();
            Client.Initialize();
            // A draw that would land elsewhere: the kept variant is used, not drawn anew.
            h.Random.Enqueue(0.9f, 0.5f);
            Assert.Equal(2, h.Run(Client.Activate).GetValue("gain_coin_price").LongValue);
            h.Advance(1000);
            var reports = h.Http.To("/experiment-variant").ToList();
            // The first restart delivers the pending report and empties the unreported map, so the
            // later two have nothing to send.
            if (start == 0)
            {
                var variant = JsonNode.Parse(Assert.Single(reports).Body!)!["variants"]![0]!;
                Assert.Equal(7, variant["experiment_id"]!.GetValue<int>());
                Assert.Equal(71, variant["variant_id"]!.GetValue<int>());
                Assert.Equal("{}", h.Stored(TunerStorage.kUnreportedVariants));
            }
            else
            {
                Assert.Empty(reports);
            }
        }
    }

    /// <summary>
    /// The cache is 7200 seconds old, so a request is made, but the answer is checked before it is
    /// stored. When rejected, both the cached document and its fetch time stay as they were, and
    /// the problem is logged rather than thrown.
    /// </summary>
    [Theory]
    [InlineData("""{"remote_config":{"parameters":[],"conditions":[]},"experiments":[{"id":1,"name":"","description":"","status":"paused","new_users_only":false,"percentage":50,"variants":[],"segments":[],"performed_events":[]}]}""", "unknown experiment status")]
    [InlineData("""{"remote_config":{"parameters":[]},"experiments":[]}""", "remote_config.conditions")]
    public void ABadFetchedDocumentIsNotCachedAndTheGoodCacheStaysInUse(string bad, string problem)
    {
        using var h = Started(h => Cache(h, FreshDocument, 7200));
        h.Http.Respond(r => r.Path.EndsWith("/config", StringComparison.Ordinal) ? FakeHttpHandler.Json(bad) : FakeHttpHandler.Json("{}"));
        var before = h.Stored(TunerStorage.kFetchTime);

        h.Run(() => Client.FetchConfig(3600));

        Assert.Equal(FreshDocument, h.Stored(TunerStorage.kFetchCache));
        Assert.Equal(before, h.Stored(TunerStorage.kFetchTime));
        Assert.Contains(h.Log.Errors, e => e.Contains(problem));
        Assert.Equal(3, h.Run(Client.Activate).GetValue("gain_coin_price").LongValue);

        // Once the server is mended the next start takes its document.
        ServeConfig(h, online: true);
        h.Run(() => Client.FetchConfig(3600));
        // Skipping the first request must leave exactly one. The unchanged fetch time still counts
        // as expired, so the second call goes to the network again.
        Assert.Single(h.Http.To("/config").Skip(1));
    }

    /// <summary>
    /// These values are odd but do not stop activation; each draws a warning that names its JSON
    /// path. Condition id 9 matches no condition, as only 3 exists, and the variant shares of 80
    /// and 70 alone pass 100. The colon in the last expected path separates the warning about the
    /// whole list from the one about variant 1's percentage.
    /// </summary>
    [Fact]
    public void SuspiciousButActivatableValuesAreWarnedAboutWithTheirPath()
    {
        const string document = """
            {"remote_config":{
               "parameters":[{"id":1,"key":"k","value":1,"description":"","conditions":[{"condition_id":9,"value":2}]}],
               "conditions":[{"id":3,"name":"","priority":1,
                  "segments":[{"id":1,"type":"colour","value":["x"],"option":"os","condition":"="},
                              {"id":2,"type":"string","value":["x"],"option":"os","condition":"~="}],
                  "performed_events":[{"id":1,"name":"e","count":1,"condition":"about"}]}]},
             "experiments":[{"id":5,"name":"","description":"","status":"running","new_users_only":false,"percentage":-5,
                "variants":[{"id":1,"name":"","percentage":80,"parameters":[]},{"id":2,"name":"","percentage":-40,"parameters":[]},
                            {"id":3,"name":"","percentage":70,"parameters":[]}],
                "segments":[],"performed_events":[]}]}
            """;
        using var h = Started(h => Cache(h, document, 10));
        h.Random.Enqueue(0.5f, 0.5f);
        h.Run(Client.Activate);

        var expected = new[]
        {
            "remote_config.conditions[0].segments[0].type",
            "remote_config.conditions[0].segments[1].condition",
            "remote_config.conditions[0].performed_events[0].condition",
            "remote_config.parameters[0].conditions[0].condition_id",
            "experiments[0].percentage",
            "experiments[0].variants[1].percentage",
            "experiments[0].variants:",
        };
        Assert.All(expected, path => Assert.Contains(h.Log.Warnings, w => w.Contains("at " + path)));
        // The count guards against extra warnings, which the path checks alone would let through.
        Assert.Equal(expected.Length, h.Log.Warnings.Count(w => w.StartsWith("Config at ", StringComparison.Ordinal)));
    }

    [Fact]
    public void SavedVariantsWithinHalfASecondAreWrittenOnceWithBothPairs()
    {
        using var h = Started();
        var start = h.Time.GetUtcNow();
        TunerStorage.SaveVariant(1, 10);
        h.Advance(100);
        TunerStorage.SaveVariant(2, 20);
        var times = new List<long>();
        for (var i = 0; i < 600; i++)
        {
            var n = h.Store.WritesTo(TunerStorage.kSavedVariants).Count();
            h.Advance(1);
            if (h.Store.WritesTo(TunerStorage.kSavedVariants).Count() > n)
            {
                times.Add(h.ElapsedMs(start));
            }
        }

        Assert.Equal(new long[] { 500 }, times);
        Assert.All(h.Store.WritesTo(TunerStorage.kSavedVariants), w => Assert.Equal("""{"1":10,"2":20}""", w));
    }

    /// <summary>
    /// Covers a wrong value type, a key that is not a number and broken JSON. Startup moves the
    /// damaged text to a backup key and logs the storage key; activation then draws as if nothing
    /// had been saved.
    /// </summary>
    [Theory]
    [InlineData(TunerStorage.kSavedVariants, "{\"7\":\"seventy\"}")]
    [InlineData(TunerStorage.kSavedVariants, "{\"x\":1}")]
    [InlineData(TunerStorage.kSkippedExperiments, "{\"7\":1}")]
    [InlineData(TunerStorage.kSkippedExperiments, "{{{")]
    public void ADamagedExperimentMapIsMovedAsideAndActivationGoesOn(string key, string damaged)
    {
        using var h = Started(h =>
        {
            Cache(h, ConfigFixture.Document, 10);
            Storage.SetString(key, damaged);
        });

        Assert.Equal(damaged, h.Stored(key + "/BACKUP"));
        Assert.Contains(h.Log.Errors, e => e.Contains(Storage.GetKey(key)));
        h.Random.Enqueue(0.1f, 0.5f);
        Assert.Equal(2, h.Run(Client.Activate).GetValue("gain_coin_price").LongValue);
    }

    /// <summary>
    /// IsFirstLaunch stays true for this session although the stored flag, which has the opposite
    /// sense, is already set. The next start reads that flag and gets false.
    /// </summary>
    [Fact]
    public void FirstLaunchIsSetOnce()
    {
        using var h = Started();
        Assert.True(TunerStorage.IsFirstLaunch);
        Assert.True(Storage.GetBool(TunerStorage.kIsNotFirstLaunch));
    }

    /// <summary>
    /// Activate checks the cached document itself, so a wrong shape that reached the cache without
    /// FetchConfig still fails with a TunerException instead of giving a partial config.
    /// </summary>
    [Theory]
    [InlineData("""{"remote_config":{"parameters":[],"conditions":[]}}""", "experiments: member is missing")]
    [InlineData("""{"remote_config":{"parameters":[]},"experiments":[]}""", "conditions: member is missing")]
    [InlineData("""{"remote_config":[],"experiments":[]}""", "expected an object")]
    [InlineData("""[1]""", "expected an object")]
    [InlineData("""{"remote_config":{"parameters":[],"conditions":[{"id":1,"name":"c","segments":[],"performed_events":[]}]},"experiments":[]}""", "priority: member is missing")]
    public void ADocumentOutOfShapeFailsActivation(string document, string expected)
    {
        using var h = Started(h => Cache(h, document, 10));
        var error = Assert.Throws<TunerException>(() => h.Run(Client.Activate));
        Assert.Contains(expected, error.Message);
    }
}
