/*
 * Pins down the rules by which Tuner conditions match a user: versions, numbers, strings, segments
 * and event counters, and then the choice among several conditions that fit. The first theories
 * call the static comparison helpers directly. The later tests build checkers from small JSON
 * texts and run them against a context of properties and counters, so they also cover how the JSON
 * is read.
 */
using System.Text.Json;
using VarnisSdk.Tuner;
using VarnisSdk.Tuner.Parameters;

namespace Hordekeep.Sdk.Tests.Tuner;

public class ConditionTests
{
    /// <summary>
    /// The clone does not depend on the parsed document, so the element can be used after the
    /// document is gone.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    private static ConditionContext Context(string propertiesJson = "{}", string countersJson = "{}")
    {
        var properties = Json(propertiesJson).EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
        var counters = JsonSerializer.Deserialize<Dictionary<string, int>>(countersJson)!;
        return new ConditionContext(properties, counters);
    }

    /// <summary>
    /// The values argument is raw JSON and is inserted unquoted, so it must be a whole array such
    /// as ["10"] or [100].
    /// </summary>
    private static bool Segment(string type, string option, string op, string values, ConditionContext context) =>
        new SegmentChecker(Json($$"""{"id":1,"type":"{{type}}","value":{{values}},"option":"{{option}}","condition":"{{op}}"}"""), "s").IsFit(context);

    private static bool Performed(string op, int count, ConditionContext context) =>
        new PerformedEventChecker(Json($$"""{"id":1,"name":"level_completed","count":{{count}},"condition":"{{op}}"}"""), "p").IsFit(context);

