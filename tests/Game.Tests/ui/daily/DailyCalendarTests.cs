/*
 * Pins down the date rules of DailyCalendar by passing it explicit times instead of reading a
 * clock. Claimed stores a claim at a given moment, and CanClaim, DayToOffer and ClaimDate are then
 * asked about a later or earlier visit. A claim opens the next day at the following midnight, a
 * missed day restarts the streak, and only a claim changes the stored day.
 */
using Core.Data;
using Game.UI.Daily;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.UI.Daily;

public sealed class DailyCalendarTests : HubTest
{
    private static readonly DateTime Monday = new(2026, 3, 2, 0, 0, 0, DateTimeKind.Local);

    private static void Claimed(int day, DateTime at)
    {
        DailyCalendar.WriteClaim(day, at);
        PlayerPrefs.Save();
    }

    [Fact]
    public void A_fresh_install_offers_day_one_at_once_and_a_claim_moves_the_next_to_tomorrow_midnight()
    {
        var now = Monday.AddHours(9);
        Assert.Equal(1, DailyCalendar.DayToOffer(now));
        Assert.True(DailyCalendar.CanClaim(now));

        Claimed(1, now);
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.CurrentDay));
        Assert.Equal(Monday.AddDays(1), DailyCalendar.ClaimDate(now));
        // 9:00 plus 14 hours is 23:00 on the same Monday, still short of the midnight that opens
        // day 2.
        Assert.False(DailyCalendar.CanClaim(now.AddHours(14)));
    }

    // Claimed on Monday 23:59; what the calendar offers at a later visit.
    [Theory]
    [InlineData(3, "Tue 23:00", true, 4)]
    [InlineData(3, "Tue 00:00", false, 4)]
    [InlineData(3, "Wed 00:00", true, 4)]
    [InlineData(3, "Wed 00:30", true, 1)]
    [InlineData(3, "Sat 12:00", true, 1)]
    [InlineData(7, "Tue 08:00", true, 1)]
    // The clock set back before the claim: nothing to claim, and the streak waits.
    [InlineData(3, "Sun 10:00", false, 4)]
    [InlineData(3, "Mon 12:00", false, 4)]
    public void The_streak_follows_the_calendar_days(int claimedDay, string visit, bool canClaim, int offered)
    {
        // Both midnights are strict: at exactly Tue 00:00 the claim is still closed, and at
        // exactly Wed 00:00 the streak still holds, while half an hour later it is back to day 1.
        // Day 7 wraps to day 1 even without a gap.
        Claimed(claimedDay, Monday.Add(new TimeSpan(23, 59, 0)));
        var now = At(visit);
        Assert.Equal(canClaim, DailyCalendar.CanClaim(now));
        Assert.Equal(offered, DailyCalendar.DayToOffer(now));
    }

    [Fact]
    public void A_clock_set_far_forward_and_back_again_without_a_claim_keeps_the_streak()
    {
        Claimed(4, Monday.AddHours(10));
        Assert.Equal(1, DailyCalendar.DayToOffer(Monday.AddDays(9)));
        // Only a claim writes the restart.
        Assert.Equal(5, PlayerPrefs.GetInt(ProgressKeys.CurrentDay));
        Assert.Equal(5, DailyCalendar.DayToOffer(Monday.AddDays(1).AddHours(8)));
    }

    [Fact]
    public void A_damaged_day_or_date_reads_as_a_new_calendar()
    {
        PlayerPrefs.SetInt(ProgressKeys.CurrentDay, -4);
        PlayerPrefs.SetString(ProgressKeys.ClaimDate, "not a date");
        var now = Monday.AddHours(9);
        Assert.Equal(1, DailyCalendar.DayToOffer(now));
        Assert.True(DailyCalendar.CanClaim(now));
    }

    private static DateTime At(string text)
    {
        var parts = text.Split(' ');
        // Days count from Monday as 0, so Sun becomes -1, the day before the claim, and Sat
        // becomes 5.
        int day = Array.IndexOf(["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"], parts[0]) - 1;
        return Monday.AddDays(day).Add(TimeSpan.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
