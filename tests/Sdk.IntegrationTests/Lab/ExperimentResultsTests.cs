/*
 * Checks the experiment figures that the service works out from variant reports and event batches.
 * Joined posts which variant a device is in, and Played posts a batch of events built by Session;
 * both go through Send with the SDK key. The tests then read the results as JSON and as the HTML
 * page. Played and the _clock field give batches times that don't overlap, so a batch counts as a
 * repeat only when a test passes an earlier start time on purpose. The last two tests call
 * Estimate directly, without the service.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Hordekeep.PublisherServices.Experiments;

namespace Hordekeep.Sdk.IntegrationTests.Lab;

/// <summary>Figures per experiment and variant from what arrived, with their intervals, as JSON and on the page.</summary>
public sealed class ExperimentResultsTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync before each test case, so devices and events from one test never
    /// reach another's figures.
    /// </summary>
    private LabFixture _lab = null!;

    public async Task InitializeAsync() => _lab = await LabFixture.StartAsync(LabFixture.Sample);

    public async Task DisposeAsync() => await _lab.DisposeAsync();

    /// <summary>
    /// Fails the test at once with the service's answer, so a rejected report can't surface later
    /// as a puzzling wrong figure.
    /// </summary>
    private async Task Send(string path, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", LabFixture.SdkKey);
        using var response = await _lab.Http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A JSON fragment without braces, so that Joined and Played can put it in different bodies.
    /// The same device name always gives the same ids, which ties a variant report to its events.
    /// </summary>
    private static string Ids(string device) => $"\"idfa\":\"\",\"idfv\":\"{device}\",\"idfm\":\"m-{device}\"";

    private Task Joined(string device, int experiment, int variant) =>
        Send("/api/v1.0/experiment-variant", "{" + Ids(device) + $",\"variants\":[{{\"experiment_id\":{experiment},\"variant_id\":{variant}}}]}}");

    /// <summary>
    /// The next free event time in Unix milliseconds. Only Played moves it, and never backwards.
    /// </summary>
    private long _clock = 1_700_000_000_000L;

    /// <summary>Sends one batch of events, timed from <paramref name="at"/> (the next free time when none); answers that start time.</summary>
    private async Task<long> Played(string device, (string Name, string? Params)[] events, long? at = null)
    {
        // A given start replays earlier times; otherwise the batch begins where the latest one
        // ended.
        var start = at ?? _clock;
        var time = start;
        // Events lie one millisecond apart: four events from ...000 take ...000 to ...003 and
        // leave time at ...004. string.Join runs the lazy Select to its end here, so time is final
        // before the next statement reads it.
        var list = string.Join(",", events.Select(e =>
            $"{{\"event_name\":\"{e.Name}\",\"event_params\":{e.Params ?? "null"},\"event_time_ms\":{(time++).ToString(CultureInfo.InvariantCulture)}}}"));
        // The maximum matters for a replay: its end lies behind the clock, which must not be set
        // back onto times already used.
        _clock = Math.Max(_clock, time);
        await Send("/collector/event", "{\"platform\":\"android\"," + Ids(device) + ",\"appsflyer_uid\":\"\",\"app_version\":\"1\",\"os_version\":\"1\",\"events\":[" + list + "]}");
        return start;
    }

    /// <summary>
    /// Builds one play session. Each interstitial gives two events, a start and an impression, and
    /// coins_taken is sent even for 0 coins. Session(1, 2, 30) makes 1 + 1 + 2 + 2 + 1 = 7 events.
    /// </summary>
    private static (string, string?)[] Session(int levelsWon, int interstitials, int coins) =>
        new[] { ("session_start", (string?)"{\"session_count\":1}") }
            .Concat(Enumerable.Repeat(("level_completed", (string?)"{\"level_id\":1}"), levelsWon))
            .Concat(Enumerable.Repeat(("interstitial_started", (string?)"{\"placement\":\"x\"}"), interstitials))
            .Concat(Enumerable.Repeat(("ad_impression", (string?)null), interstitials))
            .Append(("coins_taken", $"{{\"coins_count\":{coins},\"level_id\":\"1\"}}"))
            .ToArray();

    [Fact]
    public async Task EachVariantHasItsFiguresIntervalsAndDifferenceAgainstTheFirst()
    {
        // Control: three devices, 2, 1 and 0 interstitials; the variant: three devices with none, one of which came back.
        var control = new[] { ("c1", 2), ("c2", 1), ("c3", 0) };
        // 0 stands for "not taken yet", which works because the clock starts far above 0. After
        // the loop it holds the start of c1's batch, needed for the replay below.
        var firstBatch = 0L;
        foreach (var (device, ads) in control)
        {
            await Joined(device, 10, 1);
            var at = await Played(device, Session(1, ads, 30));
            firstBatch = firstBatch == 0 ? at : firstBatch;
        }

        foreach (var device in new[] { "v1", "v2", "v3" })
        {
            await Joined(device, 10, 2);
            await Played(device, Session(2, 0, 50));
        }

        // A second session without levels, ads or coins: it raises v1's session count but leaves
        // the variant's totals as they were.
        await Played("v1", Session(0, 0, 0));

        // A batch that arrived twice (its answer lost) counts once, and a device's later report does not move it.
        await Played("c1", Session(1, 2, 30), firstBatch);
        await Joined("c1", 10, 2);

        var json = await _lab.GetJsonAsync(ResultsPage.Json);
        var experiment = Assert.Single(json.GetProperty("experiments").EnumerateArray());
        Assert.Equal(("speed test", 10), (experiment.GetProperty("name").GetString(), experiment.GetProperty("id").GetInt32()));
        var variants = experiment.GetProperty("variants").EnumerateArray().ToList();
        Assert.Equal(["control", "fast"], variants.Select(v => v.GetProperty("name").GetString()));
        // c1 still counts under control after reporting variant 2; had it moved, the counts would
        // be 2 and 4.
        Assert.Equal([3, 3], variants.Select(v => v.GetProperty("devices").GetInt32()));

        JsonElement Figure(int variant, string key) => variants[variant].GetProperty("figures").GetProperty(key);
        var interstitials = Figure(0, "interstitials_per_device");
        Assert.Equal(1.0, interstitials.GetProperty("value").GetDouble(), 9);
        // Mean 1, standard deviation 1, t(0.975, 2) = 4.3027: 1 ± 2.4841, cut at 0 (a count is never below it).
        Assert.Equal(0.0, interstitials.GetProperty("low").GetDouble(), 9);
        Assert.Equal(3.4841, interstitials.GetProperty("high").GetDouble(), 3);
        // Three devices with zero interstitials have no spread, so the interval shrinks to the
        // value itself.
        Assert.Equal(0.0, Figure(1, "interstitials_per_device").GetProperty("high").GetDouble(), 9);
        // Figures are totals per device, not per session: 2 + 2 + 2 levels over 3 devices is 2,
        // although v1 played twice. The coins work the same way, 150 / 3 = 50.
        Assert.Equal(2.0, Figure(1, "level_completed_per_device").GetProperty("value").GetDouble(), 9);
        Assert.Equal(50.0, Figure(1, "coins_taken_per_device").GetProperty("value").GetDouble(), 9);
        // Only v1 of the three devices came back.
        Assert.Equal(1.0 / 3, Figure(1, "second_session_share").GetProperty("value").GetDouble(), 9);
        Assert.Equal(1.0, Figure(0, "ad_impressions_per_device").GetProperty("value").GetDouble(), 9);

        // The first variant is the baseline, so it has no differences; the others are given as
        // their value minus the baseline's, here 0 - 1 = -1.
        Assert.False(variants[0].TryGetProperty("differences", out _));
        var difference = variants[1].GetProperty("differences").GetProperty("interstitials_per_device");
        Assert.Equal(-1.0, difference.GetProperty("value").GetDouble(), 9);
        Assert.True(difference.GetProperty("low").GetDouble() < -1 && difference.GetProperty("high").GetDouble() > -1);
        var share = variants[1].GetProperty("differences").GetProperty("second_session_share");
        // No control device played a second session, so the difference is 1/3 - 0.
        Assert.Equal(1.0 / 3, share.GetProperty("value").GetDouble(), 9);

        var page = await _lab.Http.GetStringAsync("/results");
        Assert.Contains("<svg", page);
        Assert.Contains("interstitials per device", page);
        Assert.Contains("1.00 [0.00, 3.48]", page);
    }

    [Fact]
    public async Task NoReportsGiveNoExperimentsAndOneDeviceGivesNoInterval()
    {
        Assert.Empty((await _lab.GetJsonAsync(ResultsPage.Json)).GetProperty("experiments").EnumerateArray());
        Assert.Contains("No device has reported", await _lab.Http.GetStringAsync("/results"));

        // Reports a variant but plays nothing, and the sample doesn't name experiment 77, so the
        // name is made from the id.
        await Joined("solo", 77, 3);
        var experiment = (await _lab.GetJsonAsync(ResultsPage.Json)).GetProperty("experiments")[0];
        Assert.Equal("experiment 77", experiment.GetProperty("name").GetString());
        var sessions = experiment.GetProperty("variants")[0].GetProperty("figures").GetProperty("sessions_per_device");
        Assert.Equal(0.0, sessions.GetProperty("value").GetDouble());
        // One device gives no spread to estimate from, so the bounds are left out of the JSON
        // altogether, not written as null or 0.
        Assert.False(sessions.TryGetProperty("low", out _));
        Assert.False(experiment.GetProperty("variants")[0].GetProperty("figures").GetProperty("second_session_share").TryGetProperty("low", out _));
        Assert.DoesNotContain("0.0 % [", await _lab.Http.GetStringAsync("/results"));
    }

    /// <summary>
    /// With no hits or only hits the interval still has width and stays within 0 to 1. For 0 of 10
    /// the upper bound is 1.96² / (10 + 1.96²) = 3.84 / 13.84 = 0.2775, and 10 of 10 mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    public void SharesTakeWilsonsInterval(int hits, int count, double low, double high)
    {
        var share = Estimate.Share(hits, count);
        Assert.Equal(low, share.Low!.Value, 3);
        Assert.Equal(high, share.High!.Value, 3);
    }

    [Fact]
    public void IntervalsApartOnlyWhenBothAreKnownAndDisjoint()
    {
        // The arguments are value, low and high. 0 to 0 ends below 0.5, so the two are apart; -1
        // to 0.6 overlaps from 0.5 to 0.6; without bounds nothing can be claimed, so the answer is
        // false.
        Assert.True(new Estimate(0, 0, 0).ApartFrom(new Estimate(1, 0.5, 1.5)));
        Assert.False(new Estimate(0, -1, 0.6).ApartFrom(new Estimate(1, 0.5, 1.5)));
        Assert.False(new Estimate(0, null, null).ApartFrom(new Estimate(1, 0.5, 1.5)));
    }
}
