namespace Game.Island;

/// <summary>
/// How far a moment is through an interval, in percent, by whole seconds. Both the money castles'
/// production and the passive-coins button read their progress through it.
/// </summary>
public static class DateTimeCalculator
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// (value − start) × 100 ÷ (end − start), clamped to 0 … 100. A zero-length interval is complete once
    /// the moment has reached it.
    /// </summary>
    public static float GetFloatPercentage(DateTime value, DateTime start, DateTime end) =>
        Percentage(Seconds(value), Seconds(start), Seconds(end));

    public static int GetIntPercentage(DateTime value, DateTime start, DateTime end) =>
        (int)GetFloatPercentage(value, start, end);

    /// <summary>Whole seconds since 1970 (truncated). Local times are turned into UTC first, so a change of
    /// daylight-saving time neither adds nor takes away an hour of progress.</summary>
    public static long Seconds(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime();
        return (utc.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;
    }

    /// <summary>The percentage over seconds already taken; the product is 64-bit so that long absences
    /// (hundreds of days) cannot overflow into a wrong answer.</summary>
    public static float Percentage(long value, long start, long end)
    {
        long length = end - start;
        if (length == 0) return value >= start ? 100f : 0f;
        float p = (value - start) * 100L / (float)length;
        if (!(p > 0f)) return 0f; // also NaN
        return p > 100f ? 100f : p;
    }
}
