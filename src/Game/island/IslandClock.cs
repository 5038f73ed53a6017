namespace Game.Island;

/// <summary>
/// The one clock the island reads: castle production and passive coins both take "now" from here.
/// Tests and tools replace <see cref="Source"/>; the game uses the system clock.
/// </summary>
public static class IslandClock
{
    private static TimeProvider _source = TimeProvider.System;

    public static TimeProvider Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current local time.</summary>
    public static DateTime Now => _source.GetUtcNow().UtcDateTime.ToLocalTime();

    /// <summary>Whole seconds since 1970, as the progress arithmetic counts them.</summary>
    public static long Seconds => _source.GetUtcNow().ToUnixTimeSeconds();
}
