namespace Hordekeep.Engine;

/// <summary>
/// The game's screen: the portrait view in pixels (inside any letterbox of the window).
/// Screen coordinates have their origin at the top-left corner, y growing downwards.
/// </summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static float dpi { get; set; } = 96f;
}