    /// <summary>
    /// The first run of ASCII digits and dots counts, and it is cut or padded with zeros to three
    /// parts. "build 7 (1.2.3)" therefore gives 7.0.0, because the later number is ignored. In the
    /// last case the non-ASCII digits are skipped, so only the 3 is read.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0")]
    [InlineData("v3.10.4-beta", "3.10.4")]
    [InlineData("no digits", "0.0.0")]
    [InlineData("build 7 (1.2.3)", "7.0.0")]
    [InlineData("1.2.3.4", "1.2.3")]
    [InlineData("", "0.0.0")]
    [InlineData("١٢.3", "3.0.0")]
    public void VersionStringsArePaddedToThreeParts(string text, string expected)
    {
        Assert.Equal(expected, BaseConditionChecker.GetCorrectVersionString(text));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and they may exceed 64 bits. With several
    /// values, "=" needs one match and "!=" needs none: 2.0.0 matches the 2 in "1,2" after padding.
    /// An unknown or empty operator never fits, even for equal versions.
    /// </summary>
    [Theory]
    [InlineData("9", ">=", "10", false)]
    [InlineData("10.0.1", ">=", "10", true)]
    [InlineData("1.10", ">", "1.9", true)]
    [InlineData("2.0.0", "=", "1,2", true)]
    [InlineData("2.0.0", "!=", "1,2", false)]
    [InlineData("99999999999999999999.1", ">", "99999999999999999998.9", true)]
    [InlineData("1.0", "~", "1", false)]
    [InlineData("1.0", "", "1", false)]
    public void VersionsCompareComponentByComponent(string property, string op, string values, bool fits)
    {
        Assert.Equal(fits, BaseConditionChecker.TestVersion(property, op, values.Split(',')));
    }

    /// <summary>
    /// An operator meant for strings does not fit a number, and an ordering test without a value to
    /// compare with is false instead of an error.
    /// </summary>
    [Theory]
    [InlineData(5f, "<", "6", true)]
    [InlineData(5f, "<=", "5", true)]
    [InlineData(5f, ">", "5", false)]
    [InlineData(5f, ">=", "5", true)]
    [InlineData(5f, "=", "1,5", true)]
    [InlineData(5f, "!=", "1,5", false)]
    [InlineData(5f, "contains", "5", false)]
    [InlineData(5f, "<", "", false)]
    public void NumericTests(float property, string op, string values, bool fits)
    {
        // Splitting an empty string would give one empty entry that cannot be parsed, so the case
        // without values is built separately.
        var list = values.Length == 0 ? new List<float>() : values.Split(',').Select(float.Parse).ToList();
        Assert.Equal(fits, BaseConditionChecker.TestNumeric(property, op, list));
    }

    /// <summary>
    /// "contains" needs one of the values inside the property, while "not_contains" fails as soon
    /// as one is found. Ordering operators do not apply to strings.
    /// </summary>
    [Theory]
    [InlineData("Phone", "=", "PHONE", true)]
    [InlineData("Samsung Galaxy", "contains", "galaxy,pixel", true)]
    [InlineData("Samsung Galaxy", "not_contains", "galaxy,pixel", false)]
    [InlineData("de", "!=", "fr,it", true)]
    [InlineData("de", "<", "fr", false)]
    public void StringTestsLowerCaseBothSides(string property, string op, string values, bool fits)
    {
        Assert.Equal(fits, BaseConditionChecker.TestString(property, op, values.Split(',')));
    }

    [Fact]
    public void SegmentsReadTheMergedPropertiesByKind()
    {
        // geo_country is present with a null value and geo_city is absent, because the two must be
        // told apart below.
        var context = Context("""{"device_type":"phone","os_version":"10.0.1","geo_country":null,"coins":120,"vip":true,"ratio":0.5}""");

        Assert.True(Segment("string", "device_type", "=", "[\"Phone\"]", context));
        Assert.True(Segment("version", "os_version", ">=", "[\"10\"]", context));
        // A null property equals nothing, yet it counts as set in the next check, since the key is
        // there.
        Assert.False(Segment("string", "geo_country", "=", "[\"DE\"]", context));
        Assert.True(Segment("string", "geo_country", "set", "[]", context));
        Assert.False(Segment("string", "geo_city", "set", "[]", context));
        // An absent property satisfies "not_set" whatever the segment's type.
        Assert.True(Segment("numeric", "missing", "not_set", "[]", context));
        Assert.True(Segment("numeric", "coins", ">", "[100]", context));
        Assert.True(Segment("numeric", "ratio", "=", "[0.5]", context));
        // A numeric segment takes no quoted numbers: 120 is above 100, but the value "100" is a
        // string and does not count.
        Assert.False(Segment("numeric", "coins", ">", "[\"100\"]", context));
        Assert.False(Segment("numeric", "device_type", "=", "[1]", context));
        // A string segment turns booleans and numbers into text, so true matches "true", and 120
        // matches 120 in the following check.
        Assert.True(Segment("string", "vip", "=", "[\"true\"]", context));
        Assert.True(Segment("string", "coins", "=", "[120]", context));
        // An equality test with no values has nothing to match and is false.
        Assert.False(Segment("string", "coins", "=", "[]", context));
        // "boolean" is not a known segment type, so the segment does not fit although the values
        // agree.
        Assert.False(Segment("boolean", "vip", "=", "[true]", context));
        Assert.False(Segment("string", "device_type", "", "[\"phone\"]", context));
    }

    /// <summary>
    /// A missing counter is not taken as zero: "&lt;" 5 is false without one, and only "not_set"
    /// accepts its absence. "set" does not fit here even when the counter exists.
    /// </summary>
    [Theory]
    [InlineData(">=", 3, "{\"level_completed\":3}", true)]
    [InlineData(">=", 3, "{}", false)]
    [InlineData("not_set", 0, "{}", true)]
    [InlineData("not_set", 0, "{\"level_completed\":1}", false)]
    [InlineData("<", 5, "{}", false)]
    [InlineData("set", 1, "{\"level_completed\":1}", false)]
    [InlineData("!=", 2, "{\"level_completed\":3}", true)]
    public void PerformedEventsNeedACounter(string op, int count, string counters, bool fits)
    {
        Assert.Equal(fits, Performed(op, count, Context(countersJson: counters)));
    }

    [Fact]
    public void TheFirstFittingConditionByPriorityWins()
    {
        // The conditions are listed out of priority order on purpose. Lower numbers come first, so
        // "never" with priority 0 is tried before the others, but its segment asks for a device
        // type of "x" and does not fit.
        var resolver = new ConditionsResolver(Json("""
            [{"id":5,"name":"late","priority":5,"segments":[],"performed_events":[]},
             {"id":1,"name":"early","priority":1,"segments":[],"performed_events":[]},
             {"id":9,"name":"never","priority":0,"segments":[{"id":1,"type":"string","value":["x"],"option":"device_type","condition":"="}],"performed_events":[]}]
            """), "conditions");
        var parameters = new List<Parameter>
        {
            new(Json("""{"id":1,"key":"both","value":0,"description":"","conditions":[{"condition_id":5,"value":"five"},{"condition_id":1,"value":"one"}]}""")),
            new(Json("""{"id":2,"key":"unfit","value":"default","description":"","conditions":[{"condition_id":9,"value":"nine"}]}""")),
        };

        // Both "late" and "early" have no requirements and so always fit. The first parameter
        // lists 5 before 1 and still gets "one", so priority decides and not the order in the
        // parameter. The second has only the unfit condition and keeps its own value.
        resolver.ResolveConditions(parameters, Context("""{"device_type":"phone"}"""));

        Assert.Equal("one", parameters[0].SelectedVariant.StringValue);
        Assert.Equal("default", parameters[1].SelectedVariant.StringValue);
    }
}
