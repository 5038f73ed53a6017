/*
 * Checks how parameters are read from JSON and how a ParameterVariant converts its value to bool,
 * long, double and string. Conversions fall back to a neutral value instead of throwing, whereas a
 * malformed parameter list is rejected as a whole with a TunerException.
 * TunerConfig.FromParametersJson selects default values only; choosing another value goes through
 * Parameter.SelectValueVariant.
 */
using System.Text.Json;
using VarnisSdk.Tuner;
using VarnisSdk.Tuner.Parameters;

namespace Hordekeep.Sdk.Tests.Tuner;

public class ParameterTests
{
    private static ParameterVariant Variant(string json) => new(JsonDocument.Parse(json).RootElement.Clone());

    /// <summary>
    /// Fractions round half to even as a long, so 2.5 gives 2 and 3.5 gives 4. A string is true as
    /// a bool only when it spells "true" in some casing, so "42" is false although it converts to
    /// 42. A number too large for a long, such as 1e300, gives 0, and arrays and objects keep their
    /// JSON text.
    /// </summary>
    [Theory]
    [InlineData("\"true\"", true, 0L, 0d, "true")]
    [InlineData("\"FALSE\"", false, 0L, 0d, "FALSE")]
    [InlineData("2.5", true, 2L, 2.5d, "2.5")]
    [InlineData("3.5", true, 4L, 3.5d, "3.5")]
    [InlineData("-7", true, -7L, -7d, "-7")]
    [InlineData("0", false, 0L, 0d, "0")]
    [InlineData("true", true, 1L, 1d, "True")]
    [InlineData("false", false, 0L, 0d, "False")]
    [InlineData("null", false, 0L, 0d, "")]
    [InlineData("\"42\"", false, 42L, 42d, "42")]
    [InlineData("\"1.25\"", false, 0L, 1.25d, "1.25")]
    [InlineData("\"abc\"", false, 0L, 0d, "abc")]
    [InlineData("1e300", true, 0L, 1e300d, "1E+300")]
    [InlineData("[1,2]", false, 0L, 0d, "[1,2]")]
    [InlineData("{\"a\":1}", false, 0L, 0d, "{\"a\":1}")]
    public void ConversionsNeverFail(string json, bool asBool, long asLong, double asDouble, string asString)
    {
        var variant = Variant(json);
        Assert.Equal(asBool, variant.BoolValue);
        Assert.Equal(asLong, variant.LongValue);
        Assert.Equal(asDouble, variant.DoubleValue);
        Assert.Equal(asString, variant.StringValue);
    }

    [Fact]
    public void ConfigAnswersMissingKeysWithZeroAndSelectsDefaults()
    {
        var config = TunerConfig.FromParametersJson("""
            [{"id":7,"key":"first_inter_level","value":2,"description":"d","conditions":[{"condition_id":3,"value":5}]},
             {"id":8,"key":"ad_settings","value":{"inter_timeout":30},"description":null,"conditions":[]}]
            """);

        // The conditional value 5 is not used, because no conditions are evaluated on this path.
        Assert.Equal(2, config.GetValue("first_inter_level").LongValue);
        Assert.Equal("{\"inter_timeout\":30}", config.GetValue("ad_settings").StringValue);
        Assert.True(config.HasValue("ad_settings"));

        // A missing key reads as the number 0, so its string is "0", unlike a JSON null, which
        // gives an empty string. Each lookup builds a new variant, so callers never share one.
        var missing = config.GetValue("nope");
        Assert.False(config.HasValue("nope"));
        Assert.False(missing.BoolValue);
        Assert.Equal(0, missing.LongValue);
        Assert.Equal(0, missing.DoubleValue);
        Assert.Equal("0", missing.StringValue);
        Assert.NotSame(missing, config.GetValue("nope"));
    }

    /// <summary>
    /// Condition ids must be unique within a parameter and keys unique across the list. Types are
    /// not coerced: the id "1" in quotes is refused.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":1,"key":"a","value":1,"description":"","conditions":[{"condition_id":3,"value":1},{"condition_id":3,"value":2}]}]""", "appears twice")]
    [InlineData("""[{"id":1,"key":"a","value":1,"description":"","conditions":[]},{"id":2,"key":"a","value":1,"description":"","conditions":[]}]""", "appears twice")]
    [InlineData("""[{"id":1,"key":"a","value":1,"description":""}]""", "conditions: member is missing")]
    [InlineData("""[{"id":"1","key":"a","value":1,"description":"","conditions":[]}]""", "id: expected a 32-bit integer")]
    [InlineData("""[{"id":1,"key":"a","description":"","conditions":[]}]""", "value: member is missing")]
    [InlineData("""[{"id":1,"key":"a","value":1,"description":"","conditions":{}}]""", "expected an array")]
    public void BadParametersFailWithACleanError(string json, string expected)
    {
        var error = Assert.Throws<TunerException>(() => TunerConfig.FromParametersJson(json));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void SelectingAValueReplacesTheVariant()
    {
        using var document = JsonDocument.Parse("""{"id":1,"key":"k","value":1,"description":"","conditions":[]}""");
        var parameter = new Parameter(document.RootElement);
        // Selecting swaps in a new variant object, so a reference taken earlier keeps its old
        // value of 1.
        var before = parameter.SelectedVariant;
        parameter.SelectValueVariant(JsonDocument.Parse("\"x\"").RootElement.Clone());
        Assert.Equal(1, before.LongValue);
        Assert.Equal("x", parameter.SelectedVariant.StringValue);
    }
}
