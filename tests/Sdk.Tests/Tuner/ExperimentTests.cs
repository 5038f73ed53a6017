/*
 * Checks how ExperimentsResolver parses experiments, picks variants and applies them to
 * parameters. Small builders produce JSON text, Resolver parses it, and the tests then call
 * ChooseVariant or ResolveExperiments. Random draws and stored decisions go through static SDK
 * state, so a test first creates an SdkHarness and, where decisions matter, calls
 * TunerStorage.Initialize before resolving. Queued draws are used in order: for an experiment
 * being decided, first the variant draw, then the join draw.
 */
using System.Text.Json;
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;
using VarnisSdk.Tuner;
using VarnisSdk.Tuner.Parameters;

namespace Hordekeep.Sdk.Tests.Tuner;

public class ExperimentTests
{
    /// <summary>
    /// Empty maps are enough to join, because the Experiment helper writes no segments unless a
    /// test passes some.
    /// </summary>
    private static readonly ConditionContext Nobody = new(new Dictionary<string, JsonElement>(), new Dictionary<string, int>());

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays usable without anyone holding
    /// the document.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>
    /// The percentage is text so that a test can pass null as well as a number. The value is raw
    /// JSON, so a string must bring its own quotes.
    /// </summary>
    private static string Variant(int id, string percentage, string key = "speed", string value = "1") =>
        $$"""{"id":{{id}},"name":"v{{id}}","percentage":{{percentage}},"parameters":[{"key":"{{key}}","value":{{value}},"use_default_value":false}]}""";

    private static string Experiment(int id, string variants, string status = "running", float percentage = 100, bool newUsersOnly = false, string segments = "[]") =>
        $$"""{"id":{{id}},"name":"e","description":"","status":"{{status}}","new_users_only":{{(newUsersOnly ? "true" : "false")}},"percentage":{{percentage}},"variants":[{{variants}}],"segments":{{segments}},"performed_events":[]}""";

    private static ExperimentsResolver Resolver(params string[] experiments) => new(Json("[" + string.Join(",", experiments) + "]"), "experiments");

    /// <summary>
    /// Each parameter defaults to 0, so a selected 0 shows that no experiment value was applied.
    /// </summary>
    private static List<Parameter> Parameters(params string[] keys) => keys
        .Select((k, i) => new Parameter(Json($$"""{"id":{{i}},"key":"{{k}}","value":0,"description":"","conditions":[]}""")))
        .ToList();

    /// <summary>
    /// Variant 1 has a fixed 50, while 0 and null both mark an open share, so variants 2 and 3
    /// split the remaining 50 into 25 each. The upper bounds are 0.5, 0.75 and 1.0, and they are
    /// inclusive: 0.5 still picks variant 1, 0.5001 picks variant 2.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.5001f, 2)]
    [InlineData(0.75f, 2)]
    [InlineData(0.7501f, 3)]
    [InlineData(1.0f, 3)]
    public void OpenVariantsShareWhatTheFixedOnesLeave(float draw, int expected)
    {
        using var h = new SdkHarness();
        var experiment = Resolver(Experiment(1, Variant(1, "50") + "," + Variant(2, "0") + "," + Variant(3, "null"))).Experiments[0];
        h.Random.Enqueue(draw);
        Assert.Equal(expected, ExperimentsResolver.ChooseVariant(experiment)!.Id);
    }

    /// <summary>
    /// Two fixed shares of 30 reach only 0.6 and no open variant takes the rest, so a draw of 0.61
    /// or 1.0 falls to the last variant instead of yielding none.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.61f, 2)]
    [InlineData(1.0f, 2)]
    public void DrawsBeyondTheFixedSharesGetTheLastVariant(float draw, int expected)
    {
        using var h = new SdkHarness();
        var experiment = Resolver(Experiment(1, Variant(1, "30") + "," + Variant(2, "30"))).Experiments[0];
        h.Random.Enqueue(draw);
        Assert.Equal(expected, ExperimentsResolver.ChooseVariant(experiment)!.Id);
    }

    [Fact]
    public void SeededDrawsSplitUsersByTheShares()
    {
        using var h = new SdkHarness();
        // Replaces the harness's queued draws with a seeded generator, so the counts below repeat
        // from run to run.
        Varnis.Configure(new VarnisOptions { Random = new SystemSdkRandom(20260301), TimeProvider = h.Time, Log = h.Log });
        var experiment = Resolver(Experiment(1, Variant(1, "50") + "," + Variant(2, "0") + "," + Variant(3, "0"))).Experiments[0];
        // Indexed by variant id, which starts at 1, so slot 0 stays unused.
        var counts = new int[4];
        for (var i = 0; i < 10_000; i++)
        {
            counts[ExperimentsResolver.ChooseVariant(experiment)!.Id]++;
        }

        Assert.InRange(counts[1], 4_800, 5_200);
        Assert.InRange(counts[2], 2_350, 2_650);
        Assert.InRange(counts[3], 2_350, 2_650);
    }

