using Core.Data;
using Hordekeep.Engine;

namespace Game.UI.Daily;

/// <summary>
/// The rules of the seven-day calendar over the progress store: which day is offered, whether it can be
/// claimed now, and the calendar step a claim writes. A claim moves "ClaimDate" to the next midnight; a
/// visit more than a day after that midnight restarts the streak at day 1.
/// <para>
/// The restart is worked out when the calendar is read and only written with the next claim, so a clock set
/// forward and back again without claiming costs no streak. A clock set back never re-opens a claimed day:
/// "ClaimDate" stays ahead of it.
/// </para>
/// </summary>
public static class DailyCalendar
{
    public const int Days = 7;

    public static int StoredDay => PlayerPrefs.GetInt(ProgressKeys.CurrentDay, ProgressKeys.CurrentDayDefault);

    /// <summary>The moment after which the next claim is allowed (today at 00:00 when never claimed).</summary>
    public static DateTime ClaimDate(DateTime now) => Progress.GetDate(ProgressKeys.ClaimDate, now.Date);

    /// <summary>The day to claim next: the stored one, or 1 after day 7 or after a missed day.</summary>
    public static int DayToOffer(DateTime now)
    {
        int day = StoredDay;
        if (day > Days || day < 1) return 1;
        return now - ClaimDate(now) > TimeSpan.FromHours(24) ? 1 : day;
    }

    public static bool CanClaim(DateTime now) => now > ClaimDate(now);

    /// <summary>
    /// Writes the calendar step of a claim of <paramref name="claimedDay"/> made at <paramref name="now"/>
    /// without saving: the caller saves it together with the reward.
    /// </summary>
    public static void WriteClaim(int claimedDay, DateTime now)
    {
        PlayerPrefs.SetInt(ProgressKeys.CurrentDay, claimedDay + 1);
        Progress.SetDate(ProgressKeys.ClaimDate, now.Date.AddDays(1));
    }

    public static DailyFrameCollectType StateOf(int day, int currentDay) =>
        day < currentDay ? DailyFrameCollectType.Collected
        : day == currentDay ? DailyFrameCollectType.Current
        : DailyFrameCollectType.NotCollected;
}
