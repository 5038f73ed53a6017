namespace Hordekeep.Engine.Platform;

/// <summary>The full-window ad on screen right now.</summary>
public sealed class AdShowing
{
    internal AdShowing(AdUnitState unit, double startedAt, double length, double closeAfter)
    {
        Unit = unit;
        StartedAt = startedAt;
        Length = length;
        CloseAfter = closeAfter;
    }

    public AdUnitState Unit { get; }
    public AdFormat Format => Unit.Format;
    public double StartedAt { get; }
    /// <summary>Length of the countdown.</summary>
    public double Length { get; }
    /// <summary>Seconds after the start when the close button appears.</summary>
    public double CloseAfter { get; }
    public bool RewardPaid { get; internal set; }
    /// <summary>Seconds shown so far (set on each tick of the network).</summary>
    public double Elapsed { get; internal set; }

    public double Remaining => Math.Max(0, Length - Elapsed);
    public bool CanClose => Elapsed >= CloseAfter;
}