    [Fact]
    public void JoiningDependsOnThePercentageAndSkippedUsersStayOut()
    {
        using var h = new SdkHarness();
        VarnisSdk.Tuner.TunerStorage.Initialize();
        var resolver = Resolver(
            Experiment(1, Variant(11, "0", "a", "\"joined\""), percentage: 40),
            Experiment(2, Variant(21, "0", "b", "\"never\""), percentage: 0));
        var parameters = Parameters("a", "b");
        // Experiment 1 picks its variant with 0.1 and joins because 0.39 is below 0.40. Experiment
        // 2 picks with 0.9 and is skipped because even 0.0 is not below a share of 0.
        h.Random.Enqueue(0.1f, 0.39f, 0.9f, 0.0f);

        var joined = resolver.ResolveExperiments(parameters, Nobody);

        Assert.Equal(new Dictionary<int, int> { [1] = 11 }, joined);
        Assert.Equal("joined", parameters[0].SelectedVariant.StringValue);
        Assert.Equal(0, parameters[1].SelectedVariant.LongValue);
        Assert.True(VarnisSdk.Tuner.TunerStorage.IsExperimentSkipped(2));
        // The skip mark can be read through TunerStorage at once, but reaches the store only after
        // a delay.
        h.Advance(500);
        Assert.Equal("""{"2":true}""", h.Stored(VarnisSdk.Tuner.TunerStorage.kSkippedExperiments));

        // ResolveExperiments returns joins without saving them, so experiment 1 draws twice again.
        // Experiment 2 is already marked skipped and draws nothing, so two values are exactly
        // enough.
        h.Random.Enqueue(0.1f, 0.1f);
        var again = resolver.ResolveExperiments(Parameters("a", "b"), Nobody);
        Assert.Equal(new[] { 1 }, again.Keys);
        Assert.Equal(0, h.Random.DrawsLeft);
    }

    /// <summary>
    /// A saved variant still applies while its experiment is collecting, but not once the status is
    /// skipped. Collecting admits nobody new, so experiment 4 keeps the default. Saved id 99
    /// matches no variant of experiment 3: the default stays, no new variant is joined and the
    /// saved id is left alone.
    /// </summary>
    [Fact]
    public void SavedVariantsFollowTheStatus()
    {
        using var h = new SdkHarness();
        VarnisSdk.Tuner.TunerStorage.Initialize();
        VarnisSdk.Tuner.TunerStorage.SaveVariant(1, 11);
        VarnisSdk.Tuner.TunerStorage.SaveVariant(2, 21);
        VarnisSdk.Tuner.TunerStorage.SaveVariant(3, 99);
        var resolver = Resolver(
            Experiment(1, Variant(11, "0", "a", "\"kept\""), status: "collecting"),
            Experiment(2, Variant(21, "0", "b", "\"lost\""), status: "skipped"),
            Experiment(3, Variant(31, "0", "c", "\"gone\"")),
            Experiment(4, Variant(41, "0", "d", "\"new\""), status: "collecting"));
        var parameters = Parameters("a", "b", "c", "d");

        var joined = resolver.ResolveExperiments(parameters, Nobody);

        Assert.Empty(joined);
        Assert.Equal(new[] { "kept", "0", "0", "0" }, parameters.Select(p => p.SelectedVariant.StringValue));
        Assert.Equal(99, VarnisSdk.Tuner.TunerStorage.GetSavedVariantId(3));
        Assert.Equal(0, h.Random.DrawsLeft);
    }

    /// <summary>
    /// Both experiments would set the same key, and the earlier one in the document wins. The later
    /// one is neither joined nor marked skipped, so the clash does not settle it for good.
    /// </summary>
    [Fact]
    public void AClaimedKeyLeavesTheLaterExperimentUndecided()
    {
        using var h = new SdkHarness();
        VarnisSdk.Tuner.TunerStorage.Initialize();
        var resolver = Resolver(
            Experiment(1, Variant(11, "0", "speed", "2")),
            Experiment(2, Variant(21, "0", "speed", "3")));
        var parameters = Parameters("speed");
        h.Random.Enqueue(0.5f, 0.0f, 0.5f, 0.0f);

        var joined = resolver.ResolveExperiments(parameters, Nobody);

        Assert.Equal(new[] { 1 }, joined.Keys);
        Assert.Equal(2, parameters[0].SelectedVariant.LongValue);
        Assert.False(VarnisSdk.Tuner.TunerStorage.IsExperimentSkipped(2));
        Assert.Equal(0, VarnisSdk.Tuner.TunerStorage.GetSavedVariantId(2));
    }

