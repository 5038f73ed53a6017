namespace Core.Data;

/// <summary>
/// A date-time stored as a file time (100-nanosecond intervals since 1601-01-01 UTC). Local times are
/// turned into UTC when stored and back into local time when read.
/// </summary>
[Serializable]
public struct JsonDateTime
{
    public long value;

    public JsonDateTime(DateTime time) => value = ToFileTime(time);

    public static implicit operator JsonDateTime(DateTime time) => new(time);

    public static implicit operator DateTime(JsonDateTime stored) => stored.ToDateTime();

    public readonly DateTime ToDateTime()
    {
        // Values outside what a date-time can hold come from damaged records: read them as the epoch.
        if (value < 0 || value > DateTime.MaxValue.ToFileTimeUtc()) return DateTime.FromFileTimeUtc(0).ToLocalTime();
        return DateTime.FromFileTime(value);
    }

    private static long ToFileTime(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime();
        return utc < DateTime.FromFileTimeUtc(0) ? 0 : utc.ToFileTimeUtc();
    }

    public override readonly string ToString() => ToDateTime().ToString("o");
}
