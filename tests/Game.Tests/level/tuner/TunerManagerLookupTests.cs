/*
 * Pins down what the tuner manager answers when a remote setting is looked up as a bool, long,
 * double or string. A lookup returns whether it succeeded and hands the value out separately, so
 * both are checked, along with the number of errors logged. The tests load key and JSON text pairs
 * through the base class, then query Manager. The last test leaves lookups aside and checks that a
 * single manager lives on across scene loads.
 */
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Level.Tuner;

public class TunerManagerLookupTests : TunerTest
{
    public enum State { Disabled, NotLoaded, KeyMissing, KeyPresent }

    /// <summary>
    /// Disabled also loads the key, so its failure comes from the switch and not from a missing
    /// value. NotLoaded has no case because it is the state in which nothing has been loaded.
    /// </summary>
    private void Arrange(State state)
    {
        switch (state)
        {
            case State.Disabled:
                Manager.isEnabled = false;
                Load(("k", "5"));
                break;
            case State.KeyMissing:
                Load(("other", "5"));
                break;
            case State.KeyPresent:
                Load(("k", "5"));
                break;
        }
    }

    /// <summary>
    /// The expected values are texts so that one row can hold all four types. A failed lookup
    /// yields true, the lowest long, the lowest double and an empty string. A missing key in a
    /// loaded configuration counts as success and yields false and zeros, the string being "0".
    /// With "5" present, the bool is true because the number is not zero.
    /// </summary>
    [Theory]
    [InlineData(State.Disabled, false, "True", "-9223372036854775808", "-1.7976931348623157E+308", "")]
    [InlineData(State.NotLoaded, false, "True", "-9223372036854775808", "-1.7976931348623157E+308", "")]
    [InlineData(State.KeyMissing, true, "False", "0", "0", "0")]
    [InlineData(State.KeyPresent, true, "True", "5", "5", "5")]
    public void Every_lookup_answers_by_the_state_of_the_settings(State state, bool ok, string b, string l, string d, string s)
    {
        Arrange(state);

        Assert.Equal(ok, Manager.GetBoolValue("k", out var boolValue));
        Assert.Equal(ok, Manager.GetLongValue("k", out var longValue));
        Assert.Equal(ok, Manager.GetDoubleValue("k", out var doubleValue));
        Assert.Equal(ok, Manager.GetStringValue("k", out var stringValue));

        Assert.Equal(b, boolValue.ToString());
        Assert.Equal(l, longValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Round-trip format and invariant culture give the lowest double in full on any machine.
        Assert.Equal(d, doubleValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(s, stringValue);
        // Only the lookups made before the configuration arrived are errors.
        Assert.Equal(state == State.NotLoaded ? 4 : 0, Errors);
    }

    [Fact]
    public void Successful_bool_and_long_lookups_log_their_result()
    {
        Load(("first_inter_level", "3"), ("leaderboard_off", "true"));

        Manager.GetLongValue("first_inter_level", out _);
        Manager.GetBoolValue("leaderboard_off", out _);
        // Asked for on purpose: the exact list below has no third line, so a string lookup must
        // leave no debug line.
        Manager.GetStringValue("leaderboard_off", out _);

        var info = Lines.Where(l => l.level == LogLevel.Debug).Select(l => l.text).ToList();
        Assert.Equal(new[]
        {
            "------------------------\r\n Prop \"first_inter_level\" is complete with result: 3",
            "------------------------\r\n Prop \"leaderboard_off\" is complete with result: True",
        }, info);
    }

    /// <summary>
    /// Objects and arrays come back as their JSON text, strings without their quotes and null as an
    /// empty string. Text reads as true whatever its case, yet gives 0 as a long; 2.5 is cut to 2.
    /// None of these counts as a failure or logs an error.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", false, 0L, "{\"a\":1}")]
    [InlineData("\"abc\"", false, 0L, "abc")]
    [InlineData("\"TRUE\"", true, 0L, "TRUE")]
    [InlineData("2.5", true, 2L, "2.5")]
    [InlineData("null", false, 0L, "")]
    [InlineData("[1,2]", false, 0L, "[1,2]")]
    public void A_value_of_the_wrong_kind_converts_and_still_counts_as_found(string json, bool b, long l, string s)
    {
        Load(("k", json));

        Assert.True(Manager.GetBoolValue("k", out var boolValue));
        Assert.True(Manager.GetLongValue("k", out var longValue));
        Assert.True(Manager.GetStringValue("k", out var stringValue));
        Assert.Equal(b, boolValue);
        Assert.Equal(l, longValue);
        Assert.Equal(s, stringValue);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_lookup_that_cannot_be_made_logs_and_falls_back_instead_of_throwing()
    {
        // Loaded first, so the one error counted below comes from the null key and not from a
        // configuration that has not arrived.
        Load(("k", "1"));

        Assert.False(Manager.GetLongValue(null!, out var value));
        Assert.Equal(long.MinValue, value);
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void The_first_manager_survives_loads_and_a_second_removes_itself()
    {
        SceneManager.Register("Next", _ => { });
        var second = new GameObject("Tuner 2").AddComponent<TunerManager>();
        GameLoop.Tick(0.016f);
        // The variable still holds its reference; the comparison is true only because the engine's
        // equality treats a destroyed object as null. The tick before it gives the removal time to
        // happen.
        Assert.True(second == null);

        SceneManager.LoadScene("Next");
        GameLoop.Tick(0.016f);
        Assert.Same(Manager, TunerManager.Instance);
        // Uses the same equality, so it shows that the first manager was not destroyed by the
        // load, which the reference check above could not tell.
        Assert.True(Manager != null);
    }
}
