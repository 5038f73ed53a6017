namespace Hordekeep.Engine.Platform;

/// <summary>Where an ad unit of the desktop network stands.</summary>
public enum AdUnitStatus { Idle, Loading, Ready, Showing, LoadFailed }

/// <summary>One ad unit of the desktop network and what happened to it (the debugging screen lists these).</summary>
public sealed class AdUnitState
{
    internal AdUnitState(string adUnitId, AdFormat format)
    {
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public AdUnitStatus Status { get; internal set; }
    public int Loads { get; internal set; }
    public int Fills { get; internal set; }
    public int Shows { get; internal set; }
    public string LastError { get; internal set; } = "";
}
