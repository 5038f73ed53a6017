namespace Game.UI.Daily;

/// <summary>
/// The one clock every "once a day" rule reads: the daily calendar, the menu's midnight notification and
/// the island badge. Tests replace <see cref="Provider"/> to move time without waiting.
/// </summary>
public static class DailyClock
{
    private static TimeProvider _provider = TimeProvider.System;

    public static TimeProvider Provider
    {
        get => _provider;
        set => _provider = value ?? TimeProvider.System;
    }

    /// <summary>The local wall-clock time.</summary>
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(_provider.GetUtcNow(), TimeZoneInfo.Local).DateTime, DateTimeKind.Local);

    /// <summary>Today at 00:00 local time.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>The next local midnight.</summary>
    public static DateTime NextMidnight => Today.AddDays(1);
}
