using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Raylib;

/// <summary>The points where the window meets the UI toolkit: its text measurer and its renderer.</summary>
internal static class UIHooks
{
    /// <summary>Installs the window's measurer; returns the one it replaced.</summary>
    public static ITextMeasurer InstallMeasurer(ITextMeasurer? measurer)
    {
        var previous = TextMetrics.Measurer;
        TextMetrics.Measurer = measurer!;
        return previous;
    }

    public static Action<IUIDrawList> DefaultRenderer => UIRenderer.Render;
}
