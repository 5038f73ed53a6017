namespace Hordekeep.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite (or a plain rectangle without one).</summary>
    Simple,
    /// <summary>Only the part given by the fill amount (progress bars, radial timers).</summary>
    Filled,
}
