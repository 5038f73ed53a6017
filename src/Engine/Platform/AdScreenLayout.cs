using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Platform;

/// <summary>
/// Where the desktop ad network's screens sit on the 1080 × 1920 canvas (origin bottom-left). The window draws
/// them here and the game takes taps here, so both agree on the close buttons.
/// </summary>
public static class AdScreenLayout
{
    public static readonly CanvasRect FullWindow = new(0, 0, CanvasSpace.ReferenceWidth, CanvasSpace.ReferenceHeight);
    public static readonly CanvasRect CloseButton = new(930, 1770, 120, 120);
    public static readonly CanvasRect Banner = new(0, 0, CanvasSpace.ReferenceWidth, 150);
    public static readonly CanvasRect Debugger = new(60, 300, 960, 1320);
    public static readonly CanvasRect DebuggerClose = new(880, 1500, 110, 100);
}