    /// <summary>
    /// Saved variants may share a key, and the later one overrides. Experiment 1 sets speed to 2,
    /// then experiment 2 asks for the default, so its own 9 is ignored and 7 returns; the reverse
    /// order would end at 2. The key with no matching parameter is passed over.
    /// </summary>
    [Fact]
    public void SavedVariantsApplyInDocumentOrderAndUseDefaultRestoresTheDefault()
    {
        using var h = new SdkHarness();
        VarnisSdk.Tuner.TunerStorage.Initialize();
        VarnisSdk.Tuner.TunerStorage.SaveVariant(1, 11);
        VarnisSdk.Tuner.TunerStorage.SaveVariant(2, 21);
        var resolver = Resolver(
            Experiment(1, Variant(11, "0", "speed", "2")),
            Experiment(2, """{"id":21,"name":"x","percentage":null,"parameters":[{"key":"speed","value":9,"use_default_value":true},{"key":"absent","value":1,"use_default_value":false}]}"""));
        var parameters = new List<Parameter> { new(Json("""{"id":1,"key":"speed","value":7,"description":"","conditions":[]}""")) };

        resolver.ResolveExperiments(parameters, Nobody);
        Assert.Equal(7, parameters[0].SelectedVariant.LongValue);
    }

    /// <summary>
    /// Two harnesses over one store stand for two launches. On the second the user is no longer
    /// new, so the experiment is passed over without a skip mark.
    /// </summary>
    [Fact]
    public void NewUsersOnlyExperimentsAreJoinedOnlyOnTheFirstLaunch()
    {
        var store = new InMemoryKeyValueStore();
        using (var first = new SdkHarness(store: store))
        {
            VarnisSdk.Tuner.TunerStorage.Initialize();
            Assert.True(VarnisSdk.Tuner.TunerStorage.IsFirstLaunch);
        }

        using var h = new SdkHarness(store: store);
        VarnisSdk.Tuner.TunerStorage.Initialize();
        Assert.False(VarnisSdk.Tuner.TunerStorage.IsFirstLaunch);
        var resolver = Resolver(Experiment(1, Variant(11, "0"), newUsersOnly: true));
        Assert.Empty(resolver.ResolveExperiments(Parameters("speed"), Nobody));
        Assert.False(VarnisSdk.Tuner.TunerStorage.IsExperimentSkipped(1));
    }

    [Fact]
    public void ConditionsDecideWhoMayJoin()
    {
        using var h = new SdkHarness();
        VarnisSdk.Tuner.TunerStorage.Initialize();
        var resolver = Resolver(Experiment(1, Variant(11, "0"), segments: """[{"id":1,"type":"string","value":["tablet"],"option":"device_type","condition":"="}]"""));
        var phone = new ConditionContext(new Dictionary<string, JsonElement> { ["device_type"] = Json("\"phone\"") }, new Dictionary<string, int>());
        Assert.Empty(resolver.ResolveExperiments(Parameters("speed"), phone));
        Assert.Equal(0, h.Random.DrawsLeft);
    }

    /// <summary>
    /// Parsing happens in the resolver's constructor, so a bad experiment fails before anything is
    /// resolved. Status names are case-sensitive ("Running" is rejected), and performed_events must
    /// be present even when empty.
    /// </summary>
    [Theory]
    [InlineData("""{"id":1,"name":"e","description":"","status":"paused","new_users_only":false,"percentage":1,"variants":[],"segments":[],"performed_events":[]}""", "unknown experiment status")]
    [InlineData("""{"id":1,"name":"e","description":"","status":"Running","new_users_only":false,"percentage":1,"variants":[],"segments":[],"performed_events":[]}""", "unknown experiment status")]
    [InlineData("""{"id":1,"name":"e","description":"","status":"running","new_users_only":false,"percentage":1,"variants":[],"segments":[]}""", "performed_events: member is missing")]
    [InlineData("""{"id":1,"name":"e","description":"","status":"running","new_users_only":"no","percentage":1,"variants":[],"segments":[],"performed_events":[]}""", "expected a boolean")]
    public void MalformedExperimentsFailCleanly(string experiment, string expected)
    {
        var error = Assert.Throws<TunerException>(() => Resolver(experiment));
        Assert.Contains(expected, error.Message);
    }
}
