using Game.Island;

namespace Hordekeep.GameTests.Island;

public class DateTimeCalculatorTests
{
    private static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0, 30, 0f)]
    [InlineData(16, 30, 53.333332f)]
    [InlineData(30, 30, 100f)]
    [InlineData(3600, 30, 100f)]       // far past the end: capped
    [InlineData(-600, 30, 0f)]         // a clock set back before the start
    [InlineData(5, 0, 100f)]           // a zero-length interval is complete once reached
    [InlineData(-5, 0, 0f)]
    [InlineData(400 * 86400, 500 * 86400, 80f)] // long intervals do not overflow the product
    public void Percent_of_an_interval_by_whole_seconds(long elapsed, long length, float expected)
    {
        var value = Start.AddSeconds(elapsed);
        Assert.Equal(expected, DateTimeCalculator.GetFloatPercentage(value, Start, Start.AddSeconds(length)), 4);
        Assert.Equal((int)expected, DateTimeCalculator.GetIntPercentage(value, Start, Start.AddSeconds(length)));
    }

    [Fact]
    public void Fractions_of_a_second_are_dropped_and_local_times_count_like_utc()
    {
        var end = Start.AddSeconds(10);
        Assert.Equal(0f, DateTimeCalculator.GetFloatPercentage(Start.AddMilliseconds(999), Start, end));
        Assert.Equal(50f, DateTimeCalculator.GetFloatPercentage(Start.AddSeconds(5).ToLocalTime(), Start.ToLocalTime(), end));
    }
}
